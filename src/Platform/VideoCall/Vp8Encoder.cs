/*
 * Feeds raw RGBA frames to an ffmpeg child process and raises Packet with each VP8 packet that
 * comes back. Encode writes to the process's input on the caller's thread, while Read, started by
 * the constructor, takes the IVF output apart on a worker. The two sides share only the process
 * and the closed flag. Dispose closes the input so that ffmpeg can flush and exit, which in turn
 * ends Read.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Platform.VideoCall;

/// <summary>
/// Encodes RGBA frames to VP8 with an ffmpeg process (libvpx, real-time settings, a key frame every two seconds so a
/// peer that joins late soon has a picture) and hands each encoded packet to <see cref="Packet"/> on its reading thread.
/// </summary>
public sealed class Vp8Encoder : IDisposable
{
    public int Width { get; }
    public int Height { get; }
    public int Fps { get; }
    public event Action<byte[]>? Packet;

    private readonly Process process;
    private readonly Stream input;
    private readonly Task reading;
    /// <summary>
    /// Volatile because Encode and Dispose use it without a lock.
    /// </summary>
    private volatile bool closed;

    public Vp8Encoder(int width, int height, int fps)
    {
        Width = width; Height = height; Fps = fps;
        var psi = new ProcessStartInfo(Video.Ffmpeg.FfmpegPath)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // No look-ahead and no alt-ref frames, so a packet needn't wait for later pictures. The
        // key frame interval counts frames: at 15 fps, 30 frames are two seconds.
        foreach (var a in new[]
                 {
                     "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", width + "x" + height, "-r", fps.ToString(CultureInfo.InvariantCulture),
                     "-i", "pipe:0", "-an", "-c:v", "libvpx", "-deadline", "realtime", "-cpu-used", "8", "-lag-in-frames", "0",
                     "-auto-alt-ref", "0", "-b:v", "600k", "-g", (fps * 2).ToString(CultureInfo.InvariantCulture), "-threads", "1",
                     "-flush_packets", "1", "-f", "ivf", "pipe:1",
                 }) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        _ = process.StandardError.ReadToEndAsync();
        input = process.StandardInput.BaseStream;
        reading = Task.Run(Read);
    }

    /// <summary>Queues one RGBA frame; false once the encoder has gone.</summary>
    public bool Encode(ReadOnlySpan<byte> rgba)
    {
        if (closed) return false;
        // A longer buffer is cut to one frame; a shorter one throws from the slice. The write can
        // block while the pipe is full.
        try { input.Write(rgba[..(Width * Height * 4)]); input.Flush(); return true; }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { closed = true; return false; }
    }

    private async Task Read()
    {
        var output = process.StandardOutput.BaseStream;
        var header = new byte[32];
        try
        {
            // The 32-byte IVF file header is read only to step past it.
            if (!await Ivf.ReadExactly(output, header)) return;
            var frameHeader = new byte[12];
            while (await Ivf.ReadExactly(output, frameHeader))
            {
                // The first four of the 12 header bytes are the packet's length; the timestamp
                // after them is ignored.
                int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(frameHeader);
                // The limit is 4 << 20 = 4,194,304 bytes. A length above int.MaxValue turns
                // negative in the cast and also ends the reading.
                if (size <= 0 || size > 4 << 20) return;
                var packet = new byte[size];
                if (!await Ivf.ReadExactly(output, packet)) return;
                Packet?.Invoke(packet);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        closed = true;
        try { input.Dispose(); } catch (IOException) { }
        if (!process.WaitForExit(2000)) { try { process.Kill(); } catch (InvalidOperationException) { } }
        reading.Wait(2000);
        process.Dispose();
    }
}
