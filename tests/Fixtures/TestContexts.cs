using Platform.Scenes;

namespace Fixtures;

/// <summary>The context a test collection runs in: its own process-wide state, and pauses that take no wall time.</summary>
public static class TestContexts
{
    public static IDisposable Open()
    {
        var scope = AmbientContext.Isolate();
        Pause.Instant = true;
        return scope;
    }
}
