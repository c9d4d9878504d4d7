namespace Platform.Audio;

/// <summary>
/// A stream of sound the program makes as it goes (a call's received voice): 16-bit samples written from any
/// thread. This base keeps only the counts, which is all there is where the machine has no output; the window
/// layer's backend plays them (<see cref="IAudioBackend.OpenStream"/>).
/// </summary>
public class PcmOutput : IDisposable
{
    private long written, played;

    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>True when the samples are really heard.</summary>
    public virtual bool Audible => false;
    public long SamplesWritten => Interlocked.Read(ref written);
    /// <summary>Samples handed to the device (none where there is no output).</summary>
    public long SamplesPlayed => Interlocked.Read(ref played);

    public PcmOutput(int sampleRate, int channels) { SampleRate = sampleRate; Channels = channels; }

    public void Write(ReadOnlySpan<short> samples)
    {
        Interlocked.Add(ref written, samples.Length);
        Accept(samples);
    }

    protected virtual void Accept(ReadOnlySpan<short> samples) { }
    protected void CountPlayed(int samples) => Interlocked.Add(ref played, samples);

    public virtual void Dispose() { }
}
