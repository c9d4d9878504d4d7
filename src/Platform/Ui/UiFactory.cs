using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Small helpers for building UI trees in code.</summary>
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
    public static GameObject Anchored(GameObject parent, string name, System.Numerics.Vector2 anchorMin, System.Numerics.Vector2 anchorMax,
        System.Numerics.Vector2 offsetMin, System.Numerics.Vector2 offsetMax)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return go;
    }

    /// <summary>A new element under <paramref name="parent"/> placed by its anchors and its corners' offsets from them.</summary>
    public static RectTransform Child(RectTransform parent, string name, System.Numerics.Vector2 anchorMin, System.Numerics.Vector2 anchorMax,
        System.Numerics.Vector2 offsetMin, System.Numerics.Vector2 offsetMax)
    {
        var rt = Child(parent, name);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>A root canvas scaled from the reference resolution, with a raycaster.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A new element under <paramref name="parent"/> of a fixed size, placed by its anchors, pivot and position.</summary>
    public static RectTransform Box(RectTransform parent, string name, System.Numerics.Vector2 anchorMin, System.Numerics.Vector2 anchorMax,
        System.Numerics.Vector2 pivot, System.Numerics.Vector2 size, System.Numerics.Vector2 position)
    {
        var r = Child(parent, name);
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot; r.sizeDelta = size; r.anchoredPosition = position;
        return r;
    }

    /// <summary>Places an element at one anchor point with its size, position and pivot.</summary>
    public static void Place(RectTransform r, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position, System.Numerics.Vector2 size,
        System.Numerics.Vector2 pivot)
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
