using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Platform.Physics2D;

/// <summary>A disc of <see cref="radius"/> centred on the collider's object (plus its offset); the radius grows with the object's larger scale.</summary>
public class CircleCollider2D : Collider2D
{
    private float r = 0.5f;

    public float radius { get => r; set { r = value; Rebuild(); } }

    /// <summary>The disc's bounding square: what a caller asking for the corners gets.</summary>
    protected override Vector2[] Corners() => new[] { new Vector2(-r, -r), new Vector2(r, -r), new Vector2(r, r), new Vector2(-r, r) };

    private protected override Shape MakeShape(Matrix3x2 toBody)
    {
        var centre = Vector2.Transform(Shift, toBody);
        // The scale of the collider's space in the body's: the longer of the two axes.
        float scale = MathF.Max(new Vector2(toBody.M11, toBody.M12).Length(), new Vector2(toBody.M21, toBody.M22).Length());
        return new CircleShape(r * scale, density) { Position = Physics2D.A(centre) };
    }
}
