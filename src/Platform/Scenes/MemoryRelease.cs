namespace Platform.Scenes;

/// <summary>
/// Gives back the memory nothing references any more (a full collection, then the finalizers), as a page change asks.
/// Where one process runs several contexts side by side (a test run), a context never forces it: a full collection
/// stops every thread of the process, the other contexts' included, and the collector runs on its own as memory asks.
/// </summary>
public static class MemoryRelease
{
    private static readonly Ambient<bool> sharedValue = new();

    /// <summary>Whether this context shares its process with others running at the same time.</summary>
    public static bool SharedProcess { get => sharedValue.Value; set => sharedValue.Value = value; }

    public static void Now()
    {
        if (SharedProcess) return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
