namespace MiravonHome.Sensors;

/// <summary>
/// Base of the orientation fusion filters, and the sensor core's quaternion, rotation-matrix and Euler operations.
/// Quaternions are float arrays (w, x, y, z) with Hamilton products; vectors are float arrays of three; a rotation
/// matrix is three rows of three. Every operation returns a new array and leaves its arguments alone
/// (except <see cref="eulerFromQuatDeg"/>, which scales the array it gets from <see cref="eulerFromQuatRad"/>).
/// </summary>
public abstract class Filter
{
    public const float rad2Deg = 57.295776f;

    /// <summary>Kept for callers; the filters read <see cref="mSamplePeriod"/>.</summary>
    public float samplePeriod { get; set; }
    protected float[] mQuaternion = { 1, 0, 0, 0 };
    protected float mSamplePeriod;

    protected Filter(float samplePeriod)
    {
        mSamplePeriod = samplePeriod;
        this.samplePeriod = samplePeriod;
    }

    /// <summary>The filter's orientation estimate. The array is replaced, never changed, on every update.</summary>
    public float[] quaternion => mQuaternion;
    public float[] euler => quatToEulerDeg(quatConj(mQuaternion));

    public void update(float[] acc, float[] gyro) => updateImu(acc, gyro);
    public void update(float[] acc, float[] gyro, float[] mag) => updateAhrs(acc, gyro, mag);

    public abstract void updateAhrs(float[] acc, float[] gyro, float[] mag);
    public abstract void updateImu(float[] acc, float[] gyro);
    public abstract void reset();

    // ---- vectors ----

    public static float norm(float[] v)
    {
        double s = 0;
        foreach (var e in v) s += (double)e * e;
        return (float)Math.Sqrt(s);
    }

    public static float[] v_cross(float[] a, float[] b) => new[]
    {
        a[1] * b[2] - a[2] * b[1],
        a[2] * b[0] - a[0] * b[2],
        a[0] * b[1] - a[1] * b[0],
    };

    public static float v_dot(float[] a, float[] b) => a[0] * b[0] + a[1] * b[1] + a[2] * b[2];

    public static float[] v_scale(float[] v, float n) => new[] { v[0] * n, v[1] * n, v[2] * n };

    public static float[] v_add(float[] a, float[] b) => new[] { a[0] + b[0], a[1] + b[1], a[2] + b[2] };

    // ---- quaternions and matrices ----

    public static float[] quatConj(float[] q) => new[] { q[0], -q[1], -q[2], -q[3] };

    public static float[] quatProd(float[] a, float[] b) => QuatF.Prod(QuatF.From(a), QuatF.From(b)).ToArray();

    public static float[][] quat2dcm(float[] q)
    {
        double w = q[0], x = q[1], y = q[2], z = q[3];
        double ww = w * w, xx = x * x, yy = y * y, zz = z * z;
        return new[]
        {
            new[] { (float)(ww + xx - yy - zz), (float)(2 * (x * y - w * z)), (float)(2 * (w * y + x * z)) },
            new[] { (float)(2 * (x * y + w * z)), (float)(ww - xx + yy - zz), (float)(2 * (y * z - w * x)) },
            new[] { (float)(2 * (x * z - w * y)), (float)(2 * (w * x + y * z)), (float)(ww - xx - yy + zz) },
        };
    }

    /// <summary>The quaternion of a rotation matrix, taken from its largest diagonal combination (ties go to the later case).</summary>
    public static float[] dcm2quat(float[][] R) =>
        QuatF.FromDcm(R[0][0], R[0][1], R[0][2], R[1][0], R[1][1], R[1][2], R[2][0], R[2][1], R[2][2]).ToArray();

    // ---- Euler angles ----

    // A quaternion that is slightly longer than 1 (rounding, or 0.707-style constants) can push a sine just past ±1;
    // clamping keeps the angle at ±90° instead of letting NaN into the angles.
    private static double Clamp1(double v) => v > 1 ? 1 : v < -1 ? -1 : v;

    public static float[] quatToEuler(float[] q)
    {
        double w = q[0], x = q[1], y = q[2], z = q[3];
        double b = Clamp1(2 * (x * z - w * y));
        return new[]
        {
            (float)Math.Atan2(2 * (y * z - w * x), 2 * w * w - 1 + 2 * z * z),
            (float)-Math.Atan(b / Math.Sqrt(1 - b * b)),
            (float)Math.Atan2(2 * (x * y - w * z), 2 * w * w - 1 + 2 * x * x),
        };
    }

    public static float[] quatToEulerDeg(float[] q)
    {
        var e = quatToEuler(q);
        e[0] *= rad2Deg; e[1] *= rad2Deg; e[2] *= rad2Deg;
        return e;
    }

