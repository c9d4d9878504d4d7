using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The cardio module's second arrangement for a portrait window, in a canvas of the window's narrow side: cards
/// narrower and taller, the pictures one over the other, the two buttons at a view's foot one over the other across
/// the width (the primary one on top).
/// </summary>
internal static class CardioPortrait
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>The view's arrangement, made on first use.</summary>
    public static OrientationLayout Of(GameObject view) => view.GetComponent<OrientationLayout>() ?? view.AddComponent<OrientationLayout>();

    /// <summary>A centred box of <paramref name="size"/> at <paramref name="centre"/> from its parent's centre in portrait.</summary>
    public static void Centred(OrientationLayout layout, GameObject box, Vector2 centre, Vector2 size) =>
        layout.Add(RectTransform.Of(box), Half, Half, centre - size / 2, centre + size / 2);

    /// <summary>The two pills at the foot of <paramref name="parent"/> across its width, <paramref name="primary"/> over <paramref name="secondary"/>.</summary>
    public static void Stacked(OrientationLayout layout, GameObject parent, string primary, string secondary)
    {
        layout.Add(Child(parent, primary), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 200), new Vector2(-64, 312));
        layout.Add(Child(parent, secondary), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 64), new Vector2(-64, 176));
    }

    /// <summary>
    /// The title's box one line deeper and the subtitle's (when there is one) under it with room for three more lines
    /// in portrait, for the lines a narrower box takes: 184 px more in all, which the views leave free under them.
    /// </summary>
    public static void Headings(OrientationLayout layout, GameObject parent)
    {
        var title = Child(parent, "Title");
        layout.Add(title, title.anchorMin, title.anchorMax, title.offsetMin - new Vector2(0, 48), title.offsetMax);
        if (parent.transform.Find("Subtitle") is not RectTransform sub) return;
        layout.Add(sub, sub.anchorMin, sub.anchorMax, sub.offsetMin - new Vector2(0, 148), sub.offsetMax - new Vector2(0, 48));
    }

    public static RectTransform Child(GameObject parent, string name) =>
        (RectTransform)(parent.transform.Find(name) ?? throw new InvalidOperationException(parent.name + " has no " + name));
}
