using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// The scene's world layer: every enabled <see cref="IWorldDrawable"/> (sprites, particles) drawn through the first
/// active <see cref="SpriteView"/>, lowest sorting order first and, within one order, in the order they were enabled.
/// It is drawn before the canvases, so the UI stays on top. Nothing is drawn without a view.
/// </summary>
public static class WorldDrawing
{
    private static readonly Ambient<List<IWorldDrawable>> drawablesValue = new(static () => new());
    private static readonly Ambient<List<SpriteView>> viewsValue = new(static () => new());
    private static readonly Ambient<Runtime?> ownerValue = new();
    private static List<IWorldDrawable> drawables { get { Own(); return drawablesValue.Value; } }
    internal static List<SpriteView> Views { get { Own(); return viewsValue.Value; } }
    private static readonly Ambient<List<WorldViewport>> viewportsValue = new(static () => new());
    internal static List<WorldViewport> Viewports { get { Own(); return viewportsValue.Value; } }

    // The lists belong to one runtime: a new runtime starts with an empty world.
    private static void Own()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == ownerValue.Value) return;
        ownerValue.Value = rt;
        drawablesValue.Value.Clear();
        viewsValue.Value.Clear();
        viewportsValue.Value.Clear();
    }

    internal static void Add(IWorldDrawable d) { if (!drawables.Contains(d)) drawables.Add(d); }
    internal static void Remove(IWorldDrawable d) => drawables.Remove(d);

    /// <summary>The drawables in the order they are drawn.</summary>
    public static IReadOnlyList<IWorldDrawable> DrawOrder() =>
        drawables.Where(d => d is not Component c || c.isActiveAndEnabled).OrderBy(d => d.sortingOrder).ToList();

    /// <summary>Draws the world beneath the canvases, unless a <see cref="WorldViewport"/> places it inside one.</summary>
    internal static void DrawBeneathCanvases(IGraphicsBackend backend)
    {
        if (!WorldViewport.AnyActive()) DrawAll(backend);
    }

    public static void DrawAll(IGraphicsBackend backend)
    {
        var view = SpriteView.main;
        if (view == null) return;
        view.DrawBackground(backend);
        foreach (var d in DrawOrder())
        {
            try { d.DrawWorld(backend, view); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
