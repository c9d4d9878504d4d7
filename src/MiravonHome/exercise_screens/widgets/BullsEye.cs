/*
 * Places a pointer on a target from two sway angles and sizes a central area in proportion to the
 * permitted angles. onCreated collects the images and measures the target, and setLimits must
 * supply the angle ranges before positions mean anything. From then on setValue moves and colours
 * the pointer, while onFrame eases the area towards its size.
 */
using System.Numerics;
using Platform.Ui;
using MathEx = MiravonHome.Frame.Utilities.MathExtensions;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// A round target with a pointer moved by two sway angles and, with <see cref="innerArea"/>, a central good area
/// that eases to its size and a pointer that turns green inside it and dark grey outside. Parts by name: "pointer", "area".
/// </summary>
public class BullsEye : Widget
{
    public Color baseColor = Color.white;
    public Color alterColor = Color.white;
    public bool innerArea = true;
    public bool forcedLimit;

    public ComponentCollector<Image>? images;
    public Vector2 maxSizeDelta;
    public Vector2 areaSizeDelta;
    /// <summary>
    /// NaN marks limits not yet set: onFrame then leaves the area alone and isInsideGoodArea
    /// returns false.
    /// </summary>
    public Vector2 angleMaxLimits = new(float.NaN, float.NaN);
    public Vector2 angleAreaLimits = new(float.NaN, float.NaN);
    public RectTransform? pointerRect;

    private Image? Part(string name) => images != null && images.comps.TryGetValue(name, out var i) ? i : null;

    public override void onCreated()
    {
        base.onCreated();
        images = new ComponentCollector<Image>(this, true);
        // Measured once here, so a later resize of the target does not change the scale.
        maxSizeDelta = m_RectTrans != null ? new Vector2(m_RectTrans.rect.width, m_RectTrans.rect.height) : Vector2.Zero;
        pointerRect = Part("pointer")?.rectTransform;
    }

    public void setLimits(Vector2 _angleMaxLimits, Vector2 _angleAreaLimits)
    {
        angleMaxLimits = _angleMaxLimits;
        angleAreaLimits = _angleAreaLimits;
    }

    public override void onFrame()
    {
        base.onFrame();
        if (!innerArea || Part("area") is not { } area) return;
        // The area takes the same share of the width as its angles take of the full range: -2..2
        // within -10..10 on a width of 300 gives 4 * 300 / 20 = 60.
        float s = MathF.Abs(angleAreaLimits.X - angleAreaLimits.Y) * MathF.Abs(maxSizeDelta.X) / MathF.Abs(angleMaxLimits.X - angleMaxLimits.Y);
        areaSizeDelta = new Vector2(s, s);
        if (float.IsNaN(areaSizeDelta.X) || float.IsNaN(areaSizeDelta.Y)) return;
        var target = areaSizeDelta * 1.1f;
        var rt = area.rectTransform;
        var before = rt.sizeDelta;
        // Closes a fifth of the gap per frame, so the pace follows the frame rate: from 0 towards
        // 66 it goes 13.2, then 23.76.
        rt.sizeDelta = before + (target - before) * 0.2f;
        // The remaining distance is the blend factor, so the colour settles on baseColor as the
        // area reaches its target.
        area.color = Color.Lerp(baseColor, alterColor, Vector2.Distance(before, target));
    }

    public Vector2 getRelativePos(Vector2 _pos)
    {
        float max = MathF.Abs(angleMaxLimits.X);
        // Values beyond the limit are pulled back to its circle with their direction kept: with a
        // limit of 10, (12, 16) becomes (6, 8).
        if (_pos.Length() > max && _pos != Vector2.Zero) _pos = Vector2.Normalize(_pos) * max;
        float half = forcedLimit && pointerRect != null ? pointerRect.rect.width / 2 : 0;
        // Both axes use the width. Without forcedLimit a width of 300 gives -150..150.
        float lo = (half - maxSizeDelta.X) / 2, hi = (maxSizeDelta.X - half) / 2;
        return new Vector2(
            MathEx.LinearMap(_pos.X, angleMaxLimits.X, angleMaxLimits.Y, lo, hi, false),
            MathEx.LinearMap(_pos.Y, angleMaxLimits.X, angleMaxLimits.Y, lo, hi, false));
    }

    public void setValue(Vector2 value)
    {
        if (pointerRect != null) pointerRect.anchoredPosition = getRelativePos(value);
        // Tests the raw value, not the position pulled back to the circle.
        if (innerArea && Part("pointer") is { } pointer) pointer.color = isInsideGoodArea(value) ? Colors.Jade : Colors.OliveDrab;
    }

    /// <summary>Inside the drawn good area: closer to the centre than its half-width a = |<see cref="angleAreaLimits"/>.x|.</summary>
    public bool isInsideGoodArea(Vector2 _pos) => _pos.Length() < MathF.Abs(angleAreaLimits.X);
}
