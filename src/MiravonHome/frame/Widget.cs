using Platform.Ui;
using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>
/// Any screen element the framework initialises. The hooks map onto the component life cycle: <see cref="onCreated"/>
/// when the object is created, <see cref="onStarted"/> before its first frame, <see cref="onFrame"/> every frame while
/// enabled, <see cref="onDestroyed"/> when it is destroyed. Subclasses that override <see cref="onCreated"/> call the base first.
/// </summary>
public class Widget : Component
{
    public RectTransform? m_RectTrans;

    protected override void Awake() => onCreated();
    protected override void Start() => onStarted();
    protected override void Update() => onFrame();
    protected override void OnDestroy() => onDestroyed();

    public virtual void onCreated() => m_RectTrans = GetComponent<RectTransform>();
    public virtual void onStarted() { }
    public virtual void onFrame() { }
    public virtual void onDestroyed() { }
    public virtual void init() { }

    private RectTransform Rect => m_RectTrans ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException("Widget '" + name + "' has no rect transform");

    private void Anchor(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY)
    {
        var r = Rect;
        r.anchorMin = new Vector2(minX, minY);
        r.anchorMax = new Vector2(maxX, maxY);
        r.pivot = new Vector2(pivotX, pivotY);
    }

    public void topLeft() => Anchor(0, 1, 0, 1, 0, 1);
    public void topCenter() => Anchor(0.5f, 1, 0.5f, 1, 0.5f, 1);
    public void topRight() => Anchor(1, 1, 1, 1, 1, 1);
    public void topStretch() => Anchor(0, 1, 1, 1, 0.5f, 1);
    public void middleLeft() => Anchor(0, 0.5f, 0, 0.5f, 0, 0.5f);
    public void middleCenter() => Anchor(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
    public void middleRight() => Anchor(1, 0.5f, 1, 0.5f, 1, 0.5f);
    public void middleStretch() => Anchor(0, 0.5f, 1, 0.5f, 0.5f, 0.5f);
    public void bottomLeft() => Anchor(0, 0, 0, 0, 0, 0);
    public void bottomCenter() => Anchor(0.5f, 0, 0.5f, 0, 0.5f, 0);
    public void bottomRight() => Anchor(1, 0, 1, 0, 1, 0);
    public void bottomStretch() => Anchor(0, 0, 1, 0, 0.5f, 0);
    public void stretchLeft() => Anchor(0, 0, 0, 1, 0, 0.5f);
    public void stretchCenter() => Anchor(0.5f, 0, 0.5f, 1, 0.5f, 0.5f);
    public void stretchRight() => Anchor(1, 0, 1, 1, 1, 0.5f);
    public void stretchStretch() => Anchor(0, 0, 1, 1, 0.5f, 0.5f);

    public void setAnchorMin(Vector2 v) => Rect.anchorMin = v;
    public void setAnchorMax(Vector2 v) => Rect.anchorMax = v;
    public void setPivot(Vector2 v) => Rect.pivot = v;
}
