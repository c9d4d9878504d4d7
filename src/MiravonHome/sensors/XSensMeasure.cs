namespace MiravonHome.Sensors;

/// <summary>
/// The measure of an Xsens inertial sensor: it turns the orientation of every packet into the joint angle of one
/// anatomical plane, in degrees within [−180, 180], relative to an ideal way of wearing the sensor and to the
/// calibration in force. Packet kinds <c>O</c> and <c>AO</c> take the orientation path; kind <c>CALIB</c> fuses raw
/// samples itself (the raw-sample path). Each query takes the latest orientation once and computes every frame from it.
/// </summary>
public partial class XSensMeasure : AbsMeasure
{
    public const float wA = 0.2f, wG = 0.6f, wM = 0.2f;
    private const float r2d = Filter.rad2Deg;

    protected float mUpsideDown;
    private volatile int idealPosition = (int)SensPosition.STAND_FORWARD;
    private volatile bool degenerateLogged;
    private volatile bool badOrientationLogged;
    private bool unsupportedLogged;

    /// <summary>Two orientation filters per plane, keys 1 and 2 (raw-sample path).</summary>
    public readonly Dictionary<Planes, Dictionary<int, Filter>> mFilters = new();

    public static readonly Dictionary<Planes, CalibQuantity> plane2CalibQ = new()
    {
        [Planes.FRONTAL] = CalibQuantity.A_FRONTAL,
        [Planes.SAGITTAL] = CalibQuantity.A_SAGITTAL,
        [Planes.HORIZONTAL] = CalibQuantity.A_HORIZONTAL,
    };

    /// <summary>Reference plane per calibration plane and angle plane, for sampling during the angle-offset calibration.</summary>
    public static readonly Dictionary<Planes, Dictionary<Planes, Planes>> PLANE_R = new()
    {
        [Planes.FRONTAL] = new() { [Planes.FRONTAL] = Planes.SAGITTAL, [Planes.SAGITTAL] = Planes.FRONTAL },
        [Planes.HORIZONTAL] = new() { [Planes.FRONTAL] = Planes.HORIZONTAL, [Planes.SAGITTAL] = Planes.HORIZONTAL },
        [Planes.SAGITTAL] = new() { [Planes.FRONTAL] = Planes.HORIZONTAL, [Planes.SAGITTAL] = Planes.FRONTAL },
    };

    /// <summary>
    /// How the angle of a plane is taken from the three orientation angles of <see cref="RPY"/>:
    /// (index, sign, offset), by ideal position and plane.
    /// </summary>
    public static readonly Dictionary<SensPosition, Dictionary<Planes, int[]>> eulerRule = BuildEulerRule();

    // Indexed [position][plane] for the hot path; the same values as eulerRule.
    private static readonly int[][][] rule = BuildRuleArray();

    private static readonly float[][] idealTable =
    {
        new[] { 0.707f, 0f, 0.707f, 0f }, // STAND_FORWARD
        new[] { 0.707f, 0f, 0.707f, 0f }, // STAND_LEFT
        new[] { 0.707f, 0f, 0.707f, 0f }, // STAND_RIGHT
        new[] { 1f, 0f, 0f, 0f },         // LAY_UP
        new[] { 0f, 1f, 0f, 0f },         // LAY_DOWN
        new[] { 0.707f, -0.707f, 0f, 0f },// LAY_LEFT
        new[] { 0.707f, 0.707f, 0f, 0f }, // LAY_RIGHT
        new[] { 0.707f, 0f, 0.707f, 0f }, // FOOT_SUPINE
    };

    private static readonly QuatF[] idealQ = idealTable.Select(QuatF.From).ToArray();

    public XSensMeasure(int freq, bool upsideDown, bool stream, PacketType pktType) : base(freq, pktType)
    {
        float period = freq > 0 ? 1f / freq : 0f;
        foreach (var plane in new[] { Planes.FRONTAL, Planes.HORIZONTAL, Planes.SAGITTAL })
            mFilters[plane] = new Dictionary<int, Filter>
            {
                [1] = new Kalman(period, wA, wG, wM),
                [2] = new Kalman(period, wA, wG, wM),
            };
        mUpsideDown = upsideDown ? -1 : 1;
        mStream = stream;
    }

    /// <summary>The ideal sensor position in force: the one of the latest angle query or calibration.</summary>
    public SensPosition mIdealPosition
    {
        get => (SensPosition)idealPosition;
        set => idealPosition = (int)value;
    }

