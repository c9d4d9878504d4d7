/*
 * Draws one shape into the widget's rectangle through the backend, in screen pixels. OnDraw first
 * works out the screen rectangle and the fill and outline colours, then the shape field picks the
 * branch that issues the backend calls. Lengths set in local units go through LocalToPixels before
 * they meet pixel sizes.
 */
using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>
/// A widget shape drawn from primitives: rectangle with rounded corners, circle, ring or ring sector, each
/// filled (optionally with a gradient) and/or outlined.
/// </summary>
public class ShapeGraphic : Graphic
{
    public enum Shape { Rectangle, Circle, Ring }

    public Shape shape = Shape.Rectangle;
    public float cornerRadius;
    public bool fill = true;
    public float outlineThickness;
    public Color outlineColor = Color.black;
    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float ringThickness = 0.2f;
    /// <summary>Ring sector in degrees, clockwise from the top.</summary>
    public float startAngle, endAngle = 360;
    public bool useGradient;
    public Color gradientTo = Color.white;
    public bool gradientVertical = true;

    protected override void OnDraw(UiDrawContext ctx)
    {
        var c = DrawColor(ctx);
        var r = ScreenRectOf(ctx, rectTransform.rect);
        var oc = outlineColor * Tint;
        // The outline does not go through DrawColor, so tint and the context's alpha are applied
        // to it by hand.
        oc = oc with { a = oc.a * ctx.Alpha };
        var b = ctx.Backend;
        switch (shape)
        {
            case Shape.Rectangle:
                {
                    // Capped at half the shorter side so that opposite corners cannot overlap: a
                    // 30 pixel radius on a 100 by 40 rectangle becomes 20.
                    float rad = Math.Min(LocalToPixels(cornerRadius), Math.Min(r.width, r.height) / 2);
                    if (fill && c.a > 0)
                    {
                        if (useGradient) b.FillGradient(r, c, (gradientTo * Tint) with { a = gradientTo.a * ctx.Alpha }, gradientVertical);
                        else if (rad > 0) b.FillRoundedRect(r, rad, c);
                        else FillLocalRect(ctx, rectTransform.rect, c);
                    }
                    if (outlineThickness > 0 && oc.a > 0)
                    {
                        float t = LocalToPixels(outlineThickness);
                        if (rad > 0) b.DrawRoundedRectOutline(r, rad, t, oc); else b.DrawRectOutline(r, t, oc);
                    }
                    break;
                }
            case Shape.Circle:
                {
                    // The shorter side sets the diameter, so a 60 by 40 rectangle holds a centred
                    // circle of radius 20.
                    float rad = Math.Min(r.width, r.height) / 2;
                    if (fill && c.a > 0) b.FillCircle(r.center, rad, c);
                    if (outlineThickness > 0 && oc.a > 0)
                    {
                        float t = LocalToPixels(outlineThickness);
                        // The outline grows inwards from the edge; a thickness beyond the radius
                        // gives inner radius 0, a full disc.
                        b.FillRing(r.center, Math.Max(0, rad - t), rad, 0, 360, oc);
                    }
                    break;
                }
            case Shape.Ring:
                {
                    float rad = Math.Min(r.width, r.height) / 2;
                    // With radius 50 and thickness 0.2 the inner radius is 40; the clamp keeps it
                    // between 0 and the radius.
                    float inner = rad * (1 - Math.Clamp(ringThickness, 0, 1));
                    // Subtracting 90 moves the zero angle from the top to the right, so the
                    // default 0 to 360 is passed as -90 to 270. An empty or backward sector draws
                    // nothing.
                    if (c.a > 0 && endAngle > startAngle) b.FillRing(r.center, inner, rad, startAngle - 90, endAngle - 90, c);
                    break;
                }
        }
    }
}
