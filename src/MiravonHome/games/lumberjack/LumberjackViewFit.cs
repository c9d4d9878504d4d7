using Platform.Graphics;

namespace MiravonHome.Games.Lumberjack;

/// <summary>
/// Keeps the whole clearing (the woodcutter, the block and the wood stack) in a window of any shape: a window
/// narrower than the scene draws back until the scene's width fits, the backdrop stretched to the taller view.
/// </summary>
public class LumberjackViewFit : Component
{
    /// <summary>Half the width the scene needs, in world units, and the view's half height at landscape.</summary>
    public const float HalfWidth = 5.4f, HalfHeight = 5;

    public SpriteView? view;
    public Transform? backdrop;

    public static float SizeFor(System.Numerics.Vector2 screen) =>
        screen.X <= 0 || screen.Y <= 0 ? HalfHeight : MathF.Max(HalfHeight, HalfWidth * screen.Y / screen.X);

    protected override void LateUpdate()
    {
        if (view == null) return;
        float size = SizeFor(Platform.Ui.UiSystem.ScreenSize);
        if (Math.Abs(view.orthographicSize - size) < 0.001f) return;
        view.orthographicSize = size;
        if (backdrop != null) backdrop.localScale = new System.Numerics.Vector3(1, size / HalfHeight, 1);
    }
}
