using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// A 3D scene ready to draw: the camera, the lit triangles (three world-space corners and their colours each) and
/// what each drawn object was, with the lights it was lit by. The headless backend records it as it is.
/// </summary>
public sealed class Scene3DFrame
{
    public required Scene3DCamera Camera { get; init; }
    /// <summary>The camera's background, filling the window beneath the scene.</summary>
    public Color Background { get; init; } = Color.black;
    public required Vector3[] Positions { get; init; }
    public required Color[] Colors { get; init; }
    public required IReadOnlyList<Scene3DItem> Items { get; init; }
    public required IReadOnlyList<(LightType3D type, Color color, float intensity, float spotAngle)> Lights { get; init; }

    public Scene3DItem? Item(string name) => Items.FirstOrDefault(i => i.Name == name);

    /// <summary>True when both frames draw the same pixels: the same camera, background, corners and colours.</summary>
    public bool SameAs(Scene3DFrame other) =>
        ReferenceEquals(this, other) || Camera == other.Camera && Background == other.Background
        && Positions.AsSpan().SequenceEqual(other.Positions) && Colors.AsSpan().SequenceEqual(other.Colors);

    /// <summary>The nearest distance drawn in front of the eye (the window's perspective starts there).</summary>
    public const float NearPlane = 0.01f;

    /// <summary>
    /// The part of a <paramref name="width"/> × <paramref name="height"/> window the triangles can cover, seen through
    /// the camera's perspective (vertical field of view, the window's aspect), grown by two pixels; the whole window
    /// when a corner lies behind the near plane or the view can't be made. Around it the frame shows only its
    /// background.
    /// </summary>
    public RectF ScreenBounds(float width, float height)
    {
        var screen = new RectF(0, 0, width, height);
        var p = Positions;
        if (p.Length == 0) return default;
        var c = Camera;
        if (width <= 0 || height <= 0 || !(c.FieldOfView is > 0 and < 180) || (c.Target - c.Position).LengthSquared() <= 0) return screen;
        // As the window draws it: z mirrored into OpenGL's, which points out of the screen.
        static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
        var view = Matrix4x4.CreateLookAt(M(c.Position), M(c.Target), M(c.Up));
        float t = MathF.Tan(c.FieldOfView * 0.5f * MathF.PI / 180);
        float aspect = width / height;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in p)
        {
            var e = Vector3.Transform(M(w), view);
            // The camera looks down its -z: a corner at or behind the near plane can reach any part of the window.
            if (-e.Z <= NearPlane || !float.IsFinite(e.Z)) return screen;
            float nx = e.X / (-e.Z * t * aspect), ny = e.Y / (-e.Z * t);
            float sx = (nx + 1) * 0.5f * width, sy = (1 - ny) * 0.5f * height;
            x0 = Math.Min(x0, sx); x1 = Math.Max(x1, sx); y0 = Math.Min(y0, sy); y1 = Math.Max(y1, sy);
        }
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1)) return screen;
        return RectF.MinMax(x0 - 2, y0 - 2, x1 + 2, y1 + 2).Intersect(screen);
    }
}
