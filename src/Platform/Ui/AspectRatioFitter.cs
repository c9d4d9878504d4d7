/*
 * Resizes the object's own RectTransform during the layout passes, with both passes ending in
 * Apply. A height taken from the width is set in the vertical pass, a width taken from the height
 * in the horizontal one, and the parent modes run in both.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Keeps its rectangle at <see cref="aspectRatio"/> (width / height), driven by one side or by the parent.</summary>
public class AspectRatioFitter : Component, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    public AspectMode aspectMode = AspectMode.None;
    public float aspectRatio = 1;

    public void SetLayoutHorizontal() { if (aspectMode != AspectMode.WidthControlsHeight) Apply(); }
    public void SetLayoutVertical() { if (aspectMode == AspectMode.WidthControlsHeight || aspectMode == AspectMode.FitInParent || aspectMode == AspectMode.EnvelopeParent) Apply(); }

    private void Apply()
    {
        // A zero or negative ratio leaves the rectangle untouched, which also keeps the divisions
        // below from dividing by zero.
        if (aspectRatio <= 0) return;
        var rt = RectTransform.Of(gameObject);
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                {
                    var p = rt.ParentRect.size;
                    if (p.X <= 0 || p.Y <= 0) return;
                    // For a 1000×500 parent and a ratio of 1.5, 2 < 1.5 is false, so fitting takes
                    // the full height and gives 750×500; enveloping flips the choice and gives
                    // 1000×666.7.
                    bool widthLimits = p.X / p.Y < aspectRatio;
                    if (aspectMode == AspectMode.EnvelopeParent) widthLimits = !widthLimits;
                    float w = widthLimits ? p.X : p.Y * aspectRatio;
                    float h = widthLimits ? p.X / aspectRatio : p.Y;
                    rt.anchorMin = System.Numerics.Vector2.Zero;
                    rt.anchorMax = System.Numerics.Vector2.One;
                    rt.anchoredPosition = System.Numerics.Vector2.Zero;
                    // With anchors stretched over the parent, sizeDelta is the difference from the
                    // parent's size: (-250, 0) for 750×500 in 1000×500.
                    rt.sizeDelta = new System.Numerics.Vector2(w - p.X, h - p.Y);
                    break;
                }
        }
    }
}
