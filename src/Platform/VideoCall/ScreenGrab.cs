using Raylib_cs;

namespace Platform.VideoCall;

/// <summary>
/// The program's own window as a picture for the screen share: while it runs, the finished frame is read from the
/// back buffer just before it is shown, at most at the share's rate, and scaled down to the share's size.
/// </summary>
public static class ScreenGrab
{
    private static readonly object gate = new();
    private static byte[]? latest;
    private static int width, height;
    private static long lastTicks;
    private static volatile bool running;

    /// <summary>True when there is a window to read (never in the headless host or in tests).</summary>
    public static bool Available => Graphics.Graphics.Backend.HasWindow;

    public static void Start(int w, int h)
    {
        lock (gate) { width = w; height = h; latest = null; }
        running = true;
        Graphics.RaylibBackend.BeforePresent = Grab;
    }

    public static void Stop()
    {
        running = false;
        if (Graphics.RaylibBackend.BeforePresent == Grab) Graphics.RaylibBackend.BeforePresent = null;
    }

    /// <summary>Copies the newest grabbed window frame; false before the first.</summary>
    public static bool Fill(byte[] target)
    {
        lock (gate)
        {
            if (latest == null || latest.Length != target.Length) return false;
            latest.CopyTo(target, 0);
            return true;
        }
    }

    private static unsafe void Grab()
    {
        if (!running) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(lastTicks, now).TotalSeconds < 1.0 / RtcEngine.Fps) return;
        lastTicks = now;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedR8G8B8A8) return;
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            int w, h;
            lock (gate) { w = width; h = height; }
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
            lock (gate) latest = frame;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
