using Platform.Scenes;

namespace Fixtures;

/// <summary>The context a test collection runs in: its own process-wide state, pauses that take no wall time, and no
/// full collections forced on the process that the other collections share.</summary>
public static class TestContexts
{
    public static IDisposable Open()
    {
        var scope = AmbientContext.Isolate();
        Pause.Instant = true;
        MemoryRelease.SharedProcess = true;
        return scope;
    }
}
