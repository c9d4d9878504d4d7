using System.Collections;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// Fades the object's image (or, without one, its canvas group) in from transparent after a delay, each time the
/// object is enabled, or when <see cref="StartFadeIn"/> is called if <see cref="FadeWhenTriggered"/> is set.
/// </summary>
public class FadeIn : Component
{
    public CanvasGroup? CanvasGroup;
    public float FadeDelay;
    public float FadeSpeed = 1;
    public bool FadeWhenTriggered;
    public float currAlpha;
    public float timer;
    public Image? img;

    protected override void OnEnable()
    {
        currAlpha = 0;
        img = GetComponent<Image>();
        Apply();
        if (FadeWhenTriggered) return;
        timer = 0;
        StartRoutine(Fade());
    }

    protected override void OnDisable() => StopAllRoutines();

    public void StartFadeIn()
    {
        currAlpha = 0;
        timer = 0;
        StartRoutine(Fade());
    }

    private void Apply()
    {
        if (img != null) img.color = img.color with { a = currAlpha };
        else if (CanvasGroup != null) CanvasGroup.alpha = currAlpha;
    }

    private IEnumerator Fade()
    {
        if (FadeDelay != 0)
            while (FadeDelay > timer)
            {
                timer += Time.deltaTime;
                yield return new WaitForSeconds(0.05f);
            }
        while (currAlpha < 1)
        {
            currAlpha += Time.deltaTime * FadeSpeed;
            Apply();
            yield return null;
        }
    }
}
