using System.Diagnostics;
using System.Globalization;

namespace Platform.VideoCall;

/// <summary>
/// Encodes a call's sound to Opus with an ffmpeg process (libopus, voice settings, 20 ms packets, one per Ogg page,
/// flushed at once) and hands each bare packet to <see cref="Packet"/> on its reading thread. The sound comes either
/// from a capture device ffmpeg opens itself (<paramref name="deviceInput"/>, e.g. <c>-f pulse -i default</c>) or from
/// 48 kHz mono 16-bit samples written with <see cref="Write"/>.
/// </summary>
public sealed class OpusEncoder : IDisposable
{
    public event Action<byte[]>? Packet;
    /// <summary>Raised once when the process ends on its own (a capture device that failed or went away).</summary>
    public event Action<string>? Ended;

    private readonly Process process;
    private readonly Stream? input;
    private readonly Task reading;
    private readonly System.Text.StringBuilder said = new();
    private volatile bool closed;
    private readonly byte[] bytes = new byte[OggOpus.PacketSamples * 2];

    public OpusEncoder(IReadOnlyList<string>? deviceInput = null)
    {
        var psi = new ProcessStartInfo(Video.Ffmpeg.FfmpegPath)
        {
            RedirectStandardInput = deviceInput == null, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add("-v");
        psi.ArgumentList.Add("error");
        if (deviceInput != null)
        {
            foreach (var a in new[] { "-fflags", "nobuffer" }) psi.ArgumentList.Add(a);
            foreach (var a in deviceInput) psi.ArgumentList.Add(a);
        }
        else
            foreach (var a in new[] { "-f", "s16le", "-ar", "48000", "-ac", "1", "-i", "pipe:0" }) psi.ArgumentList.Add(a);
        foreach (var a in new[]
                 {
                     "-vn", "-ac", "1", "-ar", OggOpus.SampleRate.ToString(CultureInfo.InvariantCulture), "-c:a", "libopus", "-application", "voip",
                     "-frame_duration", "20", "-b:a", "24k", "-f", "ogg", "-page_duration", "20000", "-flush_packets", "1", "pipe:1",
                 }) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) if (said.Length < 2000) said.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        input = deviceInput == null ? process.StandardInput.BaseStream : null;
        reading = Task.Run(Read);
    }

    /// <summary>Queues 20 ms of samples; false once the encoder has gone.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        if (closed || input == null) return false;
        int n = Math.Min(samples.Length, OggOpus.PacketSamples);
        for (int i = 0; i < n; i++) { bytes[2 * i] = (byte)samples[i]; bytes[2 * i + 1] = (byte)(samples[i] >> 8); }
        try { input.Write(bytes, 0, 2 * n); input.Flush(); return true; }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { closed = true; return false; }
    }

    private async Task Read()
    {
        var reader = new OggOpus.Reader(process.StandardOutput.BaseStream);
        int seen = 0;
        try
        {
            while (await reader.Next() is { } packet)
                if (++seen > 2) Packet?.Invoke(packet); // the first two are the stream's headers
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        if (closed) return;
        closed = true;
        process.WaitForExit(2000);
        string why;
        lock (said) why = said.ToString().Trim();
        Ended?.Invoke(why.Length > 0 ? why.Split('\n')[0].Trim() : "ffmpeg ended");
    }

    public void Dispose()
    {
        closed = true;
        try { input?.Dispose(); } catch (IOException) { }
        if (!process.WaitForExit(input == null ? 0 : 2000)) { try { process.Kill(); } catch (InvalidOperationException) { } }
        reading.Wait(2000);
        process.Dispose();
    }
}
