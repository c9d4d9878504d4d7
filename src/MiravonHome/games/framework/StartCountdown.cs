using System.Collections;

namespace MiravonHome.Games;

/// <summary>The countdown before play that every game's manager runs once its how-to-play is over.</summary>
public static class StartCountdown
{
    /// <summary>How long the countdown card stays up: its five seconds and a tenth for the last figure to be read.</summary>
    public const float Shown = 5.1f;

    /// <summary>After <paramref name="delay"/> seconds the countdown card <paramref name="panel"/> is shown
    /// (<paramref name="whenShown"/> runs then), <see cref="Shown"/> seconds later it is put away and
    /// <paramref name="start"/> begins play.</summary>
    public static IEnumerator Run(GameObject? panel, float delay, Action start, Action? whenShown = null)
    {
        yield return new WaitForSeconds(delay);
        panel?.SetActive(true);
        whenShown?.Invoke();
        yield return new WaitForSeconds(Shown);
        panel?.SetActive(false);
        start();
    }
}
