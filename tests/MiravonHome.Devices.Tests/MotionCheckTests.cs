/*
 * Feeds `SimulatedSensors.CheckMotion` motion strings and expects null for a usable one, or a text
 * holding the reason for a bad one. The csv cases point at small files that each test writes into
 * its own temporary folder.
 */
namespace MiravonHome.Devices.Tests;

/// <summary>A motion for the simulated sensor that can't be used is refused when the command line is read, with
/// its reason, not later on the radio's thread.</summary>
public sealed class MotionCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh GUID keeps cases from sharing files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mh-motion-" + Guid.NewGuid().ToString("N"));

    public MotionCheckTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The data is static and can't see the instance's folder, so `{root}` is replaced inside the
    /// test.
    /// </summary>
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
        var error = SimulatedSensors.CheckMotion(motion.Replace("{root}", root));
        Assert.NotNull(error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Upper-case `STILL` shows that case is ignored; the csv file has a comment between its rows.
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("STILL")]
    [InlineData("csv:{root}/good.csv")]
    public void A_usable_motion_is_accepted(string motion)
    {
        File.WriteAllText(Path.Combine(root, "good.csv"), "t,w,x,y,z\n0,1,0,0,0\n# a pause\n1,0,1,0,0\n");
        Assert.Null(SimulatedSensors.CheckMotion(motion.Replace("{root}", root)));
    }
}
