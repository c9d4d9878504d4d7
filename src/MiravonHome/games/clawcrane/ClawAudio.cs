namespace MiravonHome.Games.Clawcrane;

/// <summary>The crane's motor: its looping sound plays while the claw is out near the field's edges (more than 6.5
/// units from the middle) and stops elsewhere.</summary>
public class ClawAudio : Component
{
    public AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) audioSource.loop = true;
    }

    protected override void Update()
    {
        if (audioSource == null) return;
        var p = transform.position;
        bool far = p.Length() > 6.5f;
        if (far && !audioSource.isPlaying) audioSource.Play();
        else if (!far && audioSource.isPlaying) audioSource.Stop();
    }
}
