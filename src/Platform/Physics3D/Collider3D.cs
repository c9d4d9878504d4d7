using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics3D;

/// <summary>
/// The base of the 3D colliders: a shape that moves with the nearest rigid body of its object or its parents, or a
/// static shape placed by its transform when there is none (maze walls, lanes, floors). A trigger only reports
/// overlaps and pushes nothing. The shape follows the collider's values and the object's scale at every step, so a
/// size changed at run time counts from the next step.
/// </summary>
public abstract class Collider3D : Component
{
    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 center;
    public bool isTrigger;
    /// <summary>Coulomb friction; two touching colliders use the geometric mean of theirs (a frictionless wall has none).</summary>
    public float friction = 0.6f;
    /// <summary>How much of the approach speed a contact gives back (0 none, 1 all); the larger of the two counts.</summary>
    public float bounciness;

    public Rigidbody3D? attachedRigidbody => GetComponentInParent<Rigidbody3D>();

    protected internal override void OnEnable() => Physics3D.World.Add(this);
    protected internal override void OnDisable() => Physics3D.World.Remove(this);
    protected internal override void OnDestroy() => Physics3D.World.Remove(this);

    /// <summary>The shape in the world given the owning body's placement now.</summary>
    internal abstract ShapePose PoseAt(Vector3 worldCenter, Quaternion worldRotation);

    /// <summary>The shape where the transform places it.</summary>
    internal ShapePose WorldPose() => PoseAt(transform.TransformPoint(center), transform.rotation);

    /// <summary>The world bounds of the shape as placed now.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            var p = WorldPose();
            return (p.min, p.max);
        }
    }

    /// <summary>The body-space inverse inertia of a solid of this shape and <paramref name="mass"/> (principal axes).</summary>
    internal abstract Vector3 InverseInertia(float mass);

    /// <summary>The point of this collider nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var s = WorldPose();
        if (s.isSphere)
        {
            var d = p - s.center;
            return d.Length() <= s.radius ? p : s.center + Vector3.Normalize(d) * s.radius;
        }
        s.BoxSurface(p, out var surface, out _, out var dist);
        return dist <= 0 ? p : surface;
    }

    protected static Vector3 AbsScale(Vector3 s) => Vector3.Abs(s);
}
