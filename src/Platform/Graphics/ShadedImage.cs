using Platform.Ui;

namespace Platform.Graphics;

/// <summary>
/// A rectangle drawn by the shader its material names (<see cref="Material.shaderName"/>, one of
/// <see cref="Shaders"/>), the shader's properties read from the material by name ("_Fill", "_Color1",
/// "_c1Radius", "_BackCol", "_MainTex"…). With a shader name that is none of ours it draws nothing.
/// </summary>
public class ShadedImage : Graphic
{
    /// <summary>The draw of <paramref name="shader"/> over <paramref name="screenRect"/> with the material's values.</summary>
    public static ShadedDraw DrawOf(ShaderProgram shader, Material material, RectF screenRect, Color tint)
    {
        var floats = new Dictionary<string, float>();
        foreach (var f in shader.FloatProperties) floats[f] = material.GetFloat(f);
        var colors = new Dictionary<string, Color>();
        foreach (var c in shader.ColorProperties) colors[c] = material.GetColor(c);
        return new ShadedDraw(shader, screenRect, tint)
        {
            Floats = floats,
            Colors = colors,
            MainTexture = shader.UsesMainTexture ? material.mainTexture : null,
        };
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var shader = Shaders.Find(material.shaderName);
        if (shader == null) return;
        var tint = DrawColor(ctx);
        if (tint.a <= 0) return;
        ctx.Backend.DrawShaded(DrawOf(shader, material, ScreenRectOf(ctx, rectTransform.rect), tint));
    }
}
