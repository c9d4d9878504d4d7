namespace MiravonHome.Sensors;

/// <summary>
/// A quaternion (w, x, y, z) as a value, for the per-sample angle path, which must not allocate. Its operations do
/// the same arithmetic, in the same order, as the array operations of <see cref="Filter"/>, so both give the same
/// bits.
/// </summary>
public readonly record struct QuatF(float w, float x, float y, float z)
{
    public static readonly QuatF Identity = new(1, 0, 0, 0);

    public static QuatF From(float[] q) => new(q[0], q[1], q[2], q[3]);

    public float[] ToArray() => new[] { w, x, y, z };

    public QuatF Conj() => new(w, -x, -y, -z);

    /// <summary>The Hamilton product a ⊗ b.</summary>
    public static QuatF Prod(in QuatF a, in QuatF b) => new(
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z,
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w);

    /// <summary>The quaternion of the rotation matrix with rows (r00 r01 r02), (r10 r11 r12), (r20 r21 r22), taken
    /// from its largest diagonal combination (ties go to the later case).</summary>
    public static QuatF FromDcm(float r00, float r01, float r02, float r10, float r11, float r12, float r20, float r21, float r22)
    {
        float t0 = 1 + r00 + r11 + r22;
        float t1 = 1 + r00 - r11 - r22;
        float t2 = 1 - r00 + r11 - r22;
        float t3 = 1 - r00 - r11 + r22;
        float w, x, y, z, s;
        if (t0 > t3 && t0 > t1 && t0 > t2)
        {
            w = MathF.Sqrt(t0) / 2; s = 4 * w;
            x = (r21 - r12) / s; y = (r02 - r20) / s; z = (r10 - r01) / s;
        }
        else if (t2 < t1 && t3 < t1)
        {
            x = MathF.Sqrt(t1) / 2; s = 4 * x;
            w = (r21 - r12) / s; y = (r10 + r01) / s; z = (r02 + r20) / s;
        }
        else if (t3 < t2)
        {
            y = MathF.Sqrt(t2) / 2; s = 4 * y;
            w = (r02 - r20) / s; x = (r10 + r01) / s; z = (r21 + r12) / s;
        }
        else
        {
            z = MathF.Sqrt(t3) / 2; s = 4 * z;
            w = (r10 - r01) / s; x = (r02 + r20) / s; y = (r21 + r12) / s;
        }
        return new QuatF(w, x, y, z);
    }
}