    public static float[] threeAxisRot(float a, float b, float c, float d, float e) => threeAxisRot((double)a, b, c, d, e);

    public static float[] twoAxisRot(float a, float b, float c, float d, float e) => twoAxisRot((double)a, b, c, d, e);

    private static float[] threeAxisRot(double a, double b, double c, double d, double e) =>
        new[] { (float)Atan2(a, b), (float)-Math.Asin(Clamp1(c)), (float)Atan2(d, e) };

    private static float[] twoAxisRot(double a, double b, double c, double d, double e) =>
        new[] { (float)Atan2(a, b), (float)Math.Acos(Clamp1(c)), (float)Atan2(d, e) };

    // A formula such as −2(xz − wy) yields −0 for the identity, and atan2(0, −0) is 180°: adding +0 turns negative
    // zeros into positive ones, so that exact zeros (the identity, single turns) read 0 rather than a half turn.
    private static double Atan2(double y, double x) => Math.Atan2(y + 0.0, x + 0.0);

    /// <summary>
    /// The three angles (radians) of the rotation sequence <paramref name="type"/>; none for a name outside the twelve
    /// sequences. How the angles (a0, a1, a2) compose: "xyz" is q = z(a2) ⊗ y(a1) ⊗ x(a0); the other three-axis
    /// sequences "ijk" are q = i(a0) ⊗ j(−a1) ⊗ k(a2) (their middle angle has the opposite sign); the two-axis
    /// sequences "iji" are q = i(a0) ⊗ j(a1) ⊗ i(a2). The measure reads only the first angle of "xyz" and the third
    /// of "zxy", which these conventions leave alone.
    /// </summary>
    public static float[]? eulerFromQuatRad(float[] q, string type)
    {
        double w = q[0], x = q[1], y = q[2], z = q[3];
        double ww = w * w, xx = x * x, yy = y * y, zz = z * z;
        switch (type)
        {
            case "xyz": return threeAxisRot(2 * (y * z + w * x), 2 * ww + 2 * zz - 1, 2 * (x * z - w * y), 2 * (x * y + w * z), 2 * ww + 2 * xx - 1);
            case "xzy": return threeAxisRot(2 * (y * z + w * x), ww - xx + yy - zz, -2 * (x * y - w * z), 2 * (w * y + x * z), ww + xx - yy - zz);
            case "yxz": return threeAxisRot(2 * (x * z + w * y), ww - xx - yy + zz, -2 * (y * z - w * x), 2 * (w * z + x * y), ww - xx + yy - zz);
            case "yzx": return threeAxisRot(-2 * (x * z - w * y), ww + xx - yy - zz, 2 * (x * y + w * z), -2 * (y * z - w * x), ww - xx + yy - zz);
            case "zxy": return threeAxisRot(-2 * (x * y - w * z), ww - xx + yy - zz, 2 * (y * z + w * x), -2 * (x * z - w * y), ww - xx - yy + zz);
            case "zyx": return threeAxisRot(2 * (x * y + w * z), ww + xx - yy - zz, -2 * (x * z - w * y), 2 * (w * x + y * z), ww - xx - yy + zz);
            case "xyx": return twoAxisRot(2 * (x * y + w * z), -2 * (x * z - w * y), ww + xx - yy - zz, 2 * (x * y - w * z), 2 * (w * y + x * z));
            case "xzx": return twoAxisRot(2 * (x * z - w * y), 2 * (w * z + x * y), ww + xx - yy - zz, 2 * (x * z + w * y), -2 * (x * y - w * z));
            case "yxy": return twoAxisRot(2 * (x * y - w * z), 2 * (w * x + y * z), ww - xx + yy - zz, 2 * (x * y + w * z), -2 * (y * z - w * x));
            case "yzy": return twoAxisRot(2 * (y * z + w * x), -2 * (x * y - w * z), ww - xx + yy - zz, 2 * (y * z - w * x), 2 * (w * z + x * y));
            case "zxz": return twoAxisRot(2 * (x * z + w * y), -2 * (y * z - w * x), ww - xx - yy + zz, 2 * (x * z - w * y), 2 * (w * x + y * z));
            case "zyz": return twoAxisRot(2 * (y * z - w * x), 2 * (w * y + x * z), ww - xx - yy + zz, 2 * (y * z + w * x), -2 * (x * z - w * y));
            default: return null;
        }
    }

    public static float[]? eulerFromQuatDeg(float[] q, string type)
    {
        var e = eulerFromQuatRad(q, type);
        if (e == null) return null;
        e[0] *= rad2Deg; e[1] *= rad2Deg; e[2] *= rad2Deg;
        return e;
    }
}
