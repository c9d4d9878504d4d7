/*
 * Gives the physics world a scaled box's pose and inverse inertia, taking absolute sizes so
 * mirrored scales work.
 */
using System.Numerics;

namespace Platform.Physics3D;

/// <summary>A box of <see cref="size"/> about the collider's centre, turned with its object.</summary>
public class BoxCollider3D : Collider3D
{
    public Vector3 size = Vector3.One;

    internal override ShapePose PoseAt(Vector3 worldCenter, Quaternion worldRotation) =>
        ShapePose.Box(worldCenter, worldRotation, Vector3.Abs(size * transform.lossyScale) / 2);

    internal override Vector3 InverseInertia(float mass)
    {
        var s = Vector3.Abs(size * transform.lossyScale);
        var x2 = s * s;
        // Solid box inertia: a unit cube of mass 6 gets 1 per axis.
        var i = new Vector3(x2.Y + x2.Z, x2.X + x2.Z, x2.X + x2.Y) * (mass / 12f);
        return new Vector3(Inv(i.X), Inv(i.Y), Inv(i.Z));
    }

    /// <summary>
    /// Vanishing inertia yields 0, avoiding a division by zero.
    /// </summary>
    private static float Inv(float v) => v > 1e-9f ? 1 / v : 0;
}
