using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Shares an exercise card's header between its side ("ΚΑΙ ΤΑ ΔΥΟ") and its sets ("3x10"): the sets take the width
/// they need at the right, at their smallest size when the side would not fit beside them at their largest, and the
/// side the rest, on two lines when one is not enough.
/// </summary>
public class CardHeaderFit : Component
{
    public Text? side;
    public Text? sets;
    public float edge = 16, gap = 12, sideStart = 20;

    protected override void LateUpdate()
    {
        if (side == null || sets == null) return;
        float width = RectTransform.Of(gameObject).rect.width;
        if (width <= 0) return;
        bool hasSide = !string.IsNullOrWhiteSpace(side.text);
        float sideWidth = hasSide ? side.preferredWidth : 0;
        // The sets at their largest when the side fits beside them, else at their smallest.
        float room = width - sideStart - edge - gap - sideWidth;
        float size = sets.resizeTextMaxSize;
        if (hasSide && WidthAt(sets, size) > room) size = sets.resizeTextMinSize;
        float setsWidth = Math.Min(WidthAt(sets, size) + 2, width - sideStart - edge);
        // The sets' box is measured from the header's right edge, so that their best fit can't grow past the width
        // given here and over the side.
        var setsRect = sets.rectTransform;
        if (setsRect.anchorMin.X != 1) setsRect.anchorMin = new Vector2(1, setsRect.anchorMin.Y);
        var wantSets = new Vector2(-edge - setsWidth, 0);
        if (Vector2.Distance(setsRect.offsetMin, wantSets) > 0.5f) setsRect.offsetMin = wantSets;
        var sideRect = side.rectTransform;
        var wantSide = new Vector2(-edge - setsWidth - gap, 0);
        if (Vector2.Distance(sideRect.offsetMax, wantSide) > 0.5f) sideRect.offsetMax = wantSide;
    }

    private static float WidthAt(Text t, float size)
    {
        float was = t.fontSize;
        if (was == size) return t.preferredWidth;
        t.fontSize = size;
        float w = t.preferredWidth;
        t.fontSize = was;
        return w;
    }
}
