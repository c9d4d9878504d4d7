using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// The root of a UI tree. A root canvas covers the window; its children are drawn in hierarchy order
/// (later siblings on top), and root canvases by <see cref="sortingOrder"/>.
/// </summary>
public class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private int m_SortingOrder;
    public bool overrideSorting;
    public bool pixelPerfect;

    public int sortingOrder { get => m_SortingOrder; set => m_SortingOrder = value; }
    /// <summary>Canvas units to window pixels.</summary>
    public float scaleFactor { get; internal set; } = 1;
    public float referencePixelsPerUnit { get; set; } = 100;
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    public bool isRootCanvas => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } p) c = p;
            return c;
        }
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        UiSystem.EnsureAttached();
        UiSystem.AddCanvas(this);
        if (isRootCanvas) FitToScreen();
    }

    protected internal override void OnDisable() => UiSystem.RemoveCanvas(this);

    /// <summary>Sizes a root canvas to the window through its scaler.</summary>
    internal void FitToScreen()
    {
        var screen = UiSystem.ScreenSize;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.enabled ? scaler.ComputeScale(screen) : 1f;
        if (s <= 0 || float.IsNaN(s)) s = 1;
        scaleFactor = s;
        var rt = rectTransform;
        RectTransform.batchDepth++;
        try
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = screen / s;
            rt.localScale = new Vector3(s, s, 1);
            rt.localEulerZ = 0;
            rt.anchoredPosition = screen / 2;
        }
        finally { RectTransform.batchDepth--; }
    }

    /// <summary>Recomputes the layout of everything under the canvases at once.</summary>
    public static void ForceUpdateCanvases() => UiSystem.RunLayout();
}
