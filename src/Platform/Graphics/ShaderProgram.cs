namespace Platform.Graphics;

/// <summary>
/// A fragment shader of ours with the named properties it reads. The Raylib backend compiles
/// <see cref="FragmentSource"/> (GLSL 330, with the inputs of Raylib's default vertex shader: fragTexCoord 0..1
/// across the drawn rectangle, fragColor, texture0, colDiffuse) and sets each property as a uniform of the same
/// name; the headless backend records the values. A colour missing from the material is white, a float 0.
/// </summary>
public sealed class ShaderProgram
{
    public string Name { get; }
    public string FragmentSource { get; }
    public IReadOnlyList<string> FloatProperties { get; }
    public IReadOnlyList<string> ColorProperties { get; }
    /// <summary>Whether the material's "_MainTex" is drawn through the shader.</summary>
    public bool UsesMainTexture { get; }

    public ShaderProgram(string name, string fragmentSource, IReadOnlyList<string> floats, IReadOnlyList<string> colors, bool usesMainTexture = false)
    {
        Name = name;
        FragmentSource = fragmentSource;
        FloatProperties = floats;
        ColorProperties = colors;
        UsesMainTexture = usesMainTexture;
    }

    public override string ToString() => Name;
}
