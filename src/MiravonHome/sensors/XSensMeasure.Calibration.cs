namespace MiravonHome.Sensors;

// Calibration of the measure: the orientation calibration of kinds O and AO and the angle-offset calibration of the
// raw-sample path. Both run on the calibration worker thread; events go to the callback on that thread.
public partial class XSensMeasure
{
    /// <summary>Polls in a row without a new usable sample after which the orientation calibration stops sampling.</summary>
    public const int CalibPollLimit = 1000;

    /// <summary>Real seconds a stepping clock stands still before a calibration takes it for no longer stepped.</summary>
    public const double CalibStalledSeconds = 2;

    /// <summary>
    /// How long the orientation calibration waits for its next usable sample: <see cref="CalibPollLimit"/> polls of
    /// 1 ms in a row. Under a stepping application clock the packets come with the frames, not with the worker's
    /// polls, so there the wait is <see cref="CalibPollLimit"/> ms of the clock's time (a worker that polls faster
    /// than the frames are stepped would otherwise give up between two of them); a clock that has stood still for
    /// those polls and <see cref="CalibStalledSeconds"/> of real time is no longer stepped, and the wait ends too.
    /// </summary>
    private struct SampleWait
    {
        private readonly bool stepped;
        private int polls;
        private double since, clockAt, realAt;

        public SampleWait()
        {
            stepped = AppClock.Current is SteppingClock;
            since = clockAt = AppClock.Seconds;
            realAt = AppClock.RealSeconds;
        }

        /// <summary>Counts a poll without a usable sample; true when the wait is given up.</summary>
        public bool Missed()
        {
            if (!stepped) return ++polls >= CalibPollLimit;
            double now = AppClock.Seconds;
            if (now != clockAt)
            {
                clockAt = now;
                realAt = AppClock.RealSeconds;
                polls = 0;
            }
            return now - since >= CalibPollLimit / 1000.0
                   || (++polls >= CalibPollLimit && AppClock.RealSeconds - realAt >= CalibStalledSeconds);
        }

        public void Taken()
        {
            polls = 0;
            since = clockAt = AppClock.Seconds;
            realAt = AppClock.RealSeconds;
        }
    }

    /// <summary>Test hook: called on the calibration thread after each sample with the number taken so far.</summary>
    internal Action<int>? calibSampleTaken;

    /// <summary>Calibration plane by body position, sensor orientation and sensor number 1 to 5.</summary>
    public static readonly Dictionary<BodyPos, Dictionary<SensOrientation, Planes[]>> pos2Plane = new()
    {
        [BodyPos.STAND] = new()
        {
            [SensOrientation.O_FRONTAL] = All(Planes.FRONTAL),
            [SensOrientation.O_LATERAL] = All(Planes.FRONTAL),
        },
        [BodyPos.SIT] = new()
        {
            [SensOrientation.O_FRONTAL] = new[] { Planes.FRONTAL, Planes.HORIZONTAL, Planes.FRONTAL, Planes.HORIZONTAL, Planes.FRONTAL },
            [SensOrientation.O_LATERAL] = All(Planes.SAGITTAL),
        },
        [BodyPos.LYING_UP] = new()
        {
            [SensOrientation.O_FRONTAL] = All(Planes.HORIZONTAL),
            [SensOrientation.O_LATERAL] = All(Planes.SAGITTAL),
        },
        [BodyPos.LYING_LEFT] = new()
        {
            [SensOrientation.O_FRONTAL] = All(Planes.SAGITTAL),
            [SensOrientation.O_LATERAL] = All(Planes.HORIZONTAL),
        },
        [BodyPos.LYING_RIGHT] = new()
        {
            [SensOrientation.O_FRONTAL] = All(Planes.SAGITTAL),
            [SensOrientation.O_LATERAL] = All(Planes.HORIZONTAL),
        },
    };

    private static Planes[] All(Planes p) => new[] { p, p, p, p, p };

    public static Planes paramsToPlane(CalibParams calibParams, SensorCode sCode) =>
        pos2Plane[calibParams.bPos][calibParams.sOri][QXDeviceMgr.codeToNumber(sCode) - 1];

    public static float paramsToOffset(CalibParams calibParams, SensorCode sCode) => 0;

