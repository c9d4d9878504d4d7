namespace MiravonHome.Sensors;

/// <summary>
/// Madgwick's gradient-descent orientation filter. The orientation q maps the sensor frame to the earth frame;
/// each update integrates the rate ½ q ⊗ (0, ω) corrected by <see cref="Beta"/> times the normalised gradient of the
/// error between the measured and the predicted gravity (and, in the magnetic form, field).
/// </summary>
public class Madgwick : Filter
{
    public float Beta { get; set; }

    public Madgwick(float samplePeriod) : base(samplePeriod) { }

    public Madgwick(float samplePeriod, float beta) : base(samplePeriod) => Beta = beta;

    public override void updateImu(float[] acc, float[] gyro)
    {
        double an = Length(acc[0], acc[1], acc[2]);
        if (an == 0) return;
        double ax = acc[0] / an, ay = acc[1] / an, az = acc[2] / an;
        double w = mQuaternion[0], x = mQuaternion[1], y = mQuaternion[2], z = mQuaternion[3];

        var s = new double[4];
        AddGravityGradient(s, w, x, y, z, ax, ay, az);
        Integrate(s, w, x, y, z, gyro);
    }

    public override void updateAhrs(float[] acc, float[] gyro, float[] mag)
    {
        double an = Length(acc[0], acc[1], acc[2]);
        double mn = Length(mag[0], mag[1], mag[2]);
        if (an == 0 || mn == 0) return;
        double ax = acc[0] / an, ay = acc[1] / an, az = acc[2] / an;
        double mx = mag[0] / mn, my = mag[1] / mn, mz = mag[2] / mn;
        double w = mQuaternion[0], x = mQuaternion[1], y = mQuaternion[2], z = mQuaternion[3];

        // The earth's field in the earth frame, h = q ⊗ (0, m) ⊗ q*, reduced to its horizontal and vertical parts.
        double hx = 2 * mx * (0.5 - y * y - z * z) + 2 * my * (x * y - w * z) + 2 * mz * (x * z + w * y);
        double hy = 2 * mx * (x * y + w * z) + 2 * my * (0.5 - x * x - z * z) + 2 * mz * (y * z - w * x);
        double hz = 2 * mx * (x * z - w * y) + 2 * my * (y * z + w * x) + 2 * mz * (0.5 - x * x - y * y);
        double bx = Math.Sqrt(hx * hx + hy * hy), bz = hz;

        var s = new double[4];
        AddGravityGradient(s, w, x, y, z, ax, ay, az);

        // Field error f_b = (earth field seen from the sensor) − measured field, and Jᵀ f_b.
        double f4 = 2 * bx * (0.5 - y * y - z * z) + 2 * bz * (x * z - w * y) - mx;
        double f5 = 2 * bx * (x * y - w * z) + 2 * bz * (w * x + y * z) - my;
        double f6 = 2 * bx * (w * y + x * z) + 2 * bz * (0.5 - x * x - y * y) - mz;
        s[0] += -2 * bz * y * f4 + (-2 * bx * z + 2 * bz * x) * f5 + 2 * bx * y * f6;
        s[1] += 2 * bz * z * f4 + (2 * bx * y + 2 * bz * w) * f5 + (2 * bx * z - 4 * bz * x) * f6;
        s[2] += (-4 * bx * y - 2 * bz * w) * f4 + (2 * bx * x + 2 * bz * z) * f5 + (2 * bx * w - 4 * bz * y) * f6;
        s[3] += (-4 * bx * z + 2 * bz * x) * f4 + (-2 * bx * w + 2 * bz * y) * f5 + 2 * bx * x * f6;

        Integrate(s, w, x, y, z, gyro);
    }

    /// <summary>Nothing to reset: the estimate carries on from where it is.</summary>
    public override void reset() { }

    // Gravity error f_g = (gravity seen from the sensor) − measured acceleration, and Jᵀ f_g added to s.
    private static void AddGravityGradient(double[] s, double w, double x, double y, double z, double ax, double ay, double az)
    {
        double f1 = 2 * (x * z - w * y) - ax;
        double f2 = 2 * (w * x + y * z) - ay;
        double f3 = 2 * (0.5 - x * x - y * y) - az;
        s[0] += -2 * y * f1 + 2 * x * f2;
        s[1] += 2 * z * f1 + 2 * w * f2 - 4 * x * f3;
        s[2] += -2 * w * f1 + 2 * z * f2 - 4 * y * f3;
        s[3] += 2 * x * f1 + 2 * y * f2;
    }

    private void Integrate(double[] s, double w, double x, double y, double z, float[] gyro)
    {
        double sn = Math.Sqrt(s[0] * s[0] + s[1] * s[1] + s[2] * s[2] + s[3] * s[3]);
        if (sn > 0) for (int i = 0; i < 4; i++) s[i] /= sn;

        double gx = gyro[0], gy = gyro[1], gz = gyro[2];
        double dw = 0.5 * (-x * gx - y * gy - z * gz) - Beta * s[0];
        double dx = 0.5 * (w * gx + y * gz - z * gy) - Beta * s[1];
        double dy = 0.5 * (w * gy - x * gz + z * gx) - Beta * s[2];
        double dz = 0.5 * (w * gz + x * gy - y * gx) - Beta * s[3];

        w += dw * mSamplePeriod; x += dx * mSamplePeriod; y += dy * mSamplePeriod; z += dz * mSamplePeriod;
        double n = Math.Sqrt(w * w + x * x + y * y + z * z);
        mQuaternion = new[] { (float)(w / n), (float)(x / n), (float)(y / n), (float)(z / n) };
    }

    private static double Length(double a, double b, double c) => Math.Sqrt(a * a + b * b + c * c);
}