    /// <summary>The orientation a correctly worn sensor has in each position (a new map on every read).</summary>
    public Dictionary<SensPosition, float[]> idealQuaternions
    {
        get
        {
            var map = new Dictionary<SensPosition, float[]>();
            foreach (SensPosition p in Enum.GetValues<SensPosition>()) map[p] = (float[])idealTable[(int)p].Clone();
            return map;
        }
    }

    /// <summary>The sensor's orientation in the global frame from the latest packet; none before the first one.</summary>
    public float[]? quatIG
    {
        get => latest.quatIG;
        set => publish(latest with { quatIG = value });
    }

    public float[]? quatIAG => quatIG is { } q ? Frames(q, mIdealPosition).iag : null;
    public float[]? quatBG => quatIG is { } q ? Frames(q, mIdealPosition).bg : null;
    public float[]? quatIAB => quatIG is { } q ? Frames(q, mIdealPosition).iab : null;

    // ---- dispatch by packet kind ----

    public override float getAngle(Planes anglePlane, Planes refPlane, bool addCalib, SensPosition ideal)
    {
        switch (mPacketType)
        {
            case PacketType.O:
            case PacketType.AO:
                return getAngleO(anglePlane, refPlane, addCalib, ideal);
            case PacketType.CALIB:
                return getAngleCalib(anglePlane, refPlane, addCalib, ideal);
            default:
                return 0;
        }
    }

    public override void updateSpecific(Packet packet)
    {
        switch (mPacketType)
        {
            case PacketType.O:
                updateSpecificO(packet);
                break;
            case PacketType.AO:
                updateSpecificAO(packet);
                break;
            case PacketType.CALIB:
                updateSpecificCalib(packet);
                break;
            default:
                if (!unsupportedLogged)
                {
                    unsupportedLogged = true;
                    Debug.LogWarning("XSensMeasure: packets of kind " + mPacketType + " have no handling");
                }
                publish(latest with { cnt = packet.cnt });
                break;
        }
    }

    // ---- the orientation path ----

    public void updateSpecificO(Packet packet) => updateSpecificAO(packet);

    public void updateSpecificAO(Packet packet)
    {
        addToStream(packet);
        var next = values;
        var q = packet.quat;
        if (IsUsableQuaternion(q))
        {
            next.orientation = new QuatF(q![0], q[1], q[2], q[3]);
            next.hasOrientation = true;
            badOrientationLogged = false;
        }
        else if (!badOrientationLogged)
        {
            // A broken orientation must not reach the angles: the last good one stays.
            badOrientationLogged = true;
            Debug.LogWarning("XSensMeasure: packet " + packet.cnt + " carries no usable orientation ("
                             + (q == null ? "none" : string.Join(", ", q)) + "); keeping the previous orientation");
        }
        next.acc = Vector3Of(packet.acc);
        next.angVel = Vector3Of(packet.angVel);
        next.cnt = packet.cnt;
        publishSample(next, packet);
    }

    private static System.Numerics.Vector3 Vector3Of(float[]? v) =>
        v is { Length: >= 3 } ? new System.Numerics.Vector3(v[0], v[1], v[2]) : default;

    /// <summary>
    /// An orientation the angles can be read from: four finite components of about unit length. The angle formulas
    /// assume a unit quaternion (a half-length identity would read as a half turn); sensors send unit quaternions,
    /// so a length off by more than a tenth only comes from a broken sample.
    /// </summary>
    internal static bool IsUsableQuaternion(float[]? q)
    {
        if (q == null || q.Length < 4) return false;
        double n = 0;
        for (int i = 0; i < 4; i++)
        {
            if (!float.IsFinite(q[i])) return false;
            n += (double)q[i] * q[i];
        }
        return n > 0.81 && n < 1.21;
    }

    private static bool IsUsableQuaternion(in QuatF q)
    {
        if (!float.IsFinite(q.w) || !float.IsFinite(q.x) || !float.IsFinite(q.y) || !float.IsFinite(q.z)) return false;
        double n = (double)q.w * q.w + (double)q.x * q.x + (double)q.y * q.y + (double)q.z * q.z;
        return n > 0.81 && n < 1.21;
    }

