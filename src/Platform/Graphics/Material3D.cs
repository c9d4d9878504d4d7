using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// How a 3D surface is drawn: its shader and named properties the games set at run time — colours ("_Color", the
/// surface's own, and "_EmissionColor") and floats ("_Glossiness", "_Emission", "_Alpha" …). A shader reads only the
/// names it knows; the others are kept. Renderers copy a shared material before changing it for themselves.
/// </summary>
public sealed class Material3D
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public string name = "";
    public Shader3D shader;

    public Material3D(Shader3D? shader = null) => this.shader = shader ?? Shader3D.Standard;

    public Material3D(Material3D source)
    {
        name = source.name;
        shader = source.shader;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public void SetFloat(string property, float value) => floats[property] = value;
    public void SetColor(string property, Color value) => colors[property] = value;
    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property);

    /// <summary>The float of that name, or <paramref name="fallback"/> when none was set.</summary>
    public float GetFloat(string property, float fallback = 0) => floats.TryGetValue(property, out var v) ? v : fallback;

    /// <summary>The colour of that name; white for "_Color", clear for any other name that was never set.</summary>
    public Color GetColor(string property) =>
        colors.TryGetValue(property, out var c) ? c : property == "_Color" ? Color.white : Color.clear;

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;

    internal static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
