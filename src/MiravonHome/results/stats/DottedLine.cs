/*
 * Draws only whole dots, centred across the width, and nothing if the height is below one dot.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>A vertical line of round dots filling its rectangle's height.</summary>
public class DottedLine : Graphic
{
    public float dot = 6, gap = 8;

    protected override void OnDraw(UiDrawContext ctx)
    {
        var r = rectTransform.rect;
        if (r.height < dot) return;
        var m = transform.WorldMatrix;
        var c = DrawColor(ctx);
        float radius = LocalToPixels(dot / 2);
        // Centres lie dot + gap apart: a height of 40 gives 3, 17 and 31 from yMin, as 45 would
        // pass 37.
        for (float y = r.yMin + dot / 2; y <= r.yMax - dot / 2; y += dot + gap)
            ctx.Backend.FillCircle(ctx.ToScreen(Vector2.Transform(new Vector2(r.center.X, y), m)), radius, c);
    }
}
