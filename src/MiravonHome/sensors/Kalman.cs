namespace MiravonHome.Sensors;

/// <summary>
/// Direction-cosine-matrix complementary filter with weighted corrections from acceleration, angular rate and
/// magnetic field. (It carries this name for historical reasons; it is not a Kalman filter.) The first update sets
/// the orientation from the measured vectors; later updates correct it.
/// </summary>
public class Kalman : Filter
{
    public const float G = 9.80665f;
    public float accW, gyroW, magW;
    public float[][] dcm = { new float[] { 1, 0, 0 }, new float[] { 0, 1, 0 }, new float[] { 0, 0, 1 } };
    public bool dcmStarted;
    private bool warnedDegenerate;

    public Kalman(float samplePeriod, float accW, float gyroW, float magW) : base(samplePeriod)
    {
        float s = accW + gyroW + magW;
        this.accW = accW / s;
        this.gyroW = gyroW / s;
        this.magW = magW / s;
    }

    /// <summary>Scales the given <paramref name="acc"/> (to m/s²) and <paramref name="mag"/> in place, as callers expect; pass arrays of your own.</summary>
    public override void updateAhrs(float[] acc, float[] gyro, float[] mag)
    {
        for (int i = 0; i < 3; i++)
        {
            acc[i] *= G;
            mag[i] /= 1000000f;
        }
        // Without gravity, or with a field parallel to it (or none), the frame is undefined: keep the last estimate.
        if (norm(acc) == 0 || norm(v_cross(acc, mag)) == 0)
        {
            if (!warnedDegenerate)
            {
                warnedDegenerate = true;
                Debug.LogWarning("Orientation filter: acceleration and field give no frame (zero or parallel vectors); keeping the last orientation");
            }
            return;
        }
        warnedDegenerate = false;
        if (!dcmStarted)
        {
            dcmStarted = true;
            dcmStart(acc, mag);
        }
        else dcmUpdate(acc, gyro, mag);
        mQuaternion = dcm2quat(dcm);
    }

    public override void updateImu(float[] acc, float[] gyro) => updateAhrs(acc, gyro, new float[3]);

    /// <summary>The next update starts again from the measured vectors.</summary>
    public override void reset() => dcmStarted = false;

    public void dcmStart(float[] acc, float[] mag)
    {
        var e = v_cross(acc, mag);
        var n = v_cross(e, acc);
        Copy(v_scale(n, 1 / norm(n)), dcm[0]);
        Copy(v_scale(e, 1 / norm(e)), dcm[1]);
        Copy(v_scale(acc, 1 / norm(acc)), dcm[2]);
    }

    public void dcmUpdate(float[] acc, float[] gyro, float[] mag)
    {
        var mc = v_cross(v_cross(acc, mag), acc);
        var m = v_scale(mc, 1 / norm(mc));
        var a = v_scale(acc, 1 / norm(acc));

        // The rows are the earth's axes seen from the sensor: they turn against the sensor's own rotation, so the
        // rate enters with its sign reversed (row + c × row turns a row by +c).
        var c = v_add(v_add(v_scale(v_cross(dcm[2], a), accW), v_scale(gyro, -mSamplePeriod * gyroW)), v_scale(v_cross(dcm[0], m), magW));

        var r0 = v_add(dcm[0], v_cross(c, dcm[0]));
        var r2 = v_add(dcm[2], v_cross(c, dcm[2]));

        float err = -0.5f * v_dot(r0, r2);
        var r0o = v_add(r0, v_scale(r2, err));
        var r2o = v_add(r2, v_scale(r0, err));

        r0o = v_scale(r0o, (3 - v_dot(r0o, r0o)) / 2);
        r2o = v_scale(r2o, (3 - v_dot(r2o, r2o)) / 2);

        dcm = new[] { r0o, v_cross(r2o, r0o), r2o };
    }

    private static void Copy(float[] from, float[] to)
    {
        to[0] = from[0]; to[1] = from[1]; to[2] = from[2];
    }
}
