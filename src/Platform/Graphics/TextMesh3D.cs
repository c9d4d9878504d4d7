using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// Text standing in the 3D scene at its object's place, facing the camera, <see cref="characterSize"/> world units
/// tall and centred on the place; it is drawn after the scene's meshes and shrinks with distance.
/// </summary>
public sealed class TextMesh3D : Component
{
    public string text = "";
    public float characterSize = 1;
    public Color color = Color.white;

    protected internal override void OnEnable() => World3D.Add(this);
    protected internal override void OnDisable() => World3D.Remove(this);

    internal void Draw(IGraphicsBackend backend, Camera3D camera)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = camera.WorldToScreenPoint(transform.position);
        if (p.Z <= camera.nearClipPlane) return;
        var top = camera.WorldToScreenPoint(transform.position + camera.transform.up * characterSize * transform.lossyScale.Y);
        float size = MathF.Abs(p.Y - top.Y);
        if (size < 2) return;
        var font = Graphics.DefaultFont;
        backend.EnsureGlyphs(font, text);
        var extent = backend.MeasureText(font, text, size, 0);
        backend.DrawText(font, text, new Vector2(p.X - extent.X / 2, p.Y - extent.Y / 2), size, 0, color);
    }
}
