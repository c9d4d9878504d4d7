using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Operations on the children of a transform that the screens share.</summary>
public static class TransformEx
{
    /// <summary>Copies anchors, size, pivot and position from <paramref name="RTToCopy"/> to <paramref name="t"/>, in that order.</summary>
    public static void Copy(RectTransform t, RectTransform RTToCopy)
    {
        t.anchorMin = RTToCopy.anchorMin;
        t.anchorMax = RTToCopy.anchorMax;
        t.sizeDelta = RTToCopy.sizeDelta;
        t.pivot = RTToCopy.pivot;
        t.anchoredPosition = RTToCopy.anchoredPosition;
    }

    /// <summary>Destroys every direct child (they go at the end of the frame).</summary>
    public static void Clear(Transform t) => Clear(t, 0);

    /// <summary>Destroys the direct children from index <paramref name="startFrom"/> on.</summary>
    public static void Clear(Transform t, int startFrom)
    {
        for (int i = Math.Max(0, startFrom); i < t.childCount; i++) EngineObject.Destroy(t.GetChild(i).gameObject);
    }

    public static void DisableAllChildren(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>Activates the transform's own object and every object below it, inactive ones included.</summary>
    public static void EnableAllChildren(Transform t)
    {
        t.gameObject.SetActive(true);
        for (int i = 0; i < t.childCount; i++) EnableAllChildren(t.GetChild(i));
    }
}