    public float getAngleO(Planes anglePlane, Planes refPlane, bool addCalib, SensPosition ideal)
    {
        mIdealPosition = ideal;
        var sample = values;
        if (!sample.hasOrientation) return 0;
        var q = sample.orientation;
        if ((uint)ideal >= (uint)idealTable.Length || (uint)anglePlane > (uint)Planes.SAGITTAL || !IsUsableQuaternion(q))
        {
            if (!badOrientationLogged)
            {
                badOrientationLogged = true;
                Debug.LogWarning("XSensMeasure: no angle for position " + ideal + ", plane " + anglePlane + " and orientation ["
                                 + string.Join(", ", q.ToArray()) + "]; reading 0");
            }
            return 0;
        }
        string? keyID = addCalib ? mCurrCalibID : null;
        var (e0, e1, e2) = RPY(keyID, q, ideal);
        var ruleOf = rule[(int)ideal][(int)anglePlane];
        float r = ruleOf[0] switch { 0 => e0, 1 => e1, _ => e2 };
        float v = r * ruleOf[1] + ruleOf[2];
        float angle = fixGimbal(v, v, v);
        if (angle > 180) angle -= 360;
        else if (angle < -180) angle += 360;
        return angle;
    }

    /// <summary>The three orientation angles (degrees) of the latest orientation, with the calibration <paramref name="keyID"/> removed.</summary>
    public float[] RPY(string? keyID)
    {
        var sample = values;
        if (!sample.hasOrientation) return new float[3];
        var (e0, e1, e2) = RPY(keyID, sample.orientation, mIdealPosition);
        return new[] { e0, e1, e2 };
    }

    private (float, float, float) RPY(string? keyID, in QuatF quatIGNow, SensPosition ideal)
    {
        var (_, bg, iab) = FramesOf(quatIGNow, ideal);
        var cal = calibration(keyID)?.values;
        var qc = cal != null && cal.TryGetValue(CalibQuantity.QUAT, out var qv) && qv is float[] { Length: 4 } cq ? Unit(cq) : QuatF.Identity;
        var q = QuatF.Prod(qc.Conj(), iab);
        double w = q.w, x = q.x, y = q.y, z = q.z;
        float e0 = (float)Math.Atan2(2 * (y * z + w * x), 2 * w * w + 2 * z * z - 1) * r2d;
        float e1 = (float)Math.Atan2(-2 * (x * z - w * y), w * w - x * x - y * y + z * z) * r2d;
        var h = quatCalibBG(cal, bg);
        double hw = h.w, hx = h.x, hy = h.y, hz = h.z;
        float e2 = (float)Math.Atan2(2 * (hx * hy - hw * hz), 2 * hw * hw - 1 + 2 * hx * hx) * r2d;
        return (e0, e1, e2);
    }

    /// <summary>The heading frame with the calibration <paramref name="keyID"/>'s heading removed.</summary>
    public float[]? quatCalibBG(string? keyID)
    {
        var sample = values;
        if (!sample.hasOrientation) return null;
        return quatCalibBG(calibration(keyID)?.values, FramesOf(sample.orientation, mIdealPosition).bg).ToArray();
    }

    private static QuatF quatCalibBG(Dictionary<CalibQuantity, object>? cal, in QuatF bg) =>
        cal != null && cal.TryGetValue(CalibQuantity.HOR_QUAT, out var hv) && hv is float[] { Length: 4 } hq
            ? QuatF.Prod(Unit(hq).Conj(), bg)
            : bg;

    /// <summary>
    /// The rotation a stored mean stands for. The means are kept as averaged, so a sensor that swayed during
    /// calibration leaves a quaternion shorter than 1; the angle formulas assume unit length, and with the short one
    /// a turn away from the calibrated orientation would read several degrees too far.
    /// </summary>
    private static QuatF Unit(float[] q)
    {
        double n = Math.Sqrt((double)q[0] * q[0] + (double)q[1] * q[1] + (double)q[2] * q[2] + (double)q[3] * q[3]);
        if (!(n > 1e-6)) return QuatF.Identity;
        return new QuatF((float)(q[0] / n), (float)(q[1] / n), (float)(q[2] / n), (float)(q[3] / n));
    }

    /// <summary>
    /// The frames of one orientation: <c>iag</c> = q ⊗ conj(ideal); <c>bg</c> = its heading (a rotation about the
    /// vertical that turns the horizontal part of the sensor's first axis onto x); <c>iab</c> = conj(bg) ⊗ iag.
    /// </summary>
    internal (float[] iag, float[] bg, float[] iab) Frames(float[] q, SensPosition ideal)
    {
        var (iag, bg, iab) = FramesOf(QuatF.From(q), ideal);
        return (iag.ToArray(), bg.ToArray(), iab.ToArray());
    }

    internal (QuatF iag, QuatF bg, QuatF iab) FramesOf(in QuatF q, SensPosition ideal)
    {
        var iag = QuatF.Prod(q, idealQ[(int)ideal].Conj());
        var bg = Heading(iag);
        var iab = QuatF.Prod(bg.Conj(), iag);
        return (iag, bg, iab);
    }

