using System.Diagnostics;
using System.Globalization;
using Platform.Scenes;
using Debug = Platform.Scenes.Debug;

namespace Platform.VideoCall;

/// <summary>
/// A picture the engine sends: the machine's camera through ffmpeg (v4l2) when there is one, else frames it draws
/// itself (<see cref="TestPattern"/>, or the frames a provider hands it, as for the shared screen), at a steady rate
/// on a worker. Each frame lands in <see cref="Frame"/> (the local preview) and goes to <see cref="Sent"/>.
/// </summary>
public sealed class LocalSource : IDisposable
{
    public VideoFrame Frame { get; }
    /// <summary>What the source is ("camera /dev/video0", "test pattern", "screen").</summary>
    public string Kind { get; }
    public event Action<byte[]>? Sent;

    private readonly CancellationTokenSource stop = new();
    private readonly Task running;
    private readonly Process? camera;

    private LocalSource(int width, int height, int fps, string kind, Func<long, byte[], bool> draw, Process? camera)
    {
        Frame = new VideoFrame(width, height);
        Kind = kind;
        this.camera = camera;
        running = camera != null ? Task.Run(() => ReadCamera(camera)) : Task.Run(() => Pace(fps, draw));
    }

    /// <summary>The camera when the machine has one, else the drawn pattern (said in the log).</summary>
    public static LocalSource Camera(int width, int height, int fps, (byte r, byte g, byte b) tint, string? device = null)
    {
        device ??= Environment.GetEnvironmentVariable("MIRAVONHOME_CAMERA") ?? "/dev/video0";
        if (device != "none" && File.Exists(device))
        {
            try
            {
                var psi = new ProcessStartInfo(Video.Ffmpeg.FfmpegPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "-v", "error", "-f", "v4l2", "-framerate", fps.ToString(CultureInfo.InvariantCulture), "-i", device, "-an",
                                          "-vf", "scale=" + width + ":" + height, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
                    psi.ArgumentList.Add(a);
                var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
                _ = p.StandardError.ReadToEndAsync();
                Debug.Log("Video call camera: " + device);
                return new LocalSource(width, height, fps, "camera " + device, (_, _) => false, p);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                Debug.LogWarning("Video call camera " + device + " can't be opened (" + e.Message + "): a generated picture is sent instead");
            }
        }
        else Debug.Log("Video call: no camera on this machine, a generated picture is sent instead");
        return new LocalSource(width, height, fps, "test pattern", (n, buffer) =>
        {
            TestPattern.Draw(buffer, width, height, n, tint);
            return true;
        }, null);
    }

    /// <summary>Frames from <paramref name="provider"/> (it fills the buffer and says whether it did); the pattern
    /// when it has none to give.</summary>
    public static LocalSource Provided(int width, int height, int fps, string kind, Func<byte[], bool>? provider) =>
        new(width, height, fps, kind, (n, buffer) =>
        {
            if (provider != null && provider(buffer)) return true;
            TestPattern.Draw(buffer, width, height, n, (40, 110, 200));
            return true;
        }, null);

    private async Task Pace(int fps, Func<long, byte[], bool> draw)
    {
        var buffer = new byte[Frame.Width * Frame.Height * 4];
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / fps));
        long n = 0;
        try
        {
            do
            {
                if (!draw(n++, buffer)) continue;
                Frame.Write(buffer);
                Sent?.Invoke(buffer);
            } while (await timer.WaitForNextTickAsync(stop.Token));
        }
        catch (OperationCanceledException) { }
    }

    private async Task ReadCamera(Process p)
    {
        var buffer = new byte[Frame.Width * Frame.Height * 4];
        try
        {
            while (!stop.IsCancellationRequested && await Ivf.ReadExactly(p.StandardOutput.BaseStream, buffer))
            {
                Frame.Write(buffer);
                Sent?.Invoke(buffer);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        if (camera != null) { try { camera.Kill(); } catch (InvalidOperationException) { } }
        running.Wait(2000);
        camera?.Dispose();
    }
}
