namespace MiravonHome.Sensors;

/// <summary>
/// The measure of one opened device: it receives each sample, keeps the latest values, turns them into joint angles
/// and holds the calibrations made for the device. Packets arrive on the main thread; angle queries run on the
/// real-time logic's worker thread and calibration on its own thread. The latest values are one snapshot
/// (<see cref="MeasureSample"/>) replaced whole per packet; only the stream queue takes a lock.
/// </summary>
public abstract class AbsMeasure
{
    public const float deg2Rad = 0.01745329f;
    /// <summary>Packets kept at most in the stream queue (one minute at 50 Hz); the oldest are dropped beyond it.</summary>
    public const int MaxStreamSize = 3000;

    protected int mFreq;
    protected PacketType mPacketType;
    protected bool mStream;
    protected readonly object mStreamLock = new();
    protected Queue<Packet> mStreamBuffer = new();
    private bool streamOverflowLogged;

    private volatile MeasureSample mLatest = MeasureSample.Empty;

    // Calibrations are replaced whole (copy on write) so that a query on another thread never reads a map being changed.
    private volatile Dictionary<string, AbsCalibration> calibs = new();
    private volatile string? currCalibID;

    protected AbsMeasure(int freq, PacketType pktType)
    {
        mFreq = freq;
        mPacketType = pktType;
    }

    /// <summary>The measure for a device driver type: an <see cref="XSensMeasure"/> for the Xsens driver, none for any other.</summary>
    public static AbsMeasure? mFactory(Type deviceType, DeviceParams @params) => mFactory(deviceType?.Name ?? "", @params);

    /// <summary>The same by driver type name ("XSensDevice").</summary>
    public static AbsMeasure? mFactory(string deviceTypeName, DeviceParams @params)
    {
        if (deviceTypeName == XSensInputDevice.DriverTypeName)
            return new XSensMeasure(@params.freq, @params.upsideDown, @params.stream, @params.packetType);
        return null;
    }

    // ---- the latest sample ----

    /// <summary>The current snapshot of the latest sample; take it once and read all values from it.</summary>
    public MeasureSample latest => mLatest;

    protected void publish(MeasureSample sample) => mLatest = sample;

    private volatile bool sampled;

    /// <summary>Whether a packet has reached the latest values yet (the raw-sample path keeps no last packet).</summary>
    public bool hasSample => sampled;

    /// <summary>Publishes the values of a newly received packet.</summary>
    protected void publishSample(MeasureSample sample)
    {
        mLatest = sample;
        sampled = true;
    }

    public Packet? lastPacket
    {
        get => mLatest.packet;
        set => mLatest = mLatest with { packet = value };
    }

    public float[] mAcc => mLatest.acc;
    public float[] mGyro => mLatest.gyro;
    public float[] mMag => mLatest.mag;
    public float[] mAngVel => mLatest.angVel;
    public int mPktCnt => mLatest.cnt;
    public float mBatt => mLatest.batt;

    public int frequency => mFreq;
    public PacketType packetType => mPacketType;
    public bool stream => mStream;

    // ---- calibrations ----

    /// <summary>Calibrations made for this device, by key. A snapshot: changes replace the map.</summary>
    public IReadOnlyDictionary<string, AbsCalibration> mCalibs => calibs;

    /// <summary>Key of the calibration in force; none when there is none.</summary>
    public string? mCurrCalibID => currCalibID;

    /// <summary>Stores <paramref name="calibration"/> under <paramref name="keyID"/> and makes it the one in force.</summary>
    protected void storeCalibration(string keyID, AbsCalibration calibration)
    {
        var next = new Dictionary<string, AbsCalibration>(calibs) { [keyID] = calibration };
        calibs = next;
        currCalibID = keyID;
    }

    /// <summary>The calibration stored under <paramref name="keyID"/>, if any.</summary>
    protected AbsCalibration? calibration(string? keyID)
    {
        if (keyID == null) return null;
        return calibs.TryGetValue(keyID, out var c) ? c : null;
    }

    protected void dropCalibration(string? keyID)
    {
        if (keyID != null && calibs.ContainsKey(keyID))
        {
            var next = new Dictionary<string, AbsCalibration>(calibs);
            next.Remove(keyID);
            calibs = next;
        }
        currCalibID = null;
    }

    // ---- packets ----

    /// <summary>The driver's entry for every new packet of the device.</summary>
    public void update(Packet packet)
    {
        if (packet == null)
        {
            Debug.LogWarning("Measure: an absent packet was ignored");
            return;
        }
        updateSpecific(packet);
    }

    // ---- the stream queue ----

    public void addToStream(Packet packet)
    {
        if (!mStream) return;
        lock (mStreamLock)
        {
            mStreamBuffer.Enqueue(packet);
            if (mStreamBuffer.Count > MaxStreamSize)
            {
                mStreamBuffer.Dequeue();
                if (!streamOverflowLogged)
                {
                    streamOverflowLogged = true;
                    Debug.LogWarning("Measure: the sample stream is not being read; keeping only the latest " + MaxStreamSize + " packets");
                }
            }
        }
    }

    public Packet? readStream()
    {
        if (!mStream) return null;
        lock (mStreamLock)
        {
            if (mStreamBuffer.Count == 0) return null;
            streamOverflowLogged = false;
            return mStreamBuffer.Dequeue();
        }
    }

    public void resetStream()
    {
        if (!mStream) return;
        lock (mStreamLock) mStreamBuffer.Clear();
    }

    public int streamSize
    {
        get { lock (mStreamLock) return mStreamBuffer.Count; }
    }

    // ---- the measure's own operations ----

    /// <summary>The form the real-time logics call: the calibration in force is applied.</summary>
    public virtual float getAngle(Planes anglePlane, Planes refPlane, SensPosition ideal) => getAngle(anglePlane, refPlane, true, ideal);

    /// <summary>The angle in degrees of <paramref name="anglePlane"/> for the ideal sensor position <paramref name="ideal"/>.</summary>
    public virtual float getAngle(Planes anglePlane, Planes refPlane, bool addCalib, SensPosition ideal) => 0;

    /// <summary>The measure's own handling of a new packet; it publishes the new latest sample.</summary>
    public abstract void updateSpecific(Packet packet);

    /// <summary>Calibrates the device; runs on a worker thread and returns when the last event has been delivered.</summary>
    public abstract void calibrate(string identifier, SensorCode sCode, CalibParams calibParams, QXDeviceMgr.CalibDevCB calCb);

    public abstract void removeCalibration(string keyID);

    public abstract void reset();
}
