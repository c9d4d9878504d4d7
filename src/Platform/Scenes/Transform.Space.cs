using System.Numerics;

namespace Platform.Scenes;

/// <summary>The 3D side of a placement: rotations about x and y, world matrices and point conversions.</summary>
public partial class Transform
{
    private float localRotX, localRotY;

    private const float Deg = MathF.PI / 180f;

    /// <summary>Degrees about x, y and z; a rotation turns about z first, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        get => new(localRotX, localRotY, localRotZ);
        set
        {
            localRotX = value.X;
            localRotY = value.Y;
            localRotZ = value.Z;
            OnPlacementChanged();
        }
    }

    public Quaternion localRotation
    {
        get => FromEuler(localRotX, localRotY, localRotZ);
        set => SetLocalRotation(value);
    }

    /// <summary>The world rotation, the parents' rotations composed.</summary>
    public Quaternion rotation
    {
        get => parentTransform == null ? localRotation : parentTransform.rotation * localRotation;
        set => SetLocalRotation(parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = FromEuler(value.X, value.Y, value.Z);
    }

    /// <summary>True when this object or a parent turns about x or y: its placement needs the 3D matrices.</summary>
    public bool Chain3D => localRotX != 0 || localRotY != 0 || (parentTransform?.Chain3D ?? false);

    public Matrix4x4 localMatrix4 =>
        Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPos);

    public Matrix4x4 localToWorldMatrix => parentTransform == null ? localMatrix4 : localMatrix4 * parentTransform.localToWorldMatrix;

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>A direction turned by the world rotation (scale left out).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public Vector3 forward => TransformDirection(Vector3.UnitZ);
    public Vector3 up => TransformDirection(Vector3.UnitY);
    public Vector3 right => TransformDirection(Vector3.UnitX);

    /// <summary>Sets both the world position and rotation.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Turns by <paramref name="degrees"/> (x, y, z) about the object's own axes.</summary>
    public void Rotate(Vector3 degrees) => localRotation = localRotation * FromEuler(degrees.X, degrees.Y, degrees.Z);

    private void SetLocalRotation(Quaternion q)
    {
        var e = ToEuler(q);
        localRotX = e.X;
        localRotY = e.Y;
        localRotZ = e.Z;
        OnPlacementChanged();
    }

    /// <summary>The rotation of Euler angles in degrees, turning about z, then x, then y.</summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg);

    /// <summary>Euler angles in degrees of a rotation, in the order of <see cref="FromEuler"/>; x lies in −90…90.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrices: M = Rz·Rx·Ry; the x angle is read from the (z row, y column) term.
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Clean(x / Deg), Clean(y / Deg), Clean(z / Deg));
    }

    private static float Clean(float degrees) => MathF.Abs(degrees) < 1e-4f ? 0 : degrees;
}
