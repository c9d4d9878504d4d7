using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// The helpers the application's screens are built with in code. Two ways of placing an element: by anchors and the
/// offsets of its corners from them (<see cref="Anchored"/>, <see cref="SetAnchors"/>), or at one anchor point with a
/// size and a pivot (<see cref="Box(RectTransform, string, Vector2, Vector2, Vector2)"/>, <see cref="Place(RectTransform, Vector2, Vector2)"/>).
/// </summary>
public static class UiFactory
{
    /// <summary>A new element named <paramref name="name"/> under <paramref name="parent"/>, keeping its local layout.</summary>
    public static RectTransform Child(RectTransform parent, string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        go.layer = parent.gameObject.layer;
        return rt;
    }

    /// <summary>A new element under <paramref name="parent"/> spanning its rectangle between the anchors, grown by the offsets.</summary>
    public static GameObject Anchored(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        go.layer = parent.layer;
        SetAnchors(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        return go;
    }

    /// <summary>A new element under <paramref name="parent"/> covering the whole of it.</summary>
    public static GameObject Fill(GameObject parent, string name) => Anchored(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A new object under <paramref name="parent"/> with no layout of its own (a holder of components).</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Spans <paramref name="r"/> over its parent's rectangle between the anchors, grown by the offsets.</summary>
    public static void SetAnchors(RectTransform r, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.offsetMin = offsetMin;
        r.offsetMax = offsetMax;
    }

    /// <summary>An anchored element with a rounded image of <paramref name="color"/> (a card, a badge, a bar segment).</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax,
        Color color, float radius = 24)
    {
        var go = Anchored(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return go;
    }

    /// <summary>A rounded outline with no fill drawn on <paramref name="go"/>; it takes no pointer events.</summary>
    public static ShapeGraphic AddOutline(GameObject go, float radius, float thickness, Color color)
    {
        var ring = go.AddComponent<ShapeGraphic>();
        ring.fill = false;
        ring.cornerRadius = radius;
        ring.outlineThickness = thickness;
        ring.outlineColor = color;
        ring.raycastTarget = false;
        return ring;
    }

    /// <summary>A child named <paramref name="name"/> over the whole of <paramref name="parent"/>, drawn as a rounded
    /// outline (a field's border, a button's ring).</summary>
    public static ShapeGraphic Outline(GameObject parent, string name, float radius, float thickness, Color color) =>
        AddOutline(Fill(parent, name), radius, thickness, color);

    /// <summary>
    /// Makes <paramref name="view"/> the clipping window of a list that scrolls up and down and stops at its ends:
    /// its rows go in the returned content, stacked from the top <paramref name="spacing"/> apart, each as tall as it
    /// asks, and the content grows with them.
    /// </summary>
    public static (RectTransform content, ScrollRect scroll) ScrollingColumn(RectTransform view, string contentName, float spacing)
    {
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var content = Child(view, contentName);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return (content, scroll);
    }

    /// <summary>An anchored text; it takes no pointer events unless <paramref name="raycastTarget"/> says so.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, Color color, TextAnchor align,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, bool raycastTarget = false)
    {
        var t = Anchored(parent, name, anchorMin, anchorMax, offsetMin, offsetMax).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = raycastTarget;
        return t;
    }

    /// <summary>A new element under <paramref name="parent"/> placed by its anchors and its corners' offsets from them.</summary>
    public static RectTransform Child(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = Child(parent, name);
        SetAnchors(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        return rt;
    }

    /// <summary>
    /// A root canvas scaled from the reference resolution, with a raycaster. It expands: the whole reference area fits
    /// the window at any shape, the longer side gaining room, so a screen laid out at 1920×1080 never loses its
    /// edges or squeezes its texts in a narrow or portrait window.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A new element under <paramref name="parent"/> of a fixed size, placed by its anchors, pivot and position.</summary>
    public static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 size, Vector2 position)
    {
        var r = Child(parent, name);
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot; r.sizeDelta = size; r.anchoredPosition = position;
        return r;
    }

    /// <summary>A new element of a fixed size at one anchor point of <paramref name="parent"/>, placed by its pivot and position.</summary>
    public static RectTransform Box(RectTransform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position) =>
        Box(parent, name, anchor, anchor, pivot, size, position);

    /// <summary>Moves an element to one anchor point of its parent, pivoting on the same point, keeping its size.</summary>
    public static void Place(RectTransform r, Vector2 anchor, Vector2 position)
    {
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = anchor;
        r.anchoredPosition = position;
    }

    /// <summary>Places an element at one anchor point with its size, position and pivot.</summary>
    public static void Place(RectTransform r, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2 pivot)
    {
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot;
        r.sizeDelta = size;
        r.anchoredPosition = position;
    }

    /// <summary>A one-line text that takes no pointer events.</summary>
    public static Text Label(RectTransform parent, string name, string text, float size, Color color, TextAnchor align, bool bold = false)
    {
        var t = Child(parent, name).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }
}
