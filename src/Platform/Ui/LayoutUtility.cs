/*
 * Resolves a single size for an object by scanning its components afresh on each request, so
 * nothing is cached and a changed value counts at the next call. The named getters differ only in
 * the property they pass to Get.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// The sizes an element asks for. For each value, the enabled layout elements of the object with the highest
/// priority that give a value (≥ 0) decide; among those the largest value wins.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.minHeight, 0);
    /// <summary>
    /// The minimum is a floor here: a minimum of 50 with a preferred width of 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(GetMinWidth(rt), Get(rt, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(GetMinHeight(rt), Get(rt, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.flexibleHeight, 0);

    public static float Get(RectTransform rt, Func<ILayoutElement, float> value, float fallback)
    {
        float result = fallback;
        int best = int.MinValue;
        foreach (var c in rt.gameObject.Components)
        {
            if (c is not ILayoutElement e || !c.enabled || c.IsDestroyed) continue;
            if (c is ILayoutIgnorer { ignoreLayout: true }) continue;
            float v = value(e);
            // A negative value is skipped before priorities are compared, so it can't hide a lower
            // one. If priority 1 gives -1 and priority 0 gives 80, the result is 80; if priority 1
            // gives 60, it is 60, although 80 is larger.
            if (v < 0) continue;
            if (e.layoutPriority > best) { best = e.layoutPriority; result = v; }
            else if (e.layoutPriority == best && v > result) result = v;
        }
        return result;
    }

    /// <summary>
    /// One enabled component asking to be ignored is enough to leave the whole object out of its
    /// group.
    /// </summary>
    internal static bool Ignored(RectTransform rt) =>
        rt.gameObject.Components.Any(c => c is ILayoutIgnorer { ignoreLayout: true } && c.enabled);
}
