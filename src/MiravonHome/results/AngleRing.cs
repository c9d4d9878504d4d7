using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The ring "shader" of the experience and level bars: a radial fill from the top, clockwise, driven by the
/// material's "_Angle" (degrees) and coloured from "_Color1" at the start to "_Color2" at the tip.
/// </summary>
public class AngleRing : ShapeGraphic
{
    public const string Angle = "_Angle", Color1 = "_Color1", Color2 = "_Color2";

    /// <summary>Pieces the arc is drawn in, each with its own shade of the two colours.</summary>
    public int steps = 48;

    public AngleRing()
    {
        shape = Shape.Ring;
        raycastTarget = false;
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        float angle = Math.Clamp(material.GetFloat(Angle), 0, 360);
        if (angle <= 0) return;
        var c1 = material.TryGetColor(Color1, out var a) ? a : color;
        var c2 = material.TryGetColor(Color2, out var b) ? b : c1;
        int n = Math.Max(1, (int)Math.Ceiling(steps * angle / 360));
        var keep = color;
        for (int i = 0; i < n; i++)
        {
            startAngle = angle * i / n;
            endAngle = angle * (i + 1) / n + (i < n - 1 ? 0.6f : 0);
            color = Color.Lerp(c1, c2, n == 1 ? 1 : (float)i / (n - 1));
            base.OnDraw(ctx);
        }
        color = keep;
        startAngle = 0;
        endAngle = angle;
    }
}