    /// <summary>
    /// Calibrates with the operation of the measure's packet kind and returns when the last event has been delivered.
    /// Whatever goes wrong, the callback hears of it: a failure ends with <see cref="GenericCalibError"/>.
    /// </summary>
    public override void calibrate(string identifier, SensorCode sCode, CalibParams calibParams, QXDeviceMgr.CalibDevCB calCb)
    {
        try
        {
            switch (mPacketType)
            {
                case PacketType.O:
                case PacketType.AO:
                    calibrateAO(identifier, sCode, calibParams, calCb);
                    break;
                case PacketType.CALIB:
                    calibrateCalib(identifier, sCode, calibParams, calCb);
                    break;
                default:
                    Debug.LogWarning("XSensMeasure: no calibration for packets of kind " + mPacketType);
                    Send(calCb, new GenericCalibError(identifier));
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Send(calCb, new GenericCalibError(identifier));
        }
    }

    private static void Send(QXDeviceMgr.CalibDevCB? calCb, CalibEvent ev)
    {
        if (calCb == null) return;
        try { calCb(ev); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private int SampleCount(CalibParams p) => (int)(p.time * mFreq);

    /// <summary>The orientation calibration: the mean orientation and heading over <c>time</c> seconds of packets.</summary>
    public void calibrateAO(string identifier, SensorCode sCode, CalibParams calibParams, QXDeviceMgr.CalibDevCB calCb)
    {
        var ideal = calibParams.sPos;
        mIdealPosition = ideal;
        Send(calCb, new CalibStart(identifier));
        if (string.IsNullOrEmpty(calibParams.keyID) || !Enum.IsDefined(ideal))
        {
            Debug.LogWarning("Calibration of " + identifier + ": no calibration key or an unknown sensor position given; nothing stored");
            Send(calCb, new GenericCalibError(identifier));
            return;
        }

        int n = SampleCount(calibParams);
        var iabSamples = new List<float[]>(Math.Max(n, 0));
        var bgSamples = new List<float[]>(Math.Max(n, 0));
        int lastCnt = -1;
        var wait = new SampleWait();
        while (iabSamples.Count < n)
        {
            Pause.For(1);
            var s = this.values;
            // A packet that has come is taken before the wait is given up: a worker that lagged behind the frames
            // still finds it.
            if (s.cnt == lastCnt)
            {
                if (wait.Missed()) break;
                continue;
            }
            lastCnt = s.cnt;
            // A packet without a usable orientation is no sample: it must not hold the wait open, or a sensor
            // streaming only broken orientations would keep the calibration (and the page waiting on it) forever.
            if (!s.hasOrientation || !IsUsableQuaternion(s.orientation))
            {
                if (wait.Missed()) break;
                continue;
            }
            wait.Taken();
            var (_, bg, iab) = FramesOf(s.orientation, ideal);
            iabSamples.Add(iab.ToArray());
            bgSamples.Add(bg.ToArray());
            calibSampleTaken?.Invoke(iabSamples.Count);
        }

        if (iabSamples.Count == 0)
        {
            Debug.LogWarning("Calibration of " + identifier + ": no orientation sample received (" + n + " wanted); nothing stored");
            Send(calCb, new GenericCalibError(identifier));
            return;
        }

        var values = new Dictionary<CalibQuantity, object>
        {
            [CalibQuantity.QUAT] = MeanQuaternion(iabSamples),
            [CalibQuantity.HOR_QUAT] = MeanQuaternion(bgSamples),
        };
        storeCalibration(calibParams.keyID, new S3QuatCalibration(values));
        Send(calCb, new CalibPass(identifier));
    }

    /// <summary>
    /// Component-wise mean, not renormalised. q and −q are one rotation: each sample is first brought into the
    /// half-space of the first one, so a still sensor whose quaternion flips sign between samples still averages to
    /// its orientation instead of to nearly nothing.
    /// </summary>
    internal static float[] MeanQuaternion(IReadOnlyList<float[]> samples)
    {
        if (samples.Count == 0)
        {
            Debug.LogWarning("XSensMeasure: mean of no quaternions; using the identity");
            return new float[] { 1, 0, 0, 0 };
        }
        var first = samples[0];
        double w = 0, x = 0, y = 0, z = 0;
        foreach (var q in samples)
        {
            double dot = (double)q[0] * first[0] + (double)q[1] * first[1] + (double)q[2] * first[2] + (double)q[3] * first[3];
            double s = dot < 0 ? -1 : 1;
            w += s * q[0]; x += s * q[1]; y += s * q[2]; z += s * q[3];
        }
        int n = samples.Count;
        return new[] { (float)(w / n), (float)(x / n), (float)(y / n), (float)(z / n) };
    }

    /// <summary>The angle-offset calibration of the raw-sample path: mean frontal and sagittal angles, with movement and position checks.</summary>
    public void calibrateCalib(string identifier, SensorCode sCode, CalibParams calibParams, QXDeviceMgr.CalibDevCB calCb)
    {
        int number = sCode >= SensorCode.S1 && sCode <= SensorCode.S5 ? (int)sCode + 1 : 0;
        if (number == 0 || calibParams.angleTHS == null || calibParams.moveTHS == null
            || !calibParams.angleTHS.TryGetValue(sCode, out float angleTh) || !calibParams.moveTHS.TryGetValue(sCode, out float moveTh)
            || string.IsNullOrEmpty(calibParams.keyID))
        {
            Debug.LogWarning("Calibration of " + identifier + ": the angle-offset calibration needs a sensor code S1 to S5 with both thresholds and a key (code "
                             + sCode + "); nothing stored");
            Send(calCb, new CalibStart(identifier));
            Send(calCb, new GenericCalibError(identifier));
            return;
        }

        var frontal = new List<float>();
        var sagittal = new List<float>();
        Send(calCb, new CalibStart(identifier));
        if (!hasSample)
        {
            // The filters still hold their starting orientation, whose angles would pass every test.
            Debug.LogWarning("Calibration of " + identifier + ": no raw sample received; nothing stored");
            Send(calCb, new GenericCalibError(identifier));
            return;
        }

        int n = SampleCount(calibParams);
        var calPlane = paramsToPlane(calibParams, sCode);
        int sleepMs = mFreq > 0 ? 1000 / mFreq : 0;
        for (int i = 0; i < n; i++)
        {
            frontal.Add(getAngle(Planes.FRONTAL, PLANE_R[calPlane][Planes.FRONTAL], false, SensPosition.STAND_FORWARD));
            sagittal.Add(getAngle(Planes.SAGITTAL, PLANE_R[calPlane][Planes.SAGITTAL], false, SensPosition.STAND_FORWARD));
            calibSampleTaken?.Invoke(frontal.Count);
            Pause.For(sleepMs);
        }

        var outcome = EvaluateOffsets(frontal, sagittal, angleTh, moveTh, out float fMean, out float sMean);
        CalibEvent ev;
        switch (outcome)
        {
            case OffsetOutcome.NoSamples:
                Debug.LogWarning("Calibration of " + identifier + ": a calibration time of " + calibParams.time
                                 + " s gives no sample at " + mFreq + " Hz; nothing stored");
                ev = new GenericCalibError(identifier);
                break;
            case OffsetOutcome.WrongPosition:
                ev = new SensorWrongPos(identifier);
                break;
            case OffsetOutcome.Moved:
                ev = new SensorMoved(identifier);
                break;
            default:
                float hMean = 0;
                LogMgr.Log("Calib values: FRONTAL: " + fMean + " SAGITTAL: " + sMean + " HORIZONTAL: " + hMean);
                storeCalibration(calibParams.keyID, new S3Calibration(new Dictionary<CalibQuantity, object>
                {
                    [CalibQuantity.A_FRONTAL] = fMean,
                    [CalibQuantity.A_SAGITTAL] = sMean,
                    [CalibQuantity.A_HORIZONTAL] = hMean,
                }));
                ev = new CalibPass(identifier);
                break;
        }
        Send(calCb, ev);
    }

    internal enum OffsetOutcome { Pass, Moved, WrongPosition, NoSamples }

    /// <summary>
    /// Judges the sampled angles of the angle-offset calibration: wrong position (a mean farther than
    /// <paramref name="angleTh"/> from both 0° and ±180°) before movement (a sample farther than
    /// <paramref name="moveTh"/> from its plane's mean).
    /// </summary>
    internal static OffsetOutcome EvaluateOffsets(IReadOnlyList<float> frontal, IReadOnlyList<float> sagittal, float angleTh, float moveTh,
        out float frontalMean, out float sagittalMean)
    {
        frontalMean = sagittalMean = 0;
        if (frontal.Count == 0 || sagittal.Count == 0) return OffsetOutcome.NoSamples;
        bool wrong = false, moved = false;
        frontalMean = Judge(frontal, angleTh, moveTh, ref wrong, ref moved);
        sagittalMean = Judge(sagittal, angleTh, moveTh, ref wrong, ref moved);
        if (wrong) return OffsetOutcome.WrongPosition;
        if (moved) return OffsetOutcome.Moved;
        return OffsetOutcome.Pass;
    }

    private static float Judge(IReadOnlyList<float> samples, float angleTh, float moveTh, ref bool wrong, ref bool moved)
    {
        // Angles are taken on the circle: a still sensor at the half turn reads both 179° and −179°. Each sample is
        // brought within 180° of the first before averaging, and the mean back into [−180, 180] afterwards.
        float first = samples[0];
        var unwrapped = new float[samples.Count];
        float sum = 0;
        for (int i = 0; i < unwrapped.Length; i++)
        {
            float s = samples[i];
            if (s - first > 180) s -= 360;
            else if (s - first < -180) s += 360;
            unwrapped[i] = s;
            sum += s;
        }
        float mean = sum / unwrapped.Length;
        foreach (var s in unwrapped)
            if (s < mean - moveTh || s > mean + moveTh) moved = true;
        if (mean > 180) mean -= 360;
        else if (mean < -180) mean += 360;
        bool outsideZero = mean < -angleTh || mean > angleTh;
        bool awayFromHalfTurn = mean > angleTh - 180 && mean < 180 - angleTh;
        if (outsideZero && awayFromHalfTurn) wrong = true;
        return mean;
    }

    /// <summary>Drops the calibration stored under <paramref name="keyID"/> (if any); in every case none is in force afterwards.</summary>
    public override void removeCalibration(string keyID) => dropCalibration(keyID);

    /// <summary>The six raw-sample filters start again from their next sample.</summary>
    public override void reset()
    {
        foreach (var planeFilters in mFilters.Values)
            foreach (var f in planeFilters.Values) f.reset();
    }
}
