namespace MiravonHome.Games;

/// <summary>Plays a clip drawn uniformly from <see cref="clips"/> on its object's audio source.</summary>
public class RandomSound : Component
{
    public List<AudioClip> clips = new();
    public AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    public void playSound()
    {
        if (source == null) return;
        if (clips.Count == 0)
        {
            Debug.LogError("RandomSound on " + name + " has no clips to play");
            return;
        }
        source.clip = clips[GameRandom.Range(0, clips.Count)];
        source.Play();
    }
}
