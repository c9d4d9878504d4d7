namespace MiravonHome.Media;

/// <summary>Plays its own object's audio source when the object starts.</summary>
public class AudioStartup : Component
{
    protected override void Start() => GetComponent<AudioSource>()?.Play();
}
