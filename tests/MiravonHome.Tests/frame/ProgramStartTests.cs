/*
 * Starts the built program as a child process and checks what it leaves behind: exit code, console
 * text, config.json, asset folders and log files. The child runs go through ProgramProcess,
 * headless and limited to three frames, with temporary folders. The rules for scene and product
 * names are also checked inside the test process through Program.UnknownScene and
 * Edition.UnknownProduct, which return null for an accepted name and the full message for a
 * refused one. A child run for each then shows that a refusal ends with exit code 2 and leaves no
 * log file.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

/// <summary>The desktop program itself, started headless in a process of its own with temporary folders.</summary>
[Fixtures.LongFlow(Seconds = 25)]
public class ProgramStartTests
{
    /// <summary>
    /// Run adds --verbose, so the output used as the message of a failed exit code check holds the
    /// whole console.
    /// </summary>
    private static (int code, string output) RunProgram(string root, params string[] args) => ProgramProcess.Run(root, args);

    private static string ReadShared(string path)
    {
        // Sharing for read and write lets the log open even if another handle still has it open
        // for writing, which a plain File.ReadAllText could refuse.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [Fact]
    public void A_headless_start_writes_the_configuration_the_24_folders_and_the_first_log_file()
    {
        var root = Path.Combine(Path.GetTempPath(), "mh-program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var data = Path.Combine(root, "data");
            var media = Path.Combine(root, "media");
            // The frame limit lets the program end by itself; one that still runs after 60 seconds
            // is killed by Run and fails the test.
            var (code, output) = RunProgram(root, "--headless", "--data-dir", data, "--media-dir", media,
                "--frames", "3", "--ble-off");
            Assert.True(code == 0, output);

            var config = Path.Combine(media, "config.json");
            using (var doc = JsonDocument.Parse(File.ReadAllText(config)))
            {
                Assert.Equal("it", doc.RootElement.GetProperty("language").GetString());
                Assert.EndsWith("/api/v1/app/", doc.RootElement.GetProperty("server").GetString());
            }
            var assets = Path.Combine(data, "LocalAssets");
            foreach (var f in Config.LocalFolders) Assert.True(Directory.Exists(Path.Combine(assets, f)), f);
            // The count covers nested levels too, so a folder that is created without being
            // expected fails here, which the loop above would not notice.
            Assert.Equal(24, Directory.GetDirectories(assets, "*", SearchOption.AllDirectories).Length);

            var lines = ReadShared(Path.Combine(data, "logs", "qx-log0.txt")).Split('\n');
            // The text is split into lines first, so the anchors hold for one log line. A stamp
            // has the shape 21-03-05 10:00:00.000 followed by a space. The path is escaped because
            // its dots and any backslashes would otherwise act as pattern characters.
            const string stamp = @"^\d\d-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ";
            Assert.Contains(lines, l => Regex.IsMatch(l, stamp + Regex.Escape("config path: " + config) + "$"));
            Assert.Contains(lines, l => Regex.IsMatch(l, stamp + "the config file doesn't exist$"));
            Assert.False(File.Exists(Path.Combine(data, "logs", "qx-log1.txt")));

            // A second start keeps the first run's log as number 1 and reads the file it wrote.
            var before = File.ReadAllText(config);
            (code, output) = RunProgram(root, "--headless", "--data-dir", data, "--media-dir", media, "--frames", "3", "--ble-off");
            Assert.True(code == 0, output);
            // Only a start without a config file gives this message, so finding it in number 1
            // proves that the first run's log was moved there and not overwritten.
            Assert.Contains("the config file doesn't exist", ReadShared(Path.Combine(data, "logs", "qx-log1.txt")));
            var second = ReadShared(Path.Combine(data, "logs", "qx-log0.txt"));
            // The leading space tells this line from the config path message, and the newline
            // makes the logged text end exactly where the file's text ends.
            Assert.Contains(" config: " + before + "\n", second);
            Assert.Equal(before, File.ReadAllText(config));
        }
        finally
        {
            // A folder that can't be deleted must not hide the result of the test, so the failure
            // is swallowed.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_the_start_up_summary_and_warnings_and_everything_only_when_verbose(bool verbose)
    {
        using var temp = new Fixtures.TempDataFolder();
        var args = new List<string> { "--headless", "--data-dir", temp.DataPath, "--media-dir", temp.MediaPath, "--frames", "3", "--ble-off" };
        if (verbose) args.Add("--verbose");
        // RunAsUser leaves out the --verbose that Run would add, so the theory's own argument
        // alone decides what the console shows.
        var (code, output) = ProgramProcess.RunAsUser(temp.Root, args.ToArray());
        Assert.True(code == 0, output);
        Assert.Contains("data: " + temp.DataPath, output);
        // An ordinary message of every start: in the file log always, on the console only when asked for.
        Assert.Equal(verbose, output.Contains("config path: "));
        Assert.Contains("config path: ", ReadShared(Path.Combine(temp.DataPath, "logs", "qx-log0.txt")));
    }

    [Theory]
    [InlineData("Login", false)]
    [InlineData("Patient", false)]
    [InlineData("main", false)]
    [InlineData("patient", true)]
    [InlineData("Nope", true)]
    // The development scenes are the showcase's, not the product's.
    [InlineData("ScreensDemo", true)]
    [InlineData("UiGallery", true)]
    public void A_scene_asked_for_must_be_one_of_the_build(string name, bool refused)
    {
        // Null means accepted. The comparison respects case: Patient passes and patient is
        // refused.
        var said = Program.UnknownScene(name);
        if (!refused) { Assert.Null(said); return; }
        Assert.NotNull(said);
        Assert.StartsWith("Unknown scene '" + name + "'. Scenes of this build: ", said);
        // Cuts the message at its first colon and space, drops that separator and splits the rest
        // at the commas, which leaves the bare scene names.
        var listed = said![said.IndexOf(": ", StringComparison.Ordinal)..].TrimStart(':', ' ').Split(", ");
        // The first argument is the superset, so the four names must be listed but further scenes
        // may be too, as long as they pass the next check.
        Assert.Subset(listed.ToHashSet(), new HashSet<string> { "Dashboard", "Login", "Patient", "main" });
        Assert.DoesNotContain(listed, s => s.Contains("Demo", StringComparison.Ordinal) || s.Contains("Gallery", StringComparison.Ordinal));
        // Ordinal order puts capitals before small letters, so main comes after Patient.
        Assert.Equal(listed.Order(StringComparer.Ordinal), listed);
    }

    [Fact]
    public void A_mistyped_scene_is_refused_with_the_list_of_scenes_and_exit_code_2()
    {
        using var temp = new Fixtures.TempDataFolder();
        var (code, output) = RunProgram(temp.Root, "--headless", "--data-dir", temp.DataPath, "--frames", "3", "--ble-off", "--scene", "Patiant");
        Assert.Equal(2, code);
        Assert.Contains("Unknown scene 'Patiant'. Scenes of this build: ", output);
        Assert.Contains("Patient", output);
        // No log file means that the name was refused before logging began in the data folder.
        Assert.False(File.Exists(Path.Combine(temp.DataPath, "logs", "qx-log0.txt")));
    }

    [Theory]
    [InlineData("Zuvo", false)]
    [InlineData("Zuvo test", false)]
    [InlineData("NorquelsApp", false)]
    [InlineData("NorquelsApp Beta", false)]
    [InlineData("Foo", true)]
    [InlineData("zuvo", true)]
    [InlineData("norquelsapp", true)]
    public void A_product_asked_for_must_select_an_edition(string product, bool refused)
    {
        // Case matters, so zuvo is refused. An accepted name need not appear in the printed list:
        // NorquelsApp Beta selects an edition although the message does not mention it.
        var said = Edition.UnknownProduct(product);
        if (!refused) { Assert.Null(said); return; }
        Assert.Equal("Unknown product '" + product + "'. Editions of this build: Zuvo, \"Zuvo test\", NorquelsApp", said);
    }

    [Fact]
    public void An_unknown_product_is_refused_with_the_list_of_editions_and_exit_code_2()
    {
        using var temp = new Fixtures.TempDataFolder();
        var (code, output) = RunProgram(temp.Root, "--headless", "--data-dir", temp.DataPath, "--frames", "3", "--ble-off", "--product", "Foo");
        Assert.Equal(2, code);
        Assert.Contains("Unknown product 'Foo'. Editions of this build: Zuvo, \"Zuvo test\", NorquelsApp", output);
        Assert.False(File.Exists(Path.Combine(temp.DataPath, "logs", "qx-log0.txt")));
    }
}
