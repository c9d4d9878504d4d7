namespace MiravonHome.Sensors;

/// <summary>
/// The measure of one opened device: it receives each sample, keeps the latest values, turns them into joint angles
/// and holds the calibrations made for the device. Packets arrive on the main thread; angle queries run on the
/// real-time logic's worker thread and calibration on its own thread. The latest values of a packet are written as
/// one block under a sequence counter and read without a lock (a reader that overlaps a write reads again), so a
/// reader sees the values of a single packet and a sample costs no allocation: <see cref="values"/> copies them out;
/// <see cref="latest"/> and the array getters build objects from them only when read. Only the stream queue takes a lock.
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

    /// <summary>The latest values and the copy of the latest packet, written together.</summary>
    private struct Slot
    {
        public MeasureValues values;
        public PacketCopy packet;
    }

    private Slot slot;
    // Odd while a write is under way.
    private int slotVersion;
    private readonly object writeGate = new();
    private volatile Snapshot? snapshot;

    /// <summary>The objects built from one version of the slot, kept until the next packet.</summary>
    private sealed class Snapshot(int version, MeasureSample sample)
    {
        public readonly int version = version;
        public readonly MeasureSample sample = sample;
    }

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

    private int readSlot(out Slot copy)
    {
        var spin = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref slotVersion);
            if ((before & 1) == 0)
            {
                copy = slot;
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref slotVersion) == before) return before;
            }
            spin.SpinOnce();
        }
    }

    private void writeSlot(in MeasureValues values, in PacketCopy packet)
    {
        lock (writeGate)
        {
            Interlocked.Increment(ref slotVersion);
            slot.values = values;
            slot.packet = packet;
            Interlocked.Increment(ref slotVersion);
        }
    }

    /// <summary>The values of the latest sample, copied out without allocating.</summary>
    public MeasureValues values
    {
        get
        {
            readSlot(out var s);
            return s.values;
        }
    }

    /// <summary>The latest sample as an object; the same object until the next packet. Take it once and read all
    /// values from it.</summary>
    public MeasureSample latest
    {
        get
        {
            int version = readSlot(out var s);
            var cached = snapshot;
            if (cached != null && cached.version == version) return cached.sample;
            var v = s.values;
            var sample = new MeasureSample(s.packet.ToPacket(), v.hasOrientation ? v.orientation.ToArray() : null,
                Array3(v.acc), Array3(v.gyro), Array3(v.mag), Array3(v.angVel), v.cnt, v.batt);
            snapshot = new Snapshot(version, sample);
            return sample;
        }
    }

    private static float[] Array3(System.Numerics.Vector3 v) => new[] { v.X, v.Y, v.Z };

    private static System.Numerics.Vector3 Vector(float[]? v) =>
        v is { Length: >= 3 } ? new System.Numerics.Vector3(v[0], v[1], v[2]) : default;

    private static MeasureValues ValuesOf(MeasureSample sample)
    {
        var q = sample.quatIG;
        return new MeasureValues
        {
            cnt = sample.cnt,
            batt = sample.batt,
            hasOrientation = q is { Length: >= 4 },
            orientation = q is { Length: >= 4 } ? QuatF.From(q) : default,
            acc = Vector(sample.acc),
            gyro = Vector(sample.gyro),
            mag = Vector(sample.mag),
            angVel = Vector(sample.angVel),
        };
    }

    /// <summary>Replaces the latest values with those of <paramref name="sample"/> (not counted as a new sample).</summary>
    protected void publish(MeasureSample sample) => writeSlot(ValuesOf(sample), PacketCopy.Of(sample.packet));

    private volatile bool sampled;

    /// <summary>Whether a packet has reached the latest values yet (the raw-sample path keeps no last packet).</summary>
    public bool hasSample => sampled;

    /// <summary>Set for its listeners each time a new sample is published (after its values are in place).</summary>
    public SampleSignal sampleSignal { get; } = new();

    /// <summary>Publishes the values of a newly received packet.</summary>
    protected void publishSample(MeasureSample sample)
    {
        publish(sample);
        sampled = true;
        sampleSignal.Publish();
    }

    /// <summary>Publishes the values of a newly received packet, keeping a copy of <paramref name="packet"/>: the
    /// driver may refill it for its next sample.</summary>
    protected void publishSample(in MeasureValues values, Packet? packet)
    {
        writeSlot(values, PacketCopy.Of(packet));
        sampled = true;
        sampleSignal.Publish();
    }

    /// <summary>A copy of the latest packet, the same object until the next packet.</summary>
    public Packet? lastPacket
    {
        get => latest.packet;
        set
        {
            lock (writeGate)
            {
                readSlot(out var s);
                writeSlot(s.values, PacketCopy.Of(value));
            }
        }
    }

    public float[] mAcc => latest.acc;
    public float[] mGyro => latest.gyro;
    public float[] mMag => latest.mag;
    public float[] mAngVel => latest.angVel;
    public int mPktCnt => values.cnt;
    public float mBatt => values.batt;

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
            // A copy: the driver refills its packet for the next sample.
            mStreamBuffer.Enqueue(packet.Clone());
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
