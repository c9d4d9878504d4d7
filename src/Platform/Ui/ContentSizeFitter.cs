/*
 * Sets the object's width in the horizontal layout pass and its height in the vertical one, taking
 * each from LayoutUtility; an unconstrained axis keeps its size.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Sizes its own rectangle to the minimum or preferred size that its layout elements report.</summary>
public class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    /// <summary>
    /// The axis is 0 for width and 1 for height, and the cast below relies on RectTransform.Axis
    /// using the same numbers.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform.Of(gameObject);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
