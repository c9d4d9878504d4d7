using System.Runtime.InteropServices;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// How many threads the software renderer (Mesa's llvmpipe) rasterises with. Left to itself it starts one per
/// processor of the machine, whichever of them the program may run on: on a busy or a narrowed machine the threads
/// then wait on one another and cost more than they draw. The program chooses the count before the window opens:
/// the one given (<c>--render-threads N</c>), else the one in the environment (LP_NUM_THREADS), else one per
/// processor the program may use, at most <see cref="MaxThreads"/>. A GPU ignores it.
/// </summary>
public static class RendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>More threads than this share a frame's tiles too thinly to pay for their hand-overs.</summary>
    public const int MaxThreads = 4;

    private static readonly Ambient<int?> requested = new();
    private static readonly Ambient<bool> leaveToRenderer = new();

    /// <summary>The count asked for on the command line; null lets the program choose.</summary>
    public static int? Requested { get => requested.Value; set => requested.Value = value; }

    /// <summary>Leaves the count to the renderer (the earlier drawing, kept to compare with), unless one is asked for.</summary>
    public static bool LeaveToRenderer { get => leaveToRenderer.Value; set => leaveToRenderer.Value = value; }

    /// <summary>The count for <paramref name="processors"/> usable processors, with the environment's setting and the
    /// request as given.</summary>
    public static (int threads, string why) Choose(int? requested, string? environment, int processors)
    {
        if (requested is > 0 and var r) return (r, "as asked");
        if (int.TryParse(environment, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var e) && e >= 0)
            return (e, "from " + Variable);
        return (Math.Clamp(processors, 1, MaxThreads), "one per usable processor, at most " + MaxThreads);
    }

    /// <summary>The count in force, as the log gives it ("3 renderer threads", or the renderer's own choice).</summary>
    public static string Described =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } n ? n + " renderer threads" : "renderer threads left to the renderer";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets the count for the renderer the window is about to load, and logs it. The renderer reads the
    /// process's own environment (not .NET's copy of it), so it is set there.</summary>
    public static void Apply()
    {
        if (LeaveToRenderer && Requested == null)
        {
            Debug.Log("Software renderer threads: left to the renderer (" + (Environment.GetEnvironmentVariable(Variable) ?? "one per processor of the machine") + ")");
            return;
        }
        var (threads, why) = Choose(Requested, Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount);
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) SetEnv(Variable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
            Environment.SetEnvironmentVariable(Variable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Debug.Log("Software renderer threads: " + threads + " (" + why + ")");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning("Software renderer threads could not be set: " + ex.Message);
        }
    }
}
