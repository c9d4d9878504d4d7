using System.Numerics;

namespace Platform.Physics3D;

/// <summary>A sphere of <see cref="radius"/> about the collider's centre; the object's largest scale sizes it.</summary>
public class SphereCollider3D : Collider3D
{
    public float radius = 0.5f;

    private float WorldRadius()
    {
        var s = Vector3.Abs(transform.lossyScale);
        return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    internal override ShapePose PoseAt(Vector3 worldCenter, Quaternion worldRotation) => ShapePose.Sphere(worldCenter, WorldRadius());

    /// <summary>A solid ball: I = 2/5·m·r².</summary>
    internal override Vector3 InverseInertia(float mass)
    {
        float r = WorldRadius();
        float i = 0.4f * mass * r * r;
        return new Vector3(i > 1e-9f ? 1 / i : 0);
    }
}
