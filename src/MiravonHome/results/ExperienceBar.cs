/*
 * Turns a value into a ring angle as its share of the limit: 25 of 100 gives 90°. The limit is
 * stored before any angle is set, because AnimatedAngle divides by it.
 */
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The session's experience ring: a plain fraction of its limit, with the number of points in it.</summary>
public class ExperienceBar : RingBar
{
    public float start_ani;

    public void setValueNow(float wValue, float limit)
    {
        this.limit = limit;
        SetAngle(wValue / limit * 360);
    }

    public virtual void setValue(float wValue, bool animate, float time, float limit, bool xp, int text, bool from_transp, float start_ani)
    {
        TakeOwnMaterial();
        this.limit = limit;
        this.start_ani = start_ani;
        value = wValue;
        this.from_transp = from_transp;
        ApplyXpMode(xp);
        // NaN counts as 0 and the rest is held between 0 and the limit, so 150 of 100 stops at a
        // full ring.
        float target = float.IsNaN(wValue) ? 0 : Math.Clamp(wValue, 0, limit);
        if (animate) StartRoutine(Animate(start_ani, target, time, text));
        else ShowStill(target, text);
    }

    protected override float AnimatedAngle(float v) => v / limit * 360;

    protected override void OnAnimationStart() => TakeOwnMaterial();

    /// <summary>
    /// Without a Graphic or its material, the current barMat stays in use.
    /// </summary>
    private void TakeOwnMaterial() => barMat = GetComponent<Graphic>()?.material ?? barMat;
}
