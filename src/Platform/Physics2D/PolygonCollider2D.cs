using System.Numerics;

namespace Platform.Physics2D;

/// <summary>A convex polygon through <see cref="points"/> (at most 8), in the collider's object space.</summary>
public class PolygonCollider2D : Collider2D
{
    private Vector2[] corners = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f) };

    public Vector2[] points { get => corners; set { corners = value; Rebuild(); } }

    protected override Vector2[] Corners() => corners;
}
