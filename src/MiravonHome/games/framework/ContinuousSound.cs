namespace MiravonHome.Games;

/// <summary>A looping sound on its object's audio source, started and stopped by the game.</summary>
public class ContinuousSound : Component
{
    public AudioClip? clip;
    public AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source == null) return;
        source.loop = true;
        source.clip = clip;
    }

    public void playSound()
    {
        if (source != null && !source.isPlaying) source.Play();
    }

    public void stopSound()
    {
        if (source != null && source.isPlaying) source.Stop();
    }
}
