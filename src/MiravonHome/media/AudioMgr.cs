using System.Collections;

namespace MiravonHome.Media;

/// <summary>Music and sound channels, on the scene object "AudioMgr" kept across scenes.</summary>
public class AudioMgr : Component
{
    public const float ModalMusicVolume = 0.23f;
    public const float FadeSeconds = 1f;

    /// <summary>Volume of the active channel of the music group.</summary>
    public float musicVolume = 1f;
    /// <summary>The volume the music returns to after a modal.</summary>
    public float fullMusicVolume = 1f;
    public bool insideModal;

    private Routine? fade;

    public void LowMusicModal()
    {
        if (Helper.Data()?.music != true) return;
        insideModal = true;
        StartFade(ModalMusicVolume);
    }

    public void RaiseMusicModal()
    {
        insideModal = false;
        foreach (var name in new[] { "ResultBioPage", "ExerRecapPage", "ExitImage" })
            if (Helper.Find(name)?.activeInHierarchy == true) return;
        StartFade(fullMusicVolume);
    }

    private void StartFade(float to)
    {
        StopRoutine(fade);
        fade = StartRoutine(Fade(to));
    }

    private IEnumerator Fade(float to)
    {
        float from = musicVolume, t = 0f;
        while (t < FadeSeconds)
        {
            t += Time.unscaledDeltaTime;
            musicVolume = from + (to - from) * Math.Min(1f, t / FadeSeconds);
            yield return null;
        }
        musicVolume = to;
    }
}
