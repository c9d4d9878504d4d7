/*
 * Drives the program's self-update from the server's offer to the files replaced in a program
 * folder, and through the ways it can end early. Start loads a "Login" scene holding an AutoUpdate
 * and waits for its first check; a test then calls DownloadNewVersion and steps frames until the
 * install image shows or the routing object becomes active, which stands for the sign-in going on.
 * DesktopInstaller works in separate steps: a package is staged, confirmed, then applied.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Fixtures;
using Platform.Scenes;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Store;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Accounts;

public sealed class AutoUpdateTests : IDisposable
{
    private readonly AccountsFixture f = new();
    /// <summary>The program folder an update replaces (a plain folder: the data folder stays the fixture's).</summary>
    private readonly ProgramFolder program = new();

    private sealed class ProgramFolder : IDisposable
    {
        /// <summary>
        /// The program files go in "bin" below Root, which leaves Root itself as a place to look
        /// for a file that escaped. Reading DataPath creates "bin" if it is absent, so callers can
        /// write there at once.
        /// </summary>
        public string Root { get; } = Directory.CreateTempSubdirectory("mh-program-").FullName;
        public string DataPath => Directory.CreateDirectory(Path.Combine(Root, "bin")).FullName;
        public void Dispose() => Directory.Delete(Root, true);
    }
    private AutoUpdate update = null!;
    private GameObject routing = null!;

    /// <summary>
    /// StallClock is static and one test replaces it, so the value found before the test is kept
    /// here and put back in Dispose for the tests that follow.
    /// </summary>
    private readonly Func<double> realClock = AutoUpdate.StallClock;

    public void Dispose()
    {
        AutoUpdate.StallClock = realClock;
        program.Dispose();
        f.Dispose();
        // The suffix is joined without a separator, so the backup is a sibling of the data folder
        // and not a child: "/tmp/d/" gives "/tmp/dMiravonHomeproductionBackup". It therefore has
        // to be deleted by its own path.
        var backup = Application.persistentDataPath.TrimEnd('/') + "MiravonHomeproductionBackup";
        if (Directory.Exists(backup)) Directory.Delete(backup, true);
    }

    private static byte[] Package(string file, string content)
    {
        var ms = new MemoryStream();
        // The writer is closed first and the archive after it. Closing the archive writes the
        // zip's central directory, so the bytes may be taken only after this statement.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        using (var w = new StreamWriter(zip.CreateEntry(file).Open())) w.Write(content);
        return ms.ToArray();
    }

    private static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private void Start(Func<RecordedRequest, ScriptedAnswer> server)
    {
        // The handler is set before the scene loads because the first check starts with the scene,
        // with no call from here.
        f.Server.Handler = server;
        f.Load("Login", () =>
        {
            // The routing object starts inactive, so finding it active later proves that the
            // update code let the sign-in go on.
            routing = new GameObject(EvaluatePatient.ObjectName);
            routing.SetActive(false);
            var go = new GameObject("AutoUpdate");
            update = go.AddComponent<AutoUpdate>();
            update.AskUpdate = new GameObject("AskUpdate");
            update.AskUpdate.SetActive(false);
            update.LoadingImage = new GameObject("LoadingImage");
            update.LoadingImage.SetActive(false);
            update.InstallImage = new GameObject("InstallImage");
            update.InstallImage.SetActive(false);
        });
        Assert.True(f.Until(() => !update.CheckingUpdate));
    }

    /// <summary>
    /// Without a sha argument the offer carries the package's true hash; a test passes another one
    /// to get a mismatch. The text is joined without escaping, which holds as long as the values
    /// contain no quotes or backslashes.
    /// </summary>
    private string Offer(byte[] package, string? sha = null) =>
        "{\"url\":\"" + f.Server.BaseUrl + "packages/miravonhome.zip\",\"sha256\":\"" + (sha ?? Sha(package)) + "\",\"version\":\"2.0.0\",\"unistall_required\":false}";

    private Func<RecordedRequest, ScriptedAnswer> Serving(string offer, byte[] package) => r =>
        r.Path.EndsWith("get_update_app") ? ScriptedAnswer.Json(200, offer) : ScriptedAnswer.File(package);

    [Fact]
    public void An_offered_update_is_downloaded_verified_and_installed_into_the_program_folder_at_the_next_start()
    {
        var package = Package("MiravonHome.dll", "new program");
        Start(Serving(Offer(package), package));
        Assert.True(update.AskUpdate!.activeSelf);
        Assert.False(routing.activeSelf);
        var check = f.Server.Requests.Single(r => r.Path.EndsWith("get_update_app"));
        // The body is compared as exact text, so the order of the properties counts too. The
        // serial is the uid set by the fixture.
        Assert.Equal("{\"app_version\":\"" + Application.version + "\",\"server_url\":\"velkos_production\",\"serial\":\"TAB-0042\"}", check.Body);

        update.DownloadNewVersion();
        bool installed = f.Until(() => update.InstallImage!.activeSelf);
        Assert.True(installed, string.Join("\n", f.Lines(LogType.Error)));

        Assert.True(Directory.Exists(update.BackupFolder()));
        File.WriteAllText(Path.Combine(program.DataPath, "MiravonHome.dll"), "old program");
        // The package is staged but not yet confirmed, so this start must leave the old program
        // alone. Only after Confirm does the same call return true and replace the file.
        Assert.False(DesktopInstaller.ApplyPending(f.Data, program.DataPath));
        DesktopInstaller.Confirm(f.Data);
        Assert.True(DesktopInstaller.ApplyPending(f.Data, program.DataPath), string.Join("\n", f.Lines(LogType.Error)));
        Assert.Equal("new program", File.ReadAllText(Path.Combine(program.DataPath, "MiravonHome.dll")));
        Assert.False(Directory.Exists(update.BackupFolder()));
        Assert.False(Directory.Exists(DesktopInstaller.Folder(f.Data)));
    }

    [Fact]
    public void A_package_whose_hash_differs_is_refused_and_the_sign_in_goes_on()
    {
        var package = Package("MiravonHome.dll", "new program");
        // The offer names the hash of the bytes 1, 2, 3 while the server sends the real package,
        // so the download succeeds and only the comparison fails.
        Start(Serving(Offer(package, Sha(new byte[] { 1, 2, 3 })), package));
        update.DownloadNewVersion();

        Assert.True(f.Until(() => routing.activeSelf));
        Assert.False(update.InstallImage!.activeSelf);
        Assert.False(Directory.Exists(DesktopInstaller.Folder(f.Data)));
        Assert.Contains(f.Lines(), l => l.StartsWith("The update package is refused: the package's SHA-256"));
    }

    /// <summary>
    /// Each answer comes with status 200, so the body alone has to end the check: text that is not
    /// JSON, nothing at all, no address, an http address on another host, and an https address
    /// without a hash.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("")]
    [InlineData("{\"unistall_required\":false}")]
    [InlineData("{\"url\":\"http://updates.example.org/p.zip\",\"sha256\":\"0000000000000000000000000000000000000000000000000000000000000000\"}")]
    [InlineData("{\"url\":\"https://updates.example.org/p.zip\"}")]
    public void An_answer_that_offers_nothing_usable_ends_the_check_and_lets_the_sign_in_go_on(string answer)
    {
        Start(_ => ScriptedAnswer.Json(200, answer));
        Assert.False(update.AskUpdate!.activeSelf);
        Assert.True(routing.activeSelf);
        Assert.Contains(f.Lines(), l => l.StartsWith("No update offered: "));
    }

    [Fact]
    public void No_update_lets_the_routing_start_and_a_second_check_in_the_same_run_is_sent_again()
    {
        Start(_ => ScriptedAnswer.Json(200, "[]"));
        Assert.True(routing.activeSelf);
        update.StartCheck();
        Assert.True(f.Until(() => !update.CheckingUpdate));
        // One request comes from the check made in Start and one from StartCheck, which makes 2.
        Assert.Equal(2, f.Server.Requests.Count(r => r.Path.EndsWith("get_update_app")));
    }

    [Fact]
    public void A_download_without_progress_for_30_s_ends_with_a_message_and_the_sign_in_goes_on()
    {
        var package = Package("MiravonHome.dll", "x");
        Start(r => r.Path.EndsWith("get_update_app") ? ScriptedAnswer.Json(200, Offer(package)) : ScriptedAnswer.Never());
        // Time is now counted in stepped frames, so 30 s of stall pass without a real wait. The
        // swap comes after Start, which leaves the first check on the real clock.
        AutoUpdate.StallClock = () => Time.unscaledTime;
        update.DownloadNewVersion();
        // At 60 frames a second this is 1740 frames or 29 s, just under the 30 s limit, so the
        // loading image must still be showing.
        f.Rt.Steps(60 * 29);
        Assert.True(update.LoadingImage!.activeSelf);
        Assert.True(f.Until(() => routing.activeSelf));
        Assert.False(update.LoadingImage.activeSelf);
        Assert.Contains(f.Lines(), l => l.Contains("made no progress for 30 s"));
    }

    [Fact]
    public void A_package_naming_a_file_outside_the_program_folder_is_discarded()
    {
        var bytes = Package("../evil.sh", "rm -rf");
        var staged = Path.Combine(f.Data, "p.zip");
        File.WriteAllBytes(staged, bytes);
        // The hash matches and the package is confirmed, so neither of those checks can be what
        // refuses it; the entry's path is left as the reason.
        DesktopInstaller.Stage(f.Data, staged, new Update { sha256 = Sha(bytes), version = "2" }, "");
        DesktopInstaller.Confirm(f.Data);

        Assert.False(DesktopInstaller.ApplyPending(f.Data, program.DataPath));
        // From "bin", the entry "../evil.sh" would land directly in Root, so that is where the
        // test looks.
        Assert.False(File.Exists(Path.Combine(program.Root, "evil.sh")));
        Assert.False(Directory.Exists(DesktopInstaller.Folder(f.Data)));
    }
}
