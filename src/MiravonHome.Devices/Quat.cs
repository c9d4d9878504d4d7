namespace MiravonHome.Devices;

/// <summary>A unit quaternion (w, x, y, z), Hamilton product.</summary>
public readonly record struct Quat(double W, double X, double Y, double Z)
{
    public static readonly Quat Identity = new(1, 0, 0, 0);

    public static Quat operator *(Quat a, Quat b) => new(
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z,
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W);

    public Quat Conjugate() => new(W, -X, -Y, -Z);

    public double Norm => Math.Sqrt(W * W + X * X + Y * Y + Z * Z);

    public Quat Normalized()
    {
        double n = Norm;
        return n < 1e-12 ? Identity : new Quat(W / n, X / n, Y / n, Z / n);
    }

    /// <summary>Rotation by <paramref name="degrees"/> about the axis (ax, ay, az).</summary>
    public static Quat FromAxisAngle(double ax, double ay, double az, double degrees)
    {
        double n = Math.Sqrt(ax * ax + ay * ay + az * az);
        double h = degrees * Math.PI / 360.0;
        double s = Math.Sin(h) / n;
        return new Quat(Math.Cos(h), ax * s, ay * s, az * s);
    }

    /// <summary>The vector v rotated by this quaternion (q v q*).</summary>
    public (double x, double y, double z) Rotate(double x, double y, double z)
    {
        var r = this * new Quat(0, x, y, z) * Conjugate();
        return (r.X, r.Y, r.Z);
    }

    /// <summary>Normalised linear interpolation on the shorter arc.</summary>
    public static Quat Nlerp(Quat a, Quat b, double t)
    {
        double dot = a.W * b.W + a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        if (dot < 0) b = new Quat(-b.W, -b.X, -b.Y, -b.Z);
        return new Quat(a.W + (b.W - a.W) * t, a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t).Normalized();
    }
}