    private QuatF Heading(in QuatF iag)
    {
        // The first two columns of the rotation matrix of iag (as Filter.quat2dcm computes them).
        double w = iag.w, x = iag.x, y = iag.y, z = iag.z;
        double ww = w * w, xx = x * x, yy = y * y, zz = z * z;
        float r00 = (float)(ww + xx - yy - zz), r01 = (float)(2 * (x * y - w * z));
        float r10 = (float)(2 * (x * y + w * z)), r11 = (float)(ww - xx + yy - zz);
        // a = z × s with s the first column of R; b = a × z.
        double ax = -r10, ay = r00;
        double len = Math.Sqrt(ax * ax + ay * ay);
        if (len < 1e-6)
        {
            // The first axis points straight up or down and has no heading: take the heading from the second axis,
            // which is then horizontal (the limit of the heading as the first axis tilts to the vertical).
            ax = r01;
            ay = r11;
            len = Math.Sqrt(ax * ax + ay * ay);
            if (!degenerateLogged)
            {
                degenerateLogged = true;
                Debug.LogWarning("XSensMeasure: the sensor's first axis is vertical; the heading is taken from its second axis");
            }
            if (len < 1e-6)
            {
                ax = 0;
                ay = 1;
                len = 1;
            }
        }
        else degenerateLogged = false;
        float a0 = (float)(ax / len), a1 = (float)(ay / len);
        float b0 = a1, b1 = -a0;
        return QuatF.FromDcm(b0, a0, 0f, b1, a1, 0f, 0f, 0f, 1f);
    }

    /// <summary>Both angle paths pass one value three times, so the result is the negated angle.</summary>
    public float fixGimbal(float a_test, float a_m, float a_s)
    {
        float t = Math.Abs(a_test);
        if (t < 80) return -a_m;
        if (t < 84)
        {
            float k = (t - 80) * 0.25f;
            return -(k * a_s + (1 - k) * a_m);
        }
        return -a_s;
    }

    public float fixRange(float angle, float fromAngle)
    {
        if (angle > fromAngle + 360) return angle - 360;
        if (angle < fromAngle) return angle + 360;
        return angle;
    }

    // ---- sample getters ----

    public int getPacketCounter() => mPktCnt;

    public Dictionary<string, float> getAccelerometer()
    {
        var a = mAcc;
        return new Dictionary<string, float> { ["x"] = a[0], ["y"] = a[1], ["z"] = a[2] };
    }

    public Dictionary<string, float> getAngularVelocity()
    {
        var a = mAngVel;
        return new Dictionary<string, float> { ["x"] = a[0], ["y"] = a[1], ["z"] = a[2] };
    }

    // ---- tables ----

    private static Dictionary<SensPosition, Dictionary<Planes, int[]>> BuildEulerRule()
    {
        Dictionary<Planes, int[]> R((int, int) f, (int, int) s, (int, int) h) => new()
        {
            [Planes.FRONTAL] = new[] { f.Item1, f.Item2, 0 },
            [Planes.SAGITTAL] = new[] { s.Item1, s.Item2, 0 },
            [Planes.HORIZONTAL] = new[] { h.Item1, h.Item2, 0 },
        };
        return new Dictionary<SensPosition, Dictionary<Planes, int[]>>
        {
            [SensPosition.STAND_FORWARD] = R((0, 1), (1, 1), (2, 1)),
            [SensPosition.STAND_LEFT] = R((0, 1), (1, 1), (2, 1)),
            [SensPosition.STAND_RIGHT] = R((0, 1), (1, -1), (2, 1)),
            [SensPosition.LAY_UP] = R((0, 1), (1, 1), (2, -1)),
            [SensPosition.LAY_DOWN] = R((0, 1), (1, 1), (2, -1)),
            [SensPosition.LAY_LEFT] = R((1, 1), (2, 1), (0, 1)),
            [SensPosition.LAY_RIGHT] = R((1, -1), (2, -1), (0, 1)),
            [SensPosition.FOOT_SUPINE] = R((0, 1), (1, 1), (2, 1)),
        };
    }

    private static int[][][] BuildRuleArray()
    {
        var table = BuildEulerRule();
        var arr = new int[8][][];
        foreach (var (pos, planes) in table)
        {
            arr[(int)pos] = new int[3][];
            foreach (var (plane, r) in planes) arr[(int)pos][(int)plane] = r;
        }
        return arr;
    }
}
