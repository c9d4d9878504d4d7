/*
 * Checks how packaged game bundles are installed into the data folder: copied when missing,
 * replaced when their content differs, left alone when equal, and never left half written after a
 * failure. Each test has its own host folder with a freshly written bundle under Packaged,
 * arranges what Installed holds, calls Install and compares outcome, bytes and log. Failures are
 * produced by swapping CopyFile, a static delegate of PackagedBundles that the tests share, so it
 * has to be put back after each test.
 */
using GameBundles;
using MiravonHome.Games;
using MiravonHome.Tests.Frame;
using Platform.Bundles;
using Platform.Scenes;
using static MiravonHome.Games.PackagedBundles;

namespace MiravonHome.Tests.Games;

public class PackagedBundlesTests : IDisposable
{
    private readonly FrameHost host = new();
    /// <summary>
    /// Keeps the real copy function before a test swaps it, for Dispose to restore and for tests
    /// that still need a true copy.
    /// </summary>
    private readonly Action<string, string> copy = CopyFile;
    private string Packaged => Path.Combine(host.Root, "program", PackagedFolder);
    private string Installed => Path.Combine(host.Data, Downloader.BundlesFolder);
    private string InstalledBundle => Path.Combine(Installed, LabirinthBundle.FileName);

    public PackagedBundlesTests()
    {
        LabirinthBundle.WriteTo(Packaged);
    }

    public void Dispose()
    {
        CopyFile = copy;
        host.Dispose();
    }

    private byte[] PackagedBytes => File.ReadAllBytes(Path.Combine(Packaged, LabirinthBundle.FileName));

    /// <summary>
    /// Lists whatever lies beside the installed bundle, such as partial copies. The folder must
    /// exist, since GetFiles throws on a missing one.
    /// </summary>
    private string[] Leftovers() => Directory.GetFiles(Installed).Select(Path.GetFileName).Where(n => n != LabirinthBundle.FileName).ToArray()!;

    private void PutInstalled(byte[] bytes)
    {
        Directory.CreateDirectory(Installed);
        File.WriteAllBytes(InstalledBundle, bytes);
    }

    [Theory]
    [InlineData("missing", Outcome.Copied, "Game bundle installed: labirinthgame.bundle")]
    [InlineData("older", Outcome.Replaced, "Game bundle replaced: labirinthgame.bundle")]
    [InlineData("truncated", Outcome.Replaced, "Game bundle replaced: labirinthgame.bundle")]
    public void A_missing_or_different_bundle_gets_the_packaged_one(string situation, Outcome expected, string logged)
    {
        // "missing" matches neither condition: not even the folder exists then, and Install has to
        // create it.
        if (situation == "older")
        {
            // An earlier build's bundle: a valid one whose content differs.
            var older = Path.Combine(host.Root, "older.bundle");
            new BundleWriter().AddFile("sounds/star.wav", new byte[] { 1, 2, 3 }).Save(older);
            PutInstalled(File.ReadAllBytes(older));
        }
        // The first 1000 bytes of the right bundle: the same beginning, but not the whole.
        if (situation == "truncated") PutInstalled(PackagedBytes[..1000]);

        var outcomes = Install(Packaged, Installed);

        Assert.Equal(expected, outcomes[LabirinthBundle.FileName]);
        Assert.Equal(PackagedBytes, File.ReadAllBytes(InstalledBundle));
        Assert.Empty(Leftovers());
        Assert.True(host.Logged(logged));
    }

