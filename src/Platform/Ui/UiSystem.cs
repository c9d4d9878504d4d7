using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Runs the UI of the current runtime: layout of every root canvas in the frame's layout step, drawing in the
/// draw step (when a drawing backend is set), and pointer events right after input is read at the frame's start.
/// </summary>
public static class UiSystem
{
    private static readonly Ambient<Runtime?> hookedValue = new();
    private static ref Runtime? hooked => ref hookedValue.Value;
    private static readonly Ambient<List<Canvas>> canvasesValue = new(static () => new());
    private static List<Canvas> canvases => canvasesValue.Value;
    private static readonly Ambient<bool> pointerHookedValue = new();
    private static ref bool pointerHooked => ref pointerHookedValue.Value;

    /// <summary>The drawing backend; none in plain tests (layout and events still run).</summary>
    private static readonly Ambient<IGraphicsBackend?> backendValue = new();
    public static IGraphicsBackend? Backend { get => backendValue.Value; set => backendValue.Value = value; }

    /// <summary>The window size used when no backend is set.</summary>
    private static readonly Ambient<Vector2> headlessScreenSizeValue = new(static () => new(1920, 1080));
    public static Vector2 HeadlessScreenSize { get => headlessScreenSizeValue.Value; set => headlessScreenSizeValue.Value = value; }

    public static Vector2 ScreenSize =>
        Backend is { ScreenWidth: > 0, ScreenHeight: > 0 } b ? new Vector2(b.ScreenWidth, b.ScreenHeight) : HeadlessScreenSize;

