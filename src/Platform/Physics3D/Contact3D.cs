using System.Numerics;

namespace Platform.Physics3D;

/// <summary>One contact point between two colliders during a sub-step, with what the solver accumulated on it.</summary>
internal sealed class Contact3D
{
    public Collider3D a = null!, b = null!;
    public Rigidbody3D? ba, bb;
    public Vector3 point;
    /// <summary>From a to b.</summary>
    public Vector3 normal;
    public float separation;
    public float friction, bounce;
    public Vector3 ra, rb;
    public float normalMass;
    public float normalImpulse;
    public Vector3 tangentImpulse;
    public float target;
}
