using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// The placement of a UI element inside its parent's rectangle. Coordinates are y up. The element's rectangle
/// spans the parent's rectangle between the anchors, grown by <see cref="sizeDelta"/>; <see cref="anchoredPosition"/>
/// places the pivot relative to the anchors' reference point.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_SizeDelta = new(100, 100);
    private Vector2 m_AnchoredPosition;
    private bool applying;
    // where the layout last put the pivot, and under which parent: tells a direct move from a scale or rotation change
    private Vector2 placedAt = new(float.NaN, float.NaN);
    private Transform? placedUnder;
    private Vector2 lastSize = new(float.NaN, float.NaN);
    // The rectangle depends on the whole chain of parents; reading it walks that chain, and the layout reads it
    // for every element several times a frame. It is kept until a size, an anchor, a pivot or a parent changes.
    private RectF cachedRect;
    private long cachedRectVersion = -1;
    // What the layout must place again: this element and everything below it (its rectangle changed or it moved to
    // another parent), or only something further down. Elements in between are left alone.
    private bool subtreeStale = true;
    private bool descendantStale;

    /// <summary>Raised when the rectangle's size changed (checked whenever the layout is applied).</summary>
    public event Action<RectTransform>? sizeChanged;

    private static readonly Ambient<int> batchDepthValue = new();
    internal static ref int batchDepth => ref batchDepthValue.Value;

    public Vector2 anchorMin { get => m_AnchorMin; set => Resize(ref m_AnchorMin, value); }
    public Vector2 anchorMax { get => m_AnchorMax; set => Resize(ref m_AnchorMax, value); }
    public Vector2 pivot { get => m_Pivot; set => Resize(ref m_Pivot, value); }
    public Vector2 sizeDelta { get => m_SizeDelta; set => Resize(ref m_SizeDelta, value); }
    public Vector2 anchoredPosition { get => m_AnchoredPosition; set { m_AnchoredPosition = value; Changed(false); } }

    public Vector3 anchoredPosition3D
    {
        get => new(m_AnchoredPosition, localPosition.Z);
        set { m_AnchoredPosition = new Vector2(value.X, value.Y); applying = true; try { localPosition = new Vector3(localPosition.X, localPosition.Y, value.Z); } finally { applying = false; } Changed(false); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var d = value - offsetMin;
            m_SizeDelta -= d;
            m_AnchoredPosition += d * (Vector2.One - m_Pivot);
            Resized();
            Changed(true);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var d = value - offsetMax;
            m_SizeDelta += d;
            m_AnchoredPosition += d * m_Pivot;
            Resized();
            Changed(true);
        }
    }

    /// <summary>The parent's rectangle in its own local space (zero when the parent is not a rect transform).</summary>
    public RectF ParentRect => parent is RectTransform p ? p.rect : default;

    /// <summary>The rectangle in local space: its minimum corner is at −pivot × size.</summary>
    public RectF rect
    {
        get
        {
            long version = hierarchy.Value;
            if (version == cachedRectVersion) return cachedRect;
            var ps = ParentRect.size;
            var size = ps * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
            var r = new RectF(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
            // Kept only under a parent of the same context, whose changes move the same count.
            if (parent is not RectTransform p || p.hierarchy == hierarchy) { cachedRect = r; cachedRectVersion = version; }
            return r;
        }
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return pr.min + pr.size * a;
    }

    /// <summary>Sets a value the rectangle's size depends on; the cached rectangles are dropped only when it differs.</summary>
    private void Resize(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            Resized();
        }
        Changed(true);
    }

    private void Resized()
    {
        base.HierarchyChanged();
        MarkStale();
    }

    internal override void HierarchyChanged()
    {
        base.HierarchyChanged();
        MarkStale();
    }

    /// <summary>This element and its subtree are placed again at the next layout, and its parents lead there.</summary>
    private void MarkStale()
    {
        subtreeStale = true;
        for (var p = parent as RectTransform; p != null && !p.descendantStale; p = p.parent as RectTransform)
            p.descendantStale = true;
    }

    private void Changed(bool sizeMayChange)
    {
        ApplySelf();
        if (sizeMayChange && batchDepth == 0) ApplyChildren();
    }

    /// <summary>Places this element's pivot from its anchors and anchored position.</summary>
    internal void ApplySelf()
    {
        var p = AnchorReference() + m_AnchoredPosition;
        applying = true;
        try { localPosition = new Vector3(p, localPosition.Z); }
        finally { applying = false; }
        placedAt = p; placedUnder = parent;
    }

    private void ApplyChildren()
    {
        foreach (var c in Children) if (c is RectTransform r) r.ApplyTree();
        CheckSize();
    }

    /// <summary>Places this element and every rect below it, and reports size changes.</summary>
    internal void ApplyTree()
    {
        subtreeStale = descendantStale = false;
        ApplySelf();
        ApplyChildren();
    }

    /// <summary>
    /// Places again what changed since it was last placed: the subtrees of elements whose rectangle changed or that
    /// moved to another parent. Everything else is where it was put, since a change made outside a layout batch is
    /// applied at once.
    /// </summary>
    internal void ApplyStale()
    {
        if (subtreeStale) { ApplyTree(); return; }
        if (!descendantStale) return;
        descendantStale = false;
        foreach (var c in Children) if (c is RectTransform r) r.ApplyStale();
    }

    private void CheckSize()
    {
        var s = rect.size;
        if (s == lastSize) return;
        bool first = float.IsNaN(lastSize.X);
        lastSize = s;
        if (first) return;
        try { sizeChanged?.Invoke(this); } catch (Exception e) { Debug.LogException(e); }
        foreach (var c in gameObject.GetComponents<IRectSizeListener>())
            try { c.OnRectTransformDimensionsChange(); } catch (Exception e) { Debug.LogException(e); }
    }

    protected override void OnPlacementChanged()
    {
        if (applying) return;
        var local = new Vector2(localPosition.X, localPosition.Y);
        if (local == placedAt && parent == placedUnder)
        {
            // Only the scale or the rotation changed. The local position may be stale (the parent was resized
            // inside a layout batch), so the anchored position is kept and applied again, not re-derived.
            ApplySelf();
            return;
        }
        // The position was set directly: keep it by moving the anchored position.
        m_AnchoredPosition = local - AnchorReference();
        placedAt = local; placedUnder = parent;
    }

    // A move that keeps the world position has already re-derived the anchored position; otherwise the
    // local layout values stay and are applied inside the new parent.
    protected override void OnParentChanged() => ApplyTree();

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var ps = ParentRect.size;
        var sd = m_SizeDelta;
        float span = (i == 0 ? ps.X * (m_AnchorMax.X - m_AnchorMin.X) : ps.Y * (m_AnchorMax.Y - m_AnchorMin.Y));
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent and sets the inset from that edge and the size along it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var amin = m_AnchorMin; var amax = m_AnchorMax; var sd = m_SizeDelta; var ap = m_AnchoredPosition;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - m_Pivot.X) : inset + size * m_Pivot.X; }
        else { amin.Y = amax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - m_Pivot.Y) : inset + size * m_Pivot.Y; }
        m_AnchorMin = amin; m_AnchorMax = amax; m_SizeDelta = sd; m_AnchoredPosition = ap;
        Resized();
        Changed(true);
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch(float inset = 0)
    {
        m_AnchorMin = Vector2.Zero; m_AnchorMax = Vector2.One;
        m_SizeDelta = new Vector2(-2 * inset, -2 * inset);
        m_AnchoredPosition = Vector2.Zero;
        Resized();
        Changed(true);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in screen pixels (y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = WorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(corners[i].X, corners[i].Y), m);
            corners[i] = new Vector3(p, 0);
        }
    }

    /// <summary>The axis-aligned bounds of the world corners, in screen pixels with y up.</summary>
    public RectF WorldRect()
    {
        var r = rect;
        var m = WorldMatrix;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return RectF.MinMax(Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
    }

    /// <summary>True when the screen point (y up) lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        var local = Vector2.Transform(screenPoint, inv);
        return rect.Contains(local);
    }

    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(screenPoint, inv);
    }

    public static RectTransform Of(GameObject go) => go.transform as RectTransform ?? go.AddComponent<RectTransform>();
}
