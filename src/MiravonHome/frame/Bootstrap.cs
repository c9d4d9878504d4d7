namespace MiravonHome.Frame;

/// <summary>
/// The scene-independent start-up: runs once per process, before the first scene, and creates the objects
/// kept across scenes.
/// </summary>
public static class Bootstrap
{
    public static bool HasRun { get; private set; }

    public static void Run()
    {
        if (HasRun) return;
        HasRun = true;
    }

    /// <summary>Forgets that the start-up ran (tests that create a fresh runtime).</summary>
    internal static void ResetForTests() => HasRun = false;
}
