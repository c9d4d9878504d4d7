/*
 * Pipes Opus packets through an ffmpeg child process and raises the resulting PCM as sample
 * blocks. The constructor starts ffmpeg and writes the two header pages before the reading task
 * starts. After that, Decode writes pages on the caller's thread while Read drains the output
 * independently, so a block need not match one packet. Dispose ends the input first, which lets
 * ffmpeg finish and Read see the end.
 */
using System.Diagnostics;

namespace Platform.VideoCall;

/// <summary>
/// Decodes a remote member's Opus packets to 48 kHz mono 16-bit samples with an ffmpeg process: it is given an Ogg
/// stream of its own (headers, then one page per packet) and each block it gives back goes to <see cref="Samples"/>.
/// Counts what arrived and what came out.
/// </summary>
public sealed class OpusDecoder : IDisposable
{
    /// <summary>Decoded samples, on the decoder's reading thread.</summary>
    public event Action<short[]>? Samples;
    public long PacketsIn => Interlocked.Read(ref packetsIn);
    public long SamplesOut => Interlocked.Read(ref samplesOut);

    private readonly Process process;
    private readonly Stream input;
    private readonly Task reading;
    /// <summary>
    /// Held while a page is written and while the input is closed, so pages stay whole and in
    /// sequence order.
    /// </summary>
    private readonly object gate = new();
    private bool closed;
    /// <summary>
    /// Starts at 2 because the header pages took 0 and 1.
    /// </summary>
    private uint sequence = 2;
    private long granule, packetsIn, samplesOut;

    public OpusDecoder()
    {
        var psi = new ProcessStartInfo(Video.Ffmpeg.FfmpegPath)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-v", "error", "-probesize", "32", "-analyzeduration", "0", "-fflags", "nobuffer", "-flags", "low_delay",
                     "-f", "ogg", "-i", "pipe:0", "-vn", "-ac", "1", "-ar", "48000", "-f", "s16le", "-flush_packets", "1", "pipe:1",
                 }) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        // Drains the error pipe, since a full one would block ffmpeg; the text is dropped.
        _ = process.StandardError.ReadToEndAsync();
        input = process.StandardInput.BaseStream;
        input.Write(OggOpus.Page(OggOpus.Head(), 0, 0, true));
        input.Write(OggOpus.Page(OggOpus.Tags(), 0, 1, false));
        input.Flush();
        reading = Task.Run(Read);
    }

    /// <summary>Feeds one packet (called on the connection's thread).</summary>
    public void Decode(ReadOnlySpan<byte> packet)
    {
        lock (gate)
        {
            if (closed || packet.Length == 0) return;
            Interlocked.Increment(ref packetsIn);
            // An Ogg Opus granule is the position at the packet's end: 960 for the first, 1920 for
            // the second. This counts each packet as 20 ms.
            granule += OggOpus.PacketSamples;
            try
            {
                input.Write(OggOpus.Page(packet, granule, sequence++, false));
                input.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { closed = true; }
        }
    }

    private async Task Read()
    {
        var output = process.StandardOutput.BaseStream;
        var buffer = new byte[OggOpus.PacketSamples * 2];
        int have = 0;
        try
        {
            while (true)
            {
                // At most one byte is carried over, so the buffer has room and a read of 0 means
                // the stream ended.
                int n = await output.ReadAsync(buffer.AsMemory(have));
                if (n == 0) return;
                have += n;
                int whole = have / 2;
                if (whole == 0) continue;
                var block = new short[whole];
                for (int i = 0; i < whole; i++) block[i] = (short)(buffer[2 * i] | buffer[2 * i + 1] << 8);
                // A read may split a sample: with 5 bytes, two samples go out and byte 4 moves to
                // the front for the next read.
                if ((have & 1) == 1) buffer[0] = buffer[have - 1];
                have &= 1;
                Interlocked.Add(ref samplesOut, whole);
                Samples?.Invoke(block);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            // Closing the input tells ffmpeg the stream is over; it gets two seconds to exit
            // before being killed.
            try { input.Dispose(); } catch (IOException) { }
        }
        if (!process.WaitForExit(2000)) { try { process.Kill(); } catch (InvalidOperationException) { } }
        reading.Wait(2000);
        process.Dispose();
    }
}
