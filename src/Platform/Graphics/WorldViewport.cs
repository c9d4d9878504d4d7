using Platform.Ui;

namespace Platform.Graphics;

/// <summary>
/// Puts the world layer at this place of the canvas, so that canvas content before it (a backdrop) lies beneath the
/// world and content after it (menus, pop-ups) above. Without an active viewport the world is drawn beneath every canvas.
/// </summary>
public sealed class WorldViewport : Graphic
{
    internal static bool AnyActive()
    {
        foreach (var v in WorldDrawing.Viewports) if (v.isActiveAndEnabled) return true;
        return false;
    }

    protected internal override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (!WorldDrawing.Viewports.Contains(this)) WorldDrawing.Viewports.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        WorldDrawing.Viewports.Remove(this);
    }

    protected override void OnDraw(UiDrawContext ctx) => WorldDrawing.DrawAll(ctx.Backend);
}
