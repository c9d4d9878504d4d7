using Platform.Scenes;
using Raylib_cs;

namespace Platform.VideoCall;

/// <summary>
/// The program's own window as a picture for the screen share: while it runs, the finished frame is read from the
/// back buffer just before it is shown, at most at the share's rate, and scaled down to the share's size.
/// </summary>
public static class ScreenGrab
{
    private sealed class State
    {
        public readonly object gate = new();
        public byte[]? latest;
        public int width, height;
        public long lastTicks;
        public volatile bool running;
    }

    private static readonly Ambient<State> stateValue = new(static () => new State());
    private static State S => stateValue.Value;

    /// <summary>True when there is a window to read (never in the headless host or in tests).</summary>
    public static bool Available => Graphics.Graphics.Backend.HasWindow;

    public static void Start(int w, int h)
    {
        var s = S;
        lock (s.gate) { s.width = w; s.height = h; s.latest = null; }
        s.running = true;
        Graphics.RaylibBackend.BeforePresent = () => Grab(s);
    }

    public static void Stop()
    {
        S.running = false;
        Graphics.RaylibBackend.BeforePresent = null;
    }

    /// <summary>Copies the newest grabbed window frame; false before the first.</summary>
    public static bool Fill(byte[] target) => Fill(S, target);

    /// <summary>A reader of the current grab for a worker thread (which has no context of its own).</summary>
    public static Func<byte[], bool> Reader()
    {
        var s = S;
        return target => Fill(s, target);
    }

    private static bool Fill(State s, byte[] target)
    {
        lock (s.gate)
        {
            if (s.latest == null || s.latest.Length != target.Length) return false;
            s.latest.CopyTo(target, 0);
            return true;
        }
    }

    private static unsafe void Grab(State s)
    {
        if (!s.running) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(s.lastTicks, now).TotalSeconds < 1.0 / RtcEngine.Fps) return;
        s.lastTicks = now;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedR8G8B8A8) return;
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            int w, h;
            lock (s.gate) { w = s.width; h = s.height; }
            var frame = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                int sy = y * img.Height / h;
                for (int x = 0; x < w; x++)
                {
                    int sx = x * img.Width / w;
                    int si = (sy * img.Width + sx) * 4, di = (y * w + x) * 4;
                    frame[di] = src[si]; frame[di + 1] = src[si + 1]; frame[di + 2] = src[si + 2]; frame[di + 3] = 255;
                }
            }
            lock (s.gate) s.latest = frame;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
