/*
 * Runs VP8 packets through an ffmpeg child process and keeps the newest decoded picture in Frame.
 * The constructor starts the process, writes the IVF file header to its input and starts Read on a
 * worker. Decode then wraps each packet in an IVF frame header, while Read cuts the output into
 * whole pictures. Dispose closes the input, which ends the stream and so lets both the process and
 * Read finish.
 */
using System.Diagnostics;

namespace Platform.VideoCall;

/// <summary>
/// Decodes a remote stream's VP8 packets to RGBA frames of a fixed size with an ffmpeg process; packets before the
/// first key frame are dropped (nothing could be drawn from them). Decoded frames go to <see cref="Frame"/>.
/// </summary>
public sealed class Vp8Decoder : IDisposable
{
    public VideoFrame Frame { get; }
    private readonly Process process;
    private readonly Stream input;
    private readonly Task reading;
    private readonly object gate = new();
    private bool keyed, closed;
    private long pts;

    public Vp8Decoder(int width, int height, int fps)
    {
        Frame = new VideoFrame(width, height);
        var psi = new ProcessStartInfo(Video.Ffmpeg.FfmpegPath)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // The scale filter and rgba format make each output picture exactly width * height * 4
        // bytes, the unit Read cuts by; there are no headers between pictures.
        foreach (var a in new[]
                 {
                     "-v", "error", "-probesize", "32", "-analyzeduration", "0", "-fflags", "nobuffer", "-flags", "low_delay",
                     "-threads", "1", "-f", "ivf", "-i", "pipe:0", "-an", "-vf", "scale=" + width + ":" + height, "-f", "rawvideo",
                     "-pix_fmt", "rgba", "pipe:1",
                 }) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        // Drains the error pipe: once full, it would block ffmpeg.
        _ = process.StandardError.ReadToEndAsync();
        input = process.StandardInput.BaseStream;
        input.Write(Ivf.FileHeader(width, height, fps));
        reading = Task.Run(Read);
    }

    /// <summary>Feeds one packet (called on the connection's thread).</summary>
    public void Decode(ReadOnlySpan<byte> packet)
    {
        lock (gate)
        {
            if (closed) return;
            if (!keyed && !Ivf.IsKeyFrame(packet)) return;
            keyed = true;
            try
            {
                // pts rises only for packets written, so numbering starts at 0 with the first key
                // frame.
                input.Write(Ivf.FrameHeader(packet.Length, pts++));
                input.Write(packet);
                input.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { closed = true; }
        }
    }

    private async Task Read()
    {
        var output = process.StandardOutput.BaseStream;
        // One buffer serves all pictures because Frame.Write copies it.
        var buffer = new byte[Frame.Width * Frame.Height * 4];
        try
        {
            while (await Ivf.ReadExactly(output, buffer)) Frame.Write(buffer);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Waits for a Decode in progress, so the input isn't closed between a header and its
        // packet.
        lock (gate)
        {
            closed = true;
            try { input.Dispose(); } catch (IOException) { }
        }
        if (!process.WaitForExit(2000)) { try { process.Kill(); } catch (InvalidOperationException) { } }
        reading.Wait(2000);
        process.Dispose();
    }
}
