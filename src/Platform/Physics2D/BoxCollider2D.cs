using System.Numerics;

namespace Platform.Physics2D;

/// <summary>A rectangle of <see cref="size"/> centred on the collider's object (plus its offset).</summary>
public class BoxCollider2D : Collider2D
{
    private Vector2 extent = Vector2.One;

    public Vector2 size { get => extent; set { extent = value; Rebuild(); } }

    protected override Vector2[] Corners()
    {
        var h = extent / 2;
        return new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
    }
}
