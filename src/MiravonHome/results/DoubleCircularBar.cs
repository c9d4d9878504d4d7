/*
 * Draws two scores as arcs of one circle, each with a handle turned to match its arc. Both public
 * calls go through Fill, which turns the score into a fill share and either sets it at once or
 * starts a routine that grows the arc.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>Two arcs on one ring, left and right score: a score of 100 fills 44 % of the circle on its side.</summary>
public class DoubleCircularBar : Component
{
    public float fillValueLeft, fillValueRight;
    public Image? fillImageLeft;
    public RectTransform? fillerHandlerLeft;
    public Image? fillImageRight;
    public RectTransform? fillerHandlerRight;

    public const float Share = 0.0044f;

    /// <summary>
    /// A score of 100 gives a fill of 0.44 and an angle of -360 × 0.44 + 1 = -157.4; the right side
    /// mirrors it at 157.4.
    /// </summary>
    public void fillBarLeft(float value, bool animate) => Fill(fillImageLeft, fillerHandlerLeft, value, animate, f => -360 * f + 1);

    public void fillBarRight(float value, bool animate) => Fill(fillImageRight, fillerHandlerRight, value, animate, f => 360 * f - 1);

    private void Fill(Image? arc, RectTransform? handle, float value, bool animate, Func<float, float> angle)
    {
        float target = value * Share;
        if (!animate)
        {
            if (arc != null) arc.fillAmount = target;
            if (handle != null) handle.localEulerZ = angle(target);
            return;
        }
        StartRoutine(Animate(arc, handle, target, angle));
    }

    private static IEnumerator Animate(Image? arc, RectTransform? handle, float target, Func<float, float> angle)
    {
        yield return new WaitForSeconds(0.2f);
        // Grows from the arc's present fill, about 44 frames from empty to a score of 100; a
        // target at or below the present fill moves nothing.
        while (arc != null && arc.fillAmount < target)
        {
            arc.fillAmount = Math.Min(target, arc.fillAmount + 0.01f);
            if (handle != null) handle.localEulerZ = angle(arc.fillAmount);
            yield return null;
        }
    }
}