    [Fact]
    public void A_bundle_like_the_packaged_one_is_left_untouched_whatever_its_date()
    {
        PutInstalled(PackagedBytes);
        var stamp = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(InstalledBundle, stamp);
        // A packaged file newer by date but the same by content is no reason to copy.
        File.SetLastWriteTimeUtc(Path.Combine(Packaged, LabirinthBundle.FileName), stamp.AddYears(20));
        int copies = 0;
        // Counts the copies yet still makes them, so an unwanted copy would also show in the
        // file's date below.
        CopyFile = (s, t) => { copies++; copy(s, t); };

        var outcomes = Install(Packaged, Installed);

        Assert.Equal(Outcome.Unchanged, outcomes[LabirinthBundle.FileName]);
        Assert.Equal(0, copies);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(InstalledBundle));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("corrupt")]
    public void A_copy_that_fails_or_comes_out_wrong_leaves_no_part_and_keeps_the_copy_there_was(string failure)
    {
        // A shortened bundle differs from the packaged one, so Install has to attempt a copy.
        var before = PackagedBytes[..2000];
        PutInstalled(before);
        // The first failure writes 500 bytes and throws. The second reports nothing: it flips all
        // bits of the middle byte, so the length is right and only a look at the content can
        // reveal it.
        CopyFile = failure == "cut short"
            ? (s, t) => { File.WriteAllBytes(t, File.ReadAllBytes(s)[..500]); throw new IOException("No space left on device"); }
            : (s, t) => { var b = File.ReadAllBytes(s); b[b.Length / 2] ^= 0xFF; File.WriteAllBytes(t, b); };

        var outcomes = Install(Packaged, Installed);

        Assert.Equal(Outcome.Failed, outcomes[LabirinthBundle.FileName]);
        // The previous file survives byte for byte, even though it was itself incomplete: a failed
        // copy must not touch it.
        Assert.Equal(before, File.ReadAllBytes(InstalledBundle));
        Assert.Empty(Leftovers());
        Assert.True(host.LoggedContaining("The game bundle labirinthgame.bundle can't be installed: ", LogType.Error));

        // The next start, with a sound copy, installs it.
        CopyFile = copy;
        Assert.Equal(Outcome.Replaced, Install(Packaged, Installed)[LabirinthBundle.FileName]);
        Assert.Equal(PackagedBytes, File.ReadAllBytes(InstalledBundle));
    }

    [Fact]
    public void A_failed_first_copy_leaves_no_bundle_under_the_name_and_the_part_of_a_killed_start_goes()
    {
        Directory.CreateDirectory(Installed);
        // Has the name of a partial copy left by a start that was killed: the bundle's name, a
        // random-looking piece and ".partial".
        var killed = Path.Combine(Installed, LabirinthBundle.FileName + ".1a2b3c4d.partial");
        File.WriteAllBytes(killed, new byte[] { 9, 9, 9 });
        CopyFile = (s, t) => { File.WriteAllBytes(t, new byte[10]); throw new IOException("Input/output error"); };

        var outcomes = Install(Packaged, Installed);

        Assert.Equal(Outcome.Failed, outcomes[LabirinthBundle.FileName]);
        Assert.False(File.Exists(InstalledBundle));
        // The folder is wholly empty: both the old partial copy and the one from this failed
        // attempt are gone, although nothing was installed.
        Assert.Empty(Directory.GetFiles(Installed));
    }

    [Fact]
    public void Without_packaged_bundles_the_data_folder_is_left_as_it_is_and_the_absence_is_logged()
    {
        // A single byte, unlike any packaged bundle, so that an install taking place after all
        // would change it.
        PutInstalled(new byte[] { 1 });
        var none = Path.Combine(host.Root, "nowhere");

        Assert.Empty(Install(none, Installed));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(InstalledBundle));
        Assert.True(host.Logged("No packaged game bundles in " + none, LogType.Warning));
    }

    [Fact]
    public void The_build_packages_the_bundles_beside_the_program_and_installs_them_into_the_data_folder()
    {
        // This test's output holds the program as any program that references it: with its packaged bundles.
        var packaged = Path.Combine(AppContext.BaseDirectory, PackagedFolder, LabirinthBundle.FileName);
        Assert.True(File.Exists(packaged), packaged);

        // Takes no paths: the source is the folder beside the running program, the target the data
        // folder the host has set up.
        var outcomes = InstallFromProgram();

        Assert.Equal(Outcome.Copied, outcomes[LabirinthBundle.FileName]);
        Assert.Equal(File.ReadAllBytes(packaged), File.ReadAllBytes(InstalledBundle));
    }
}