    public static void EnsureAttached()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null || rt == hooked) return;
        hooked = rt;
        canvases.Clear();
        EventSystem.ResetForRuntime();
        rt.Layout += RunLayout;
        rt.Draw += RunDraw;
        Platform.Input.Input.EnsureAttached();
        if (!pointerHooked)
        {
            pointerHooked = true;
            Platform.Input.Input.Polled += () => { if (Runtime.CurrentOrNull == hooked) EventSystem.ProcessFrame(); };
        }
    }

    internal static void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal static void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Root canvases in drawing order (lowest sorting order first, then the order they appeared).</summary>
    public static IReadOnlyList<Canvas> RootCanvases() =>
        // OrderBy is a stable sort: canvases of one sorting order keep the order they appeared in.
        canvases.Where(c => !c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas).OrderBy(c => c.sortingOrder).ToList();

    /// <summary>Everything drawn on its own, bottom first: root canvases and the nested canvases that override
    /// sorting, by sorting order, otherwise in the order they come in the hierarchy.</summary>
    internal static List<Canvas> DrawOrder() => new(DrawOrderInto(new List<Canvas>(), new List<Canvas>(), new List<Canvas>()));

    /// <summary>The lists a frame's drawing reuses, so that a steady frame allocates nothing.</summary>
    private sealed class DrawScratch
    {
        public readonly List<Canvas> Order = new(), Roots = new(), Overrides = new();
        public readonly List<Canvas> RaycastOrder = new(), RaycastRoots = new(), RaycastOverrides = new(), LayoutRoots = new();
        public readonly List<RaycastResult> Hits = new();
        public UiDrawContext? Context;
    }

    private static readonly Ambient<DrawScratch> scratchValue = new(static () => new());

    /// <summary>Each root followed by the canvases that override sorting beneath it, the whole sorted by sorting order
    /// with ties kept in that sequence (a stable sort done by insertion).</summary>
    private static List<Canvas> DrawOrderInto(List<Canvas> order, List<Canvas> roots, List<Canvas> overrides)
    {
        order.Clear();
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            InsertStable(roots, c, roots.Count);
        }
        for (int r = 0; r < roots.Count; r++)
        {
            InsertStable(order, roots[r], order.Count);
            overrides.Clear();
            CollectOverrides(roots[r].transform, overrides, true);
            for (int k = 0; k < overrides.Count; k++) InsertStable(order, overrides[k], order.Count);
        }
        return order;
    }

    /// <summary>Puts <paramref name="c"/> into the sorted first <paramref name="count"/> items, after every item of
    /// the same or a lower sorting order.</summary>
    private static void InsertStable(List<Canvas> list, Canvas c, int count)
    {
        int at = count;
        while (at > 0 && list[at - 1].sortingOrder > c.sortingOrder) at--;
        list.Insert(at, c);
    }

    private static void CollectOverrides(Transform t, List<Canvas> list, bool start)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (!start && IsOverride(t)) list.Add(t.gameObject.GetComponent<Canvas>()!);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectOverrides(children[i], list, false);
    }

    private static bool IsOverride(Transform t) =>
        t.gameObject.GetComponent<Canvas>() is { overrideSorting: true } c && c.enabled && !c.isRootCanvas;

    public static void RunLayout()
    {
        var roots = scratchValue.Value.LayoutRoots;
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) InsertStable(roots, c, roots.Count);
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            try
            {
                c.FitToScreen();
                LayoutRebuilder.Rebuild(c.rectTransform);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void RunDraw()
    {
        var b = Backend;
        if (b == null) return;
        DrawAll(b);
    }

    /// <summary>Draws every root canvas with <paramref name="backend"/>.</summary>
    public static void DrawAll(IGraphicsBackend backend)
    {
        var scratch = scratchValue.Value;
        var ctx = scratch.Context;
        if (ctx == null || ctx.Backend != backend) scratch.Context = ctx = new UiDrawContext(backend, 0);
        ctx.ScreenHeight = ScreenSize.Y;
        // The 3D scene lies beneath everything else, the scene's 2D world (sprites, particles) beneath every canvas.
        Platform.Graphics.World3D.DrawAll(backend);
        Platform.Graphics.WorldDrawing.DrawBeneathCanvases(backend);
        var order = DrawOrderInto(scratch.Order, scratch.Roots, scratch.Overrides);
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            float alpha = c.isRootCanvas || c.transform.parent == null ? 1 : CanvasGroup.Effective(c.transform.parent).alpha;
            try { DrawNode(c.transform, ctx, alpha, true); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void DrawNode(Transform t, UiDrawContext ctx, float alpha, bool start = false)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        if (!start && IsOverride(t)) return; // drawn in its own turn
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { enabled: true, IsDestroyed: false } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        if (alpha <= 0.001f) return;
        ctx.Alpha = alpha;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic gr && gr.enabled && !gr.IsDestroyed)
            {
                try { gr.DrawNow(ctx); }
                catch (Exception e) { Debug.LogException(e); }
                ctx.Alpha = alpha;
            }
        }
        int clips = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Mask m && m.enabled) { ctx.Backend.PushClip(ctx.ToScreen(m.rectTransform.WorldRect())); clips++; }
            else if (c is RectMask2D r && r.enabled) { ctx.Backend.PushClip(ctx.ToScreen(r.ClipWorldRect())); clips++; }
        }
        try
        {
            // By index: a child added or removed while drawing is met or missed, never an error.
            var children = t.Children;
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], ctx, alpha, false);
        }
        finally
        {
            for (int i = 0; i < clips; i++) ctx.Backend.PopClip();
        }
    }

    /// <summary>Every raycast target under <paramref name="screenPoint"/> (pixels, y up), topmost first,
    /// skipping targets whose canvas groups do not block raycasts and targets clipped away by masks.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        RaycastInto(screenPoint, hits);
        return hits;
    }

    /// <summary>The topmost raycast target under the point (default when none): asked on every frame for the pointer.</summary>
    internal static RaycastResult RaycastTop(Vector2 screenPoint)
    {
        var hits = scratchValue.Value.Hits;
        RaycastInto(screenPoint, hits);
        var top = hits.Count > 0 ? hits[0] : default;
        hits.Clear();
        return top;
    }

    private static void RaycastInto(Vector2 screenPoint, List<RaycastResult> hits)
    {
        hits.Clear();
        var scratch = scratchValue.Value;
        int order = 0;
        var canvases = DrawOrderInto(scratch.RaycastOrder, scratch.RaycastRoots, scratch.RaycastOverrides);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.GetComponent<GraphicRaycaster>() is { enabled: false }) continue;
            bool blocks = c.isRootCanvas || c.transform.parent == null || CanvasGroup.Effective(c.transform.parent).blocksRaycasts;
            Collect(c.transform, screenPoint, blocks, hits, ref order, c, true);
        }
        hits.Reverse();
    }

    private static void Collect(Transform t, Vector2 p, bool blocks, List<RaycastResult> hits, ref int order, Canvas canvas, bool start = false)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        if (!start && IsOverride(t)) return;
        foreach (var c in go.Components)
            if (c is CanvasGroup { enabled: true, IsDestroyed: false } g) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        foreach (var c in go.Components)
        {
            if (c is Graphic gr && gr.enabled && gr.raycastTarget && blocks && !gr.IsDestroyed)
            {
                order++;
                if (gr.Raycast(p)) hits.Add(new RaycastResult { gameObject = go, graphic = gr, screenPosition = p, depth = order, canvas = canvas });
            }
        }
        foreach (var c in go.Components)
        {
            // a mask hides whatever of its subtree lies outside it, for hits as for drawing
            if (c is Mask m && m.enabled && !m.rectTransform.ContainsScreenPoint(p)) return;
            if (c is RectMask2D r && r.enabled && !r.ClipWorldRect().Contains(p)) return;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], p, blocks, hits, ref order, canvas);
    }
}
