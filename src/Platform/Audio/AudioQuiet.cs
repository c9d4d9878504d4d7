using Raylib_cs;

namespace Platform.Audio;

/// <summary>Raylib reports every wave it decodes: only its warnings and errors are worth a line.</summary>
internal static class AudioQuiet
{
    private static bool done;

    public static void Ensure()
    {
        if (done) return;
        done = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
