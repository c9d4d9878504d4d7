using Platform.Scenes;

namespace MiravonHome.Home;

/// <summary>Where the side hints find the session runner's sides: the exercise scene's runner when it offers them.</summary>
public static class SideHints
{
    private static readonly Ambient<Func<ISessionSides?>?> runnerValue = new();
    /// <summary>Replaces the look-up (a runner that does not implement <see cref="ISessionSides"/> itself).</summary>
    public static Func<ISessionSides?>? Source { get => runnerValue.Value; set => runnerValue.Value = value; }

    public static ISessionSides? Runner() => Source?.Invoke() ?? Base.instance?.activityMgr as ISessionSides;
}
