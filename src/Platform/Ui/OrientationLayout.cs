using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A screen's second arrangement for a window taller than it is wide: the elements added here move to their portrait
/// anchors and offsets while the window is portrait and back to the ones they were built with when it turns to
/// landscape again; listeners rearrange what anchors can't (grid columns). Checked every frame before the layout, so
/// a resized window is laid out anew in the same frame. Only under a canvas whose scaler turns its reference for a
/// portrait window: a canvas that keeps its landscape band keeps the landscape arrangement too.
/// </summary>
public class OrientationLayout : Component
{
    private sealed record Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax);

    // Classes that copy themselves for an instance, so that a template's arrangement moves the instance's own
    // elements and not the template's.
    private sealed class Moved(RectTransform rect, Place landscape, Place portrait) : IInstanceCopy
    {
        public readonly RectTransform rect = rect;
        public readonly Place landscape = landscape, portrait = portrait;
        public object CopyForInstance(Func<object, object> remap) => new Moved((RectTransform)remap(rect), landscape, portrait);
    }

    private sealed class Height(LayoutElement element, float landscape, float portrait) : IInstanceCopy
    {
        public readonly LayoutElement element = element;
        public readonly float landscape = landscape, portrait = portrait;
        public object CopyForInstance(Func<object, object> remap) => new Height((LayoutElement)remap(element), landscape, portrait);
    }

    private readonly List<Moved> places = new();
    private readonly List<Height> heights = new();
    // Listeners are shared by a template and its instances: an instanced element uses places and heights only.
    private readonly List<Action<bool>> listeners = new();

    /// <summary>Whether the portrait arrangement is the one applied (null before the first frame).</summary>
    public bool? portrait { get; private set; }

    /// <summary>Moves <paramref name="rect"/> to these anchors and offsets in portrait; its present ones are its landscape place.</summary>
    public void Add(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        places.Add(new Moved(rect, new Place(rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax),
            new Place(anchorMin, anchorMax, offsetMin, offsetMax)));
        if (portrait == true) Apply(rect, places[^1].portrait);
    }

    /// <summary>Gives <paramref name="element"/> this preferred and least height in portrait; its present preferred height is its landscape one.</summary>
    public void Add(LayoutElement element, float portraitHeight)
    {
        heights.Add(new Height(element, element.preferredHeight, portraitHeight));
        if (portrait == true) element.preferredHeight = element.minHeight = portraitHeight;
    }

    /// <summary>
    /// Moves a box of a fixed size to <paramref name="position"/> from one anchor point in portrait, keeping its pivot;
    /// its present place is its landscape one.
    /// </summary>
    public void Add(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position) =>
        Add(rect, anchor, anchor, position - size * rect.pivot, position + size * (Vector2.One - rect.pivot));

    /// <summary>Called with true on turning to portrait and false on turning to landscape (and once at the start).</summary>
    public void OnChange(Action<bool> listener)
    {
        listeners.Add(listener);
        if (portrait is { } p) listener(p);
    }

    public static bool IsPortrait(Vector2 screen) => screen.Y > screen.X;

    protected internal override void Start() => Refresh();

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Whether <paramref name="element"/> is drawn now in the portrait arrangement: a portrait window, under a canvas that turns its reference.</summary>
    public static bool PortraitAt(Component element)
    {
        var canvas = element.GetComponentInParent<Canvas>(true)?.rootCanvas;
        return canvas?.GetComponent<CanvasScaler>() is { enabled: true, Turns: true } && IsPortrait(UiSystem.ScreenSize);
    }

    private void Refresh()
    {
        bool now = PortraitAt(this);
        if (portrait == now) return;
        portrait = now;
        foreach (var m in places)
            if (m.rect != null) Apply(m.rect, now ? m.portrait : m.landscape);
        foreach (var h in heights)
            if (h.element != null) h.element.preferredHeight = h.element.minHeight = now ? h.portrait : h.landscape;
        foreach (var l in listeners) l(now);
    }

    private static void Apply(RectTransform r, Place p)
    {
        r.anchorMin = p.anchorMin;
        r.anchorMax = p.anchorMax;
        r.offsetMin = p.offsetMin;
        r.offsetMax = p.offsetMax;
    }
}
