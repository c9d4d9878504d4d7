using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// One draw through a <see cref="ShaderProgram"/>: the rectangle in window pixels (y down) over which the
/// shader's texture coordinates run from 0 to 1, the property values, an optional main texture and, for a mesh,
/// its triangles (window pixels, three corners each). Without triangles the whole rectangle is drawn.
/// </summary>
public sealed record ShadedDraw(ShaderProgram Shader, RectF Rect, Color Tint)
{
    public IReadOnlyDictionary<string, float> Floats { get; init; } = new Dictionary<string, float>();
    public IReadOnlyDictionary<string, Color> Colors { get; init; } = new Dictionary<string, Color>();
    public Texture2D? MainTexture { get; init; }
    public Vector2[]? Triangles { get; init; }

    /// <summary>Equal when everything drawn is equal: property values and corners compared by content, so that an
    /// unchanged widget's draw of this frame equals last frame's.</summary>
    public bool Equals(ShadedDraw? other) =>
        other is not null && Shader == other.Shader && Rect == other.Rect && Tint == other.Tint && MainTexture == other.MainTexture
        && Same(Floats, other.Floats) && Same(Colors, other.Colors)
        && (Triangles == null ? other.Triangles == null : other.Triangles != null && Triangles.AsSpan().SequenceEqual(other.Triangles));

    private static bool Same<T>(IReadOnlyDictionary<string, T> a, IReadOnlyDictionary<string, T> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && EqualityComparer<T>.Default.Equals(kv.Value, v));

    public override int GetHashCode() => HashCode.Combine(Shader, Rect, Tint, Floats.Count, Triangles?.Length ?? -1);

    public float Float(string name) => Floats.TryGetValue(name, out var v) ? v : 0;
    public Color ColorOf(string name) => Colors.TryGetValue(name, out var c) ? c : Color.white;

    /// <summary>What a backend without shaders draws: the triangles, or the rectangle, in the first colour property
    /// (or the tint).</summary>
    public void DrawWithoutShader(IGraphicsBackend backend)
    {
        var c = Shader.ColorProperties.Count > 0 ? ColorOf(Shader.ColorProperties[0]) * Tint : Tint;
        if (Triangles is { } t)
        {
            for (int i = 0; i + 2 < t.Length; i += 3) backend.FillTriangle(t[i], t[i + 1], t[i + 2], c);
            return;
        }
        if (MainTexture is { } tex) backend.DrawTexture(tex, new RectF(0, 0, tex.width, tex.height), Rect, Vector2.Zero, 0, Tint);
        else backend.FillRect(Rect, c);
    }
}
