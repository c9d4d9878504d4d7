namespace Platform.Audio;

/// <summary>
/// Where sources send their sound. The source keeps its own play position on the runtime's clock; the backend only
/// makes (or records) the sound. <paramref name="gain"/> is the source's volume times its mixer groups' gains, or 0
/// while the host mutes the output.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound really comes out of a device.</summary>
    bool IsAudible { get; }
    void Play(AudioSource source, AudioClip clip, float fromSeconds, float gain);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);
    void SetGain(AudioSource source, float gain);
    /// <summary>Drops what the backend holds for a clip whose data was released.</summary>
    void Release(AudioClip clip);
    /// <summary>Once per frame, after the sources advanced.</summary>
    void Update();
    /// <summary>A stream of samples to play as they come; where nothing is heard, one that only counts them.</summary>
    PcmOutput OpenStream(int sampleRate, int channels) => new(sampleRate, channels);
}
