using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// Enlarges a button once in the customer edition; the tag "scaled" keeps later enablings from enlarging it again.
/// A button that sits nearer one side of its parent keeps its edge on that side and grows away from it, so that the
/// enlarged button stays inside the screen's margins; a centred one grows evenly.
/// </summary>
public class ScaleButtonSanvorix : Component
{
    public const float Factor = 1.2f;

    protected override void OnEnable()
    {
        if (!Edition.IsCustomerLower) return;
        if (tag.ToLowerInvariant().Contains("scaled")) return;
        var s = transform.localScale;
        transform.localScale = new Vector3(Factor * s.X, Factor * s.Y, 1f);
        tag = "scaled";
        if (transform is RectTransform rt && rt.parent is RectTransform parent) KeepNearEdges(rt, parent, s);
    }

    private static void KeepNearEdges(RectTransform rt, RectTransform parent, Vector3 before)
    {
        var own = rt.rect;
        var area = parent.rect;
        // The button's edges in its parent's space, as laid out before the enlargement.
        var centre = rt.localPosition;
        float left = centre.X - own.width * before.X * rt.pivot.X, right = left + own.width * before.X;
        float bottom = centre.Y - own.height * before.Y * rt.pivot.Y, top = bottom + own.height * before.Y;
        float growX = own.width * before.X * (Factor - 1), growY = own.height * before.Y * (Factor - 1);
        float gapLeft = left - area.xMin, gapRight = area.xMax - right;
        float gapBottom = bottom - area.yMin, gapTop = area.yMax - top;
        var shift = Vector2.Zero;
        if (Math.Abs(gapLeft - gapRight) > 1) shift.X = gapLeft < gapRight ? growX * rt.pivot.X : -growX * (1 - rt.pivot.X);
        if (Math.Abs(gapBottom - gapTop) > 1) shift.Y = gapBottom < gapTop ? growY * rt.pivot.Y : -growY * (1 - rt.pivot.Y);
        rt.anchoredPosition += shift;
    }
}
