using System.Collections;
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>The two states of the introduction player's time bar: "Enter" fades it in and "Exit" out, in 250 ms
/// with an ease-out, through the canvas group of its object.</summary>
public class VideoTimeAnimator : Component
{
    public const float Seconds = 0.25f;

    public string state = "";
    private Routine? running;

    public void Play(string stateName)
    {
        state = stateName;
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        float to = stateName == "Enter" ? 1f : 0f;
        StopRoutine(running);
        if (!gameObject.activeInHierarchy) { group.alpha = to; return; }
        running = StartRoutine(Fade(group, to));
    }

    private static IEnumerator Fade(CanvasGroup group, float to)
    {
        float from = group.alpha, t = 0f;
        while (t < Seconds)
        {
            t += Time.unscaledDeltaTime;
            float k = Math.Min(1f, t / Seconds);
            group.alpha = from + (to - from) * (1 - (1 - k) * (1 - k));
            yield return null;
        }
        group.alpha = to;
    }
}
