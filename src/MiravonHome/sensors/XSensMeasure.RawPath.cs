namespace MiravonHome.Sensors;

// The raw-sample path (packet kind CALIB): the measure fuses acceleration, rate and field itself with two filters per
// plane and reads the angle from the frontal filters with a reference offset and the angle-offset calibration.
public partial class XSensMeasure
{
    // (sign, filter, element) per angle plane, indexed by Planes.
    private static readonly int[][] ANG_R_A =
    {
        new[] { 1, 0, 0 }, // FRONTAL
        new[] { 1, 0, 2 }, // HORIZONTAL
        new[] { 1, 1, 0 }, // SAGITTAL
    };

    // Reference offset [angle plane][reference plane], indexed by Planes (FRONTAL, HORIZONTAL, SAGITTAL).
    private static readonly float[][] ANG_R_P =
    {
        new[] { 0f, 90f, 0f },  // FRONTAL
        new[] { 0f, 0f, 0f },   // HORIZONTAL
        new[] { 0f, -90f, 0f }, // SAGITTAL
    };

    public void updateSpecificCalib(Packet packet)
    {
        addToStream(packet);
        if (packet.acc is not { Length: >= 3 } a || packet.gyro is not { Length: >= 3 } g || packet.mag is not { Length: >= 3 } m)
        {
            Debug.LogWarning("XSensMeasure: raw packet " + packet.cnt + " lacks acceleration, rate or field; skipped");
            return;
        }
        float u = mUpsideDown;
        var acc = new[] { u * a[0], u * a[1], a[2] };
        var gyro = new[] { u * deg2Rad * g[0], u * deg2Rad * g[1], deg2Rad * g[2] };
        var mag = new[] { u * m[0], u * m[1], m[2] };

        Feed(mFilters[Planes.FRONTAL][1], acc, gyro, mag, v => new[] { v[2], v[0], v[1] });
        Feed(mFilters[Planes.FRONTAL][2], acc, gyro, mag, v => new[] { v[0], -v[2], v[1] });
        Feed(mFilters[Planes.HORIZONTAL][1], acc, gyro, mag, v => new[] { v[1], -v[0], v[2] });
        Feed(mFilters[Planes.HORIZONTAL][2], acc, gyro, mag, v => new[] { v[0], v[1], v[2] });
        Feed(mFilters[Planes.SAGITTAL][1], acc, gyro, mag, v => new[] { v[2], v[1], -v[0] });
        Feed(mFilters[Planes.SAGITTAL][2], acc, gyro, mag, v => new[] { v[1], v[2], -v[0] });

        var prev = latest;
        publishSample(prev with { acc = acc, gyro = gyro, mag = mag, batt = packet.batt, cnt = packet.cnt });
    }

    // Each filter gets arrays of its own: it scales the vectors it is given.
    private static void Feed(Filter f, float[] acc, float[] gyro, float[] mag, Func<float[], float[]> arrange) =>
        f.updateAhrs(arrange(acc), arrange(gyro), arrange(mag));

    public float getAngleCalib(Planes anglePlane, Planes refPlane, bool addCalib, SensPosition ideal)
    {
        var e0 = Filter.quatToEulerDeg(Filter.quatConj(mFilters[Planes.FRONTAL][1].quaternion));
        var e1 = Filter.quatToEulerDeg(Filter.quatConj(mFilters[Planes.FRONTAL][2].quaternion));
        var sel = ANG_R_A[(int)anglePlane];
        float v = sel[0] * (sel[1] == 0 ? e0 : e1)[sel[2]];
        float angle = fixGimbal(v, v, v) + ANG_R_P[(int)anglePlane][(int)refPlane];
        if (addCalib && calibration(mCurrCalibID)?.values is { } cal
                     && cal.TryGetValue(plane2CalibQ[anglePlane], out var off) && off is float offset)
            angle -= offset;
        if (angle > 180) angle -= 360;
        else if (angle < -180) angle += 360;
        return angle;
    }
}
