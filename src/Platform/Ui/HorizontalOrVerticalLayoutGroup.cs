/*
 * Computes sizes and positions for a row or column, one axis per call, with isVertical giving the
 * stacking direction. CalcAlongAxis adds up what the children need and stores the totals;
 * SetChildrenAlongAxis reads those totals back to divide the real size, so it must run after the
 * calculation for the same axis. Both obtain child figures from Sizes, which keeps measuring and
 * placing in agreement.
 */
namespace Platform.Ui;

/// <summary>Lays the children out in a row or a column, sharing space between minimum, preferred and flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// Force-expand gives every child a flexible size of at least 1 on that axis, even when the
    /// group does not control its size; the cell then grows and the child is aligned inside it.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool reverseArrangement;

    private void Sizes(RectTransform child, int axis, bool control, bool forceExpand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            // An uncontrolled child keeps its sizeDelta, so minimum and preferred are equal and it
            // is never squeezed.
            min = child.sizeDelta[axis];
            pref = min;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flex = Math.Max(flex, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPref = combinedPadding, totalFlex = 0;
        // True when this axis runs across the stack: width in a column, height in a row. Across,
        // the largest child decides; along, the children add up.
        bool alongOther = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            Sizes(rectChildren[i], axis, control, expand, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPref = Math.Max(pref + combinedPadding, totalPref);
                totalFlex = Math.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + spacing;
                totalPref += pref + spacing;
                totalFlex += flex;
            }
        }
        // Drops the gap counted after the last child: three children of 50 with spacing 10 add up
        // to 180, less 10, so 170. An empty group has no gap to drop and reports its padding
        // alone.
        if (!alongOther && rectChildren.Count > 0) { totalMin -= spacing; totalPref -= spacing; }
        // Keeps preferred from falling below minimum when a child's minimum exceeds its preferred
        // size.
        totalPref = Math.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.size[axis];
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        // Reversing changes only the visiting order; positions still advance from the same edge,
        // so the last child comes first.
        int start = reverseArrangement ? rectChildren.Count - 1 : 0, end = reverseArrangement ? -1 : rectChildren.Count, step = reverseArrangement ? -1 : 1;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = start; i != end; i += step)
            {
                var child = rectChildren[i];
                Sizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // A flexible child fills the inner size and others stop at their preferred size.
                // With inner 200, a preferred 80 gives 80, or 200 if flexible; a minimum of 250
                // wins and overflows.
                float required = Math.Max(min, Math.Min(inner, flex > 0 ? size : pref));
                Place(child, axis, control, alignment, GetStartOffset(axis, required), required);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexMul = 0, minMaxLerp = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible, the children are aligned as one block, and padding is taken
            // off because GetStartOffset is given the content size alone. Otherwise spare space is
            // shared per unit of flex: 60 over a total of 3 gives 20 each.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexMul = surplus / GetTotalFlexibleSize(axis);
        }
        // Finds how far between minimum and preferred the group can go: totals of 100 and 200 in a
        // size of 150 give 0.5, so a child of 20 to 60 gets 40. The test avoids dividing by zero,
        // and the clamp holds children at their minimum when space is too short.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        for (int i = start; i != end; i += step)
        {
            var child = rectChildren[i];
            Sizes(child, axis, control, expand, out var min, out var pref, out var flex);
            float childSize = min + (pref - min) * minMaxLerp;
            childSize += flex * itemFlexMul;
            Place(child, axis, control, alignment, pos, childSize);
            pos += childSize + spacing;
        }
    }

    /// <summary>Gives a child its cell: the whole cell when the group controls its size, else its own size aligned in the cell.</summary>
    private static void Place(RectTransform child, int axis, bool control, float alignment, float pos, float cell)
    {
        // An uncontrolled child of 40 in a cell of 100 at alignment 0.5 is shifted by 30.
        if (control) SetChildAlongAxis(child, axis, pos, cell);
        else SetChildAlongAxis(child, axis, pos + (cell - child.sizeDelta[axis]) * alignment, child.sizeDelta[axis]);
    }

    /// <summary>
    /// These totals include padding, so they compare directly with the full rect size.
    /// </summary>
    private float GetTotalMinSize(int axis) => axis == 0 ? minWidth : minHeight;
    private float GetTotalPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;
    private float GetTotalFlexibleSize(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;
}
