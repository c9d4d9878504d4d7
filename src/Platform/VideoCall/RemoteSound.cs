using Platform.Audio;

namespace Platform.VideoCall;

/// <summary>
/// A remote member's sound: its Opus packets decoded and played on the machine's output (the window layer's audio),
/// or only counted where there is none. Keeps the last tenth of a second decoded, for meters and checks.
/// </summary>
public sealed class RemoteSound : IDisposable
{
    private readonly OpusDecoder decoder = new();
    private readonly PcmOutput output;
    private readonly short[] recent = new short[OggOpus.SampleRate / 10];
    private int recentAt;

    public RemoteSound()
    {
        output = AudioDevice.Backend.OpenStream(OggOpus.SampleRate, 1);
        decoder.Samples += OnSamples;
    }

    /// <summary>Each decoded block, on the decoder's thread (for meters and delay measurements).</summary>
    public event Action<short[]>? Decoded;

    public long PacketsReceived => decoder.PacketsIn;
    public long SamplesDecoded => decoder.SamplesOut;
    /// <summary>Samples handed to the sound device; 0 where the machine has no output.</summary>
    public long SamplesPlayed => output.SamplesPlayed;
    public bool Audible => output.Audible;

    internal void Decode(ReadOnlySpan<byte> packet) => decoder.Decode(packet);

    private void OnSamples(short[] block)
    {
        output.Write(block);
        Decoded?.Invoke(block);
        lock (recent)
            foreach (var s in block)
            {
                recent[recentAt] = s;
                recentAt = (recentAt + 1) % recent.Length;
            }
    }

    /// <summary>The last 100 ms decoded, oldest first.</summary>
    public short[] Recent()
    {
        lock (recent) return recent[recentAt..].Concat(recent[..recentAt]).ToArray();
    }

    public void Dispose()
    {
        decoder.Dispose();
        output.Dispose();
    }
}
