namespace MiravonHome.Media;

/// <summary>One audio channel of a group: an audio source and the mixer parameter group + "-" + the source object's name.</summary>
public class Channel
{
    public string group = "";
    public AudioSource? source;
    public float pitch = 1f;
    /// <summary>The running end-of-track routine of this channel, or none.</summary>
    public Routine? lastCoroutine;
    public bool IsLoadingClip;

    public string Name => source != null ? source.gameObject.name : "";
    public AudioClip? clip => source?.clip;
    public bool IsEmpty => source == null || source.clip == null;
    public bool IsPlaying => source != null && source.isPlaying;
    public bool Loop => source != null && source.loop;
    public bool PlayOnAwake => source != null && source.playOnAwake;

    public void SetLoop(bool loop)
    {
        if (source != null) source.loop = loop;
    }

    /// <summary>The channel's mixer parameter in decibels.</summary>
    public float volume
    {
        get
        {
            float db = 0f;
            source?.outputAudioMixerGroup?.audioMixer.GetFloat(group + "-" + Name, out db);
            return db;
        }
        set => source?.outputAudioMixerGroup?.audioMixer.SetFloat(group + "-" + Name, value);
    }

    public void Play()
    {
        if (IsEmpty)
        {
            Debug.LogWarning("MUSIC | Tried to play an empty source!");
            return;
        }
        Debug.Log("Reproducing " + Name);
        source!.Play();
    }

    public void Pause()
    {
        if (!IsEmpty) source!.Pause();
    }

    public void Stop()
    {
        if (!IsEmpty) source!.Stop();
    }
}
