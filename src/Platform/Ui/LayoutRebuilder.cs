using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Computes a subtree's layout: for each axis (horizontal first, since heights of wrapped text depend on
/// widths) the sizes are gathered from the leaves up, then fitters and groups set rectangles from the top down.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Recomputes the layout under <paramref name="root"/> now, so that sizes can be read at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        if (root == null || root.IsDestroyed) return;
        RectTransform.batchDepth++;
        try
        {
            root.ApplyStale();
            for (int axis = 0; axis < 2; axis++)
            {
                Calculate(root.transform, axis);
                Set(root.transform, axis);
                root.ApplyStale();
            }
        }
        finally { RectTransform.batchDepth--; }
        root.ApplyStale();
    }

    private static void Calculate(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var child in t.Children) Calculate(child, axis);
        foreach (var c in t.gameObject.Components)
        {
            if (c is not ILayoutElement e || !c.enabled) continue;
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private static void Set(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.Components;
        foreach (var c in comps) if (c is ILayoutSelfController s && c.enabled) Call(s, axis);
        foreach (var c in comps) if (c is ILayoutController g && c is not ILayoutSelfController && c.enabled) Call(g, axis);
        foreach (var child in t.Children) Set(child, axis);
    }

    private static void Call(ILayoutController c, int axis)
    {
        try
        {
            if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
        }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
