using Raylib_cs;

namespace Platform.Graphics;

/// <summary>Raylib prints every file and texture it loads; only its warnings and errors are worth a line.</summary>
internal static class RaylibQuiet
{
    private static bool done;

    public static void Ensure()
    {
        if (done) return;
        done = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
