using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics3D;

/// <summary>The first collider a ray met: where, how far along the ray, and the surface normal there.</summary>
public struct RaycastHit3D
{
    public Collider3D collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
    public readonly string tag => collider.gameObject.tag;
    public readonly Rigidbody3D? rigidbody => collider.attachedRigidbody;
}
