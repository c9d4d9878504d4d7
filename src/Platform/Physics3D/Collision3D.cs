using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics3D;

/// <summary>A solid contact as one side sees it: the other collider, the velocity of this side relative to it going
/// into the step, and where the two touch (the normal points from this side to the other).</summary>
public sealed class Collision3D
{
    public Collider3D collider { get; }
    public Vector3 relativeVelocity { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }

    public Collision3D(Collider3D other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
        this.normal = normal;
    }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody3D? rigidbody => collider.attachedRigidbody;
    public string name => collider.gameObject.name;
    public string tag => collider.gameObject.tag;
    public float relativeSpeed => relativeVelocity.Length();
}
