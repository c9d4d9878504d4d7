using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// The process's sound output: silent until the host opens the real device (<see cref="OpenDefault"/>), which falls
/// back to silence when no device opens. <see cref="HostMuted"/> is the host's mute of the whole output (the speech
/// recogniser listens without hearing the application).
/// </summary>
public static class AudioDevice
{
    private static readonly Ambient<IAudioBackend> backendValue = new(static () => new SilentAudioBackend());
    private static ref IAudioBackend backend => ref backendValue.Value;

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new SilentAudioBackend();
    }

    private static readonly Ambient<bool> hostMutedValue = new();
    public static bool HostMuted { get => hostMutedValue.Value; set => hostMutedValue.Value = value; }

    /// <summary>Opens the machine's sound device; the silent backend (and a logged line) when there is none.</summary>
    public static void OpenDefault()
    {
        var real = RaylibAudioBackend.TryOpen();
        if (real != null)
        {
            Backend = real;
            Runtime.Current.FrameEnd += real.Update;
            Debug.Log("Audio device opened");
        }
        else
        {
            Backend = new SilentAudioBackend();
            Debug.Log("No audio device: sound is silent, play positions still advance");
        }
    }

    /// <summary>Closes the real device, if open, and goes back to silence.</summary>
    public static void Close()
    {
        (backend as IDisposable)?.Dispose();
        backend = new SilentAudioBackend();
    }
}
