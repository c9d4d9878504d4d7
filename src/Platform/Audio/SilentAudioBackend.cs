namespace Platform.Audio;

/// <summary>No sound device (CI, Xvfb, tests): nothing is heard; the sources' play positions still advance.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public void Play(AudioSource source, AudioClip clip, float fromSeconds, float gain) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetGain(AudioSource source, float gain) { }
    public void Release(AudioClip clip) { }
    public void Update() { }
}
