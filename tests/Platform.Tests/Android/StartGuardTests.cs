/*
 * Tries two host guards on a temporary folder made anew for each test and deleted afterwards. One
 * test takes InstanceLock on the folder twice and reads what the refused caller and the lock file
 * report. The other asks RegularFile about ordinary files, a pipe, a device and a folder.
 */
using Fixtures;
using Platform.Android;

namespace Platform.Tests.Android;

/// <summary>The host facilities that keep a start from losing data: one program per data folder, regular files only.</summary>
public sealed class StartGuardTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "mh-guard-" + Guid.NewGuid().ToString("N"));

    public StartGuardTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_data_folder_is_locked_by_one_holder_at_a_time_and_the_second_learns_who_holds_it()
    {
        using (var first = InstanceLock.Acquire(root))
        {
            var e = Assert.Throws<InstanceLockedException>(() => InstanceLock.Acquire(root));
            Assert.Equal(Environment.ProcessId, e.HolderProcessId);
            Assert.Contains("process " + Environment.ProcessId, e.Message);
        }
        // Released with its holder.
        using (InstanceLock.Acquire(root)) { }
        // The file outlives the release and still holds the process id and a line feed, so its
        // presence alone does not mean the folder is locked.
        Assert.Equal(Environment.ProcessId.ToString() + "\n", File.ReadAllText(Path.Combine(root, InstanceLock.FileName)));
    }

    [Fact]
    public void Only_regular_files_count_as_files_to_read()
    {
        var file = Path.Combine(root, "a.json");
        File.WriteAllText(file, "{}");
        var pipe = Path.Combine(root, "pipe.json");
        NamedPipe.Create(pipe);
        Assert.True(RegularFile.Is(file));
        var empty = Path.Combine(root, "empty.json");
        File.WriteAllText(empty, "");
        Assert.True(RegularFile.Is(empty));
        Assert.False(RegularFile.Is(pipe));
        Assert.False(RegularFile.Is("/dev/null"));
        Assert.False(RegularFile.Is(root));
        Assert.False(RegularFile.Is(Path.Combine(root, "missing")));
        string? failure = null;
        // Opening a pipe for reading can block until a writer appears, so the read runs under
        // MustReturn and passes its message out through failure. If nothing is thrown, failure
        // stays null and the last assertion fails.
        NamedPipe.MustReturn(() =>
        {
            try { RegularFile.ReadAllText(pipe); }
            catch (IOException e) { failure = e.Message; }
        }, pipe);
        Assert.Contains("is not a regular file", failure);
    }
}
