using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// Draws the time bar from its material: "_Fill" (the part of the set left, 0..1) is the width of the child "fill",
/// "_Color2" its colour. The pages write only the material, as they would to a bar shader.
/// </summary>
public class TimeBarView : Component
{
    public RectTransform? fill;
    public Graphic? fillGraphic;
    public Graphic? source;

    protected override void LateUpdate()
    {
        var mat = source?.material;
        if (mat == null || fill == null) return;
        float f = Math.Clamp(mat.TryGetFloat("_Fill", out var v) ? v : 1, 0, 1);
        fill.anchorMax = new Vector2(f, 1);
        if (fillGraphic != null && mat.TryGetColor("_Color2", out var c)) fillGraphic.color = c;
    }
}
