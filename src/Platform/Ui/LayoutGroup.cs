/*
 * Gathers the children that a layout group arranges, holds the sizes it reports, and supplies the
 * arithmetic for placing rectangles. A rebuild runs the horizontal calculation first, which
 * refills the child list, then the horizontal placement, then the vertical pair, which can work
 * from that same list. Throughout, axis 0 is horizontal and axis 1 vertical.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Places the active children that do not ignore layout; reports the size it needs to its own parent.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Indexed by axis; they stay zero until SetLayoutInputForAxis stores a pass's totals, which
    /// the size properties below then report.
    /// </summary>
    private readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];
    protected List<RectTransform> rectChildren = new();

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    public float minWidth => totalMin[0];
    public float preferredWidth => totalPreferred[0];
    public float flexibleWidth => totalFlexible[0];
    public float minHeight => totalMin[1];
    public float preferredHeight => totalPreferred[1];
    public float flexibleHeight => totalFlexible[1];
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // An override has to call this base method before it reads rectChildren, or it would see
        // the children of an earlier pass.
        rectChildren.Clear();
        foreach (var c in transform.Children)
        {
            if (c is not RectTransform r || !r.gameObject.activeInHierarchy || LayoutUtility.Ignored(r)) continue;
            rectChildren.Add(r);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    /// <summary>0 for left/top, 0.5 centre, 1 right/bottom, along the axis.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        // The remainder gives the column and the integer division the row: value 5 yields 2 * 0.5
        // = 1 horizontally and 1 * 0.5 = 0.5 vertically.
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.rect.size[axis];
        float surplus = available - required;
        // With a width of 200, paddings of 10 and content of 100, the surplus is 80, so centred
        // content starts at 10 + 40 = 50. A negative surplus lets centred content overflow both
        // sides equally.
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the group's left (or top) edge with the size along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var amin = child.anchorMin; var amax = child.anchorMax; var sd = child.sizeDelta; var ap = child.anchoredPosition;
        if (axis == 0)
        {
            // With both anchors on one edge the parent's size adds nothing, so sizeDelta is the
            // child's size itself.
            amin.X = amax.X = 0;
            sd.X = size;
            ap.X = pos + size * child.pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1;
            sd.Y = size;
            // Y points up while pos counts down from the top: pos 10, size 40 and pivot 0.5 give
            // -30.
            ap.Y = -pos - size * (1 - child.pivot.Y);
        }
        child.anchorMin = amin; child.anchorMax = amax; child.sizeDelta = sd; child.anchoredPosition = ap;
    }

    /// <summary>Places a child keeping its own size along the axis.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, child.rect.size[axis]);
}
