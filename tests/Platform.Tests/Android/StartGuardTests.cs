using Fixtures;
using Platform.Android;
using Platform.Ble;

namespace Platform.Tests.Android;

/// <summary>The host facilities that keep a start from losing data: one program per data folder, regular files only,
/// and a Bluetooth motion that is checked before the program runs.</summary>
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
        NamedPipe.MustReturn(() =>
        {
            try { RegularFile.ReadAllText(pipe); }
            catch (IOException e) { failure = e.Message; }
        }, pipe);
        Assert.Contains("is not a regular file", failure);
    }

    public static TheoryData<string, string> BadMotions => new()
    {
        { "wobble", "unknown motion wobble" },
        { "csv:", "needs a file" },
        { "csv:{root}/missing.csv", "does not exist" },
        { "csv:{root}/letters.csv", "line 3 is not numbers" },
        { "csv:{root}/nan.csv", "not finite" },
        { "csv:{root}/short.csv", "has 3 columns" },
        { "csv:{root}/empty.csv", "has no rows" },
    };

    [Theory]
    [MemberData(nameof(BadMotions))]
    public void A_motion_that_cant_be_used_is_refused_when_the_command_line_is_read(string motion, string reason)
    {
        File.WriteAllText(Path.Combine(root, "letters.csv"), "w,x,y,z\n1,0,0,0\n1,zero,0,0\n");
        File.WriteAllText(Path.Combine(root, "nan.csv"), "1,0,0,0\nNaN,0,0,0\n");
        File.WriteAllText(Path.Combine(root, "short.csv"), "1,0,0\n");
        File.WriteAllText(Path.Combine(root, "empty.csv"), "# nothing\n");
        var o = HostOptions.Parse(new[] { "--ble-motion", motion.Replace("{root}", root) }, _ => null);
        var error = Assert.Single(o.Errors);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("STILL")]
    [InlineData("csv:{root}/good.csv")]
    public void A_usable_motion_is_accepted(string motion)
    {
        File.WriteAllText(Path.Combine(root, "good.csv"), "t,w,x,y,z\n0,1,0,0,0\n# a pause\n1,0,1,0,0\n");
        Assert.Empty(HostOptions.Parse(new[] { "--ble-motion", motion.Replace("{root}", root) }, _ => null).Errors);
    }
}
