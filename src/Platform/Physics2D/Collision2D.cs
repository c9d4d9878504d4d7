using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics2D;

/// <summary>A solid contact as one side sees it: the other collider and the speed of this side relative to it.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; }
    public Vector2 relativeVelocity { get; }

    public Collision2D(Collider2D other, Vector2 relativeVelocity)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
    }

    public GameObject gameObject => collider.gameObject;
    public string name => collider.gameObject.name;
    public string tag => collider.gameObject.tag;
    public float relativeSpeed => relativeVelocity.Length();
}
