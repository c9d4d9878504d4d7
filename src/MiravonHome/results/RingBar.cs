using System.Collections;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// What the experience ring and the level ring share: a ring drawn through its own image's material, a number in it,
/// a unit label, the experience mode that hides both texts until the animation fades them in, and the animation that
/// moves the ring towards a target a share of the remaining distance every frame.
/// </summary>
public abstract class RingBar : Widget
{
    public Material? barMat;
    public Text? expValueText;
    public Text? XPText;
    public float limit = 100;
    public bool from_transp;
    public float value { get; protected set; }

    public override void init()
    {
        base.init();
        barMat = GetComponent<Graphic>()?.material;
        barMat?.SetFloat(AngleRing.Angle, 0);
    }

    /// <summary>The fill angle the animation draws for a value.</summary>
    protected abstract float AnimatedAngle(float v);

    /// <summary>Wait before an animation moves the ring.</summary>
    protected virtual float AnimationDelay => 0;

    /// <summary>Runs once the wait is over, before the first animated frame.</summary>
    protected virtual void OnAnimationStart() { }

    /// <summary>
    /// The value the next animated frame moves from, given the routine's own; a bar that keeps the value it shows
    /// returns that instead, so that a later call's routine takes over from wherever the ring stands.
    /// </summary>
    protected virtual float MoveFrom(float routineValue) => routineValue;

    /// <summary>Where an animated frame left the ring.</summary>
    protected virtual void Moved(float current) { }

    /// <summary>Writes what depends on the animated value besides the ring and its number.</summary>
    protected virtual void ShowExtra(float current) { }

    protected void SetAngle(float degrees) => barMat?.SetFloat(AngleRing.Angle, degrees);

    protected void ApplyXpMode(bool xp)
    {
        if (xp) RingTexts.XpBlock(barMat, expValueText!, XPText!, from_transp);
    }

    /// <summary>The ring at once: a plain fraction of the limit, the number the value truncated or the given text.</summary>
    protected void ShowStill(float target, int text)
    {
        SetAngle(target / limit * 360);
        if (expValueText != null) expValueText.text = RingTexts.Whole(text == -1 ? (int)target : text);
    }

    /// <summary>
    /// The animation: texts (and, from transparent, the ring colours) fade in over <paramref name="duration"/> while the
    /// value moves towards <paramref name="target"/>; the number follows the rounded value (text −1) or counts up to the
    /// given text.
    /// </summary>
    protected IEnumerator Animate(float start, float target, float duration, int text)
    {
        float elapsed = 0, current = start;
        if (AnimationDelay > 0) yield return new WaitForSeconds(AnimationDelay);
        OnAnimationStart();
        while (elapsed <= duration)
        {
            RingTexts.Fade(barMat, expValueText, XPText, elapsed / duration, from_transp);
            elapsed += Time.deltaTime;
            float k = Math.Clamp(elapsed / duration, 0, 1);
            current = MoveFrom(current);
            current += (target - current) * k;
            Moved(current);
            SetAngle(AnimatedAngle(current));
            ShowExtra(current);
            if (expValueText != null)
                expValueText.text = RingTexts.Whole(text == -1 ? (int)MathF.Round(current) : (int)(text * k));
            yield return null;
        }
        SetAngle(AnimatedAngle(target));
        ShowExtra(target);
        if (expValueText != null) expValueText.text = RingTexts.Whole(text == -1 ? (int)MathF.Round(target) : text);
    }
}
