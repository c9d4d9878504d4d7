using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// Plays one clip at a time through a mixer group. The play position advances in unscaled game time (a paused game
/// does not stop the sound), so timing is the same with or without a sound device; a clip that is not looping stops
/// by itself at its end. Changing the clip stops the source.
/// </summary>
public class AudioSource : Component
{
    private enum PlayState { Stopped, Scheduled, Playing, Paused }

    private AudioClip? clipValue;
    private PlayState state;
    private float delayLeft;
    private float sentGain = -1f;
    private float volumeValue = 1f;

    public AudioMixerGroup? outputAudioMixerGroup;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public float pitch = 1f;

    /// <summary>Play position in seconds.</summary>
    public float time { get; set; }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            if (state != PlayState.Stopped) Stop();
            clipValue = value;
        }
    }

    /// <summary>Playing, or waiting for a delayed start.</summary>
    public bool isPlaying => state is PlayState.Playing or PlayState.Scheduled;

    public bool isPaused => state == PlayState.Paused;

    /// <summary>What the backend is told to play at: volume, mixer groups and the host's mute.</summary>
    public float EffectiveGain =>
        mute || AudioDevice.HostMuted ? 0f : volumeValue * (outputAudioMixerGroup?.Gain() ?? 1f);

    protected internal override void Awake()
    {
        if (playOnAwake && clipValue != null) Play();
    }

    public void Play()
    {
        if (clipValue == null) return;
        if (state != PlayState.Stopped) AudioDevice.Backend.Stop(this);
        time = 0f;
        state = PlayState.Playing;
        Send();
    }

    /// <summary>Starts after <paramref name="delay"/> seconds; the source counts as playing while it waits.</summary>
    public void PlayDelayed(float delay)
    {
        if (clipValue == null) return;
        if (delay <= 0f) { Play(); return; }
        if (state != PlayState.Stopped) AudioDevice.Backend.Stop(this);
        time = 0f;
        delayLeft = delay;
        state = PlayState.Scheduled;
    }

    public void Pause()
    {
        if (state == PlayState.Playing) AudioDevice.Backend.Pause(this);
        if (state is PlayState.Playing or PlayState.Scheduled) state = PlayState.Paused;
    }

    public void UnPause()
    {
        if (state != PlayState.Paused) return;
        state = PlayState.Playing;
        AudioDevice.Backend.Resume(this);
    }

    public void Stop()
    {
        if (state == PlayState.Stopped) return;
        state = PlayState.Stopped;
        time = 0f;
        AudioDevice.Backend.Stop(this);
    }

    private void Send()
    {
        sentGain = EffectiveGain;
        AudioDevice.Backend.Play(this, clipValue!, time, sentGain);
    }

    protected internal override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>One frame of playback: the delayed start, the position, the end of the clip and a changed loudness.</summary>
    internal void Advance(float dt)
    {
        if (clipValue == null) { if (state != PlayState.Stopped) Stop(); return; }
        if (state == PlayState.Scheduled)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            state = PlayState.Playing;
            time = 0f;
            Send();
            dt = -delayLeft;
        }
        if (state != PlayState.Playing) return;
        time += dt * pitch;
        float len = clipValue.length;
        if (time >= len)
        {
            if (loop && len > 0f) time %= len;
            else { Stop(); return; }
        }
        float g = EffectiveGain;
        if (Math.Abs(g - sentGain) > 1e-5f)
        {
            sentGain = g;
            AudioDevice.Backend.SetGain(this, g);
        }
    }

    protected internal override void OnDisable()
    {
        if (state != PlayState.Stopped) Stop();
    }
}
