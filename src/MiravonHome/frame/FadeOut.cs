using System.Collections;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// Fades an image (or the canvas group) out from opaque after a delay and then hides its own object, each time the
/// object is enabled, or when <see cref="StartFadeOut"/> is called if <see cref="FadeOutWhenTriggered"/> is set;
/// <see cref="fadeFinished"/> tells callers that the fade has ended.
/// </summary>
public class FadeOut : Component
{
    public Image? FadeOutImage;
    public CanvasGroup? CanvasGroup;
    public float FadeDelay;
    public float FadeSpeed = 1;
    public bool FadeOutWhenTriggered;
    public bool fadeFinished;
    public float currAlpha = 1;
    public float timer;

    protected override void OnEnable()
    {
        fadeFinished = false;
        currAlpha = 1;
        if (FadeOutImage != null) FadeOutImage.color = FadeOutImage.color with { a = 1 };
        if (FadeOutWhenTriggered) return;
        timer = 0;
        StartRoutine(Fade());
    }

    protected override void OnDisable() => StopAllRoutines();

    public void StartFadeOut()
    {
        currAlpha = 1;
        timer = 0;
        StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        while (timer < FadeDelay)
        {
            timer += Time.deltaTime;
            yield return new WaitForSeconds(0.05f);
        }
        while (currAlpha > 0)
        {
            currAlpha -= Time.deltaTime * FadeSpeed;
            if (FadeOutImage != null) FadeOutImage.color = FadeOutImage.color with { a = Math.Max(0, currAlpha) };
            else if (CanvasGroup != null) CanvasGroup.alpha = currAlpha;
            if (currAlpha > 0) yield return null;
        }
        fadeFinished = true;
        gameObject.SetActive(false);
    }
}
