using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// The orthographic view of the world layer: centred on its object's position, <see cref="orthographicSize"/> world
/// units from the centre to the top edge of the window, y up. It fills the window with its background colour first.
/// </summary>
public sealed class SpriteView : Component
{
    public float orthographicSize = 5;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public bool clearBackground = true;

    /// <summary>The first enabled view on an active object.</summary>
    public static SpriteView? main
    {
        get
        {
            foreach (var v in WorldDrawing.Views) if (v.isActiveAndEnabled) return v;
            return null;
        }
    }

    protected internal override void OnEnable() { if (!WorldDrawing.Views.Contains(this)) WorldDrawing.Views.Add(this); }
    protected internal override void OnDisable() => WorldDrawing.Views.Remove(this);

    private static Vector2 Screen => Ui.UiSystem.ScreenSize;

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.Y / (2 * MathF.Max(0.0001f, orthographicSize));

    /// <summary>A world point in window pixels (y down, origin top left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float k = pixelsPerUnit;
        return new Vector2(Screen.X / 2 + (world.X - c.X) * k, Screen.Y / 2 - (world.Y - c.Y) * k);
    }

    /// <summary>A window point (pixels, y down) in the world plane z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = transform.position;
        float k = pixelsPerUnit;
        return new Vector3(c.X + (screen.X - Screen.X / 2) / k, c.Y - (screen.Y - Screen.Y / 2) / k, 0);
    }

    internal void DrawBackground(IGraphicsBackend backend)
    {
        if (clearBackground) backend.FillRect(new RectF(0, 0, Screen.X, Screen.Y), backgroundColor);
    }
}
