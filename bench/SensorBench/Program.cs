using System.Buffers.Binary;
using System.Diagnostics;
using MiravonHome.Sensors;

// Cost per sample of the live path: the headline is the whole of it, from the plug-in's data message (hexadecimal
// text) read by the device list, through the driver's decode, to the measure's update and the real-time logic's
// query for the angle of its plane; its parts follow. Time and bytes allocated per sample, min / median / max over
// the rounds, with the machine's load average. Run with: dotnet run -c Release --project bench/SensorBench
const int Warmup = 50_000;
const int Samples = 1_000_000;
const int Rounds = 5;

var measure = (XSensMeasure)AbsMeasure.mFactory(XSensInputDevice.DriverTypeName,
    new DeviceParams(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3, SensorCode.XSens, 50, 16, 500, 240, PacketType.AO, true, false))!;

// A calibration in force, as during an exercise: the query then also applies QUAT and HOR_QUAT.
SeedCalibration(measure);

// Orientations of a slow knee bend, turned into payload bytes once (the driver decodes bytes per packet).
var payloads = new byte[360][];
for (int i = 0; i < payloads.Length; i++)
{
    double a = i * Math.PI / 180, h = a / 2;
    float[] q = { (float)Math.Cos(h * 0.5), (float)Math.Sin(h * 0.5) * 0.6f, (float)Math.Sin(h * 0.5) * 0.8f, 0 };
    var raw = new byte[40];
    for (int k = 0; k < 4; k++) BinaryPrimitives.WriteSingleLittleEndian(raw.AsSpan(4 * k), q[k]);
    BinaryPrimitives.WriteSingleLittleEndian(raw.AsSpan(16), 0.1f);
    BinaryPrimitives.WriteSingleLittleEndian(raw.AsSpan(24), 9.8f);
    payloads[i] = raw;
}

float sink = 0;
int counter = 0;
// One packet refilled for every sample, as the driver does: the measure keeps copies of what it needs.
var packet = new Packet
{
    acc = new float[3],
    angVel = new float[3],
    gyro = new float[3],
    mag = new float[3],
    quat = new float[4],
    fsr = Array.Empty<int>(),
    batt = -1,
};
void Sample(int i)
{
    var raw = payloads[i % payloads.Length];
    ReadOnlySpan<byte> s = raw;
    float w = BinaryPrimitives.ReadSingleLittleEndian(s), x = BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
          y = BinaryPrimitives.ReadSingleLittleEndian(s[8..]), z = BinaryPrimitives.ReadSingleLittleEndian(s[12..]);
    packet.cnt = ++counter;
    packet.acc![0] = BinaryPrimitives.ReadSingleLittleEndian(s[16..]);
    packet.acc[1] = BinaryPrimitives.ReadSingleLittleEndian(s[20..]);
    packet.acc[2] = BinaryPrimitives.ReadSingleLittleEndian(s[24..]);
    var q = packet.quat!;
    q[0] = y; q[1] = -z; q[2] = w; q[3] = -x;
    measure.update(packet);
    sink += measure.getAngle(Planes.SAGITTAL, Planes.FRONTAL, SensPosition.STAND_FORWARD);
}

for (int i = 0; i < Warmup; i++) Sample(i);

Console.WriteLine("packet -> measure update -> getAngle, " + Samples + " samples per round");
var perSample = new List<double>();
for (int r = 0; r < Rounds; r++)
{
    long gcBefore = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < Samples; i++) Sample(i);
    sw.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - gcBefore;
    double ns = sw.Elapsed.TotalMilliseconds * 1e6 / Samples;
    perSample.Add(ns);
    Console.WriteLine($"  round {r + 1}: {ns,8:F0} ns per sample, {allocated / (double)Samples,6:F0} bytes allocated per sample");
}
perSample.Sort();
double median = perSample[perSample.Count / 2];
Console.WriteLine($"median: {median:F0} ns per sample ({median / 1e6:F4} ms; budget 1 ms, a 50 Hz sensor sends one every 20 ms)");

// Also the cost of a query alone, as a logic that polls faster than the sensor sends would pay it.
long qBefore = GC.GetAllocatedBytesForCurrentThread();
var swq = Stopwatch.StartNew();
for (int i = 0; i < Samples; i++) sink += measure.getAngle(Planes.FRONTAL, Planes.FRONTAL, SensPosition.STAND_FORWARD);
swq.Stop();
Console.WriteLine($"getAngle alone: {swq.Elapsed.TotalMilliseconds * 1e6 / Samples:F0} ns per query, "
                  + $"{(GC.GetAllocatedBytesForCurrentThread() - qBefore) / (double)Samples:F0} bytes allocated per query");

// The driver's side: a 44-byte payload decoded into the packet and the rolling buffer of the latest 1000 samples
// (no sensor core here, so the hand-over to the measure is skipped).
var dot = new XSensDevice("D4:22:CD:00:9A:01", "Xsens DOT", null!);
var dotPayloads = new byte[payloads.Length][];
for (int i = 0; i < dotPayloads.Length; i++)
{
    var p = new byte[XSensDevice.PayloadLength];
    payloads[i].AsSpan(0, 40).CopyTo(p.AsSpan(4));
    dotPayloads[i] = p;
}
var queue = new List<byte[]>(4);
dot.CharacteristicPacketMap[XSensDevice.MEASUREMENT_DATA] = queue;
void Decode(int i)
{
    var p = dotPayloads[i % dotPayloads.Length];
    BinaryPrimitives.WriteInt32LittleEndian(p, i);
    queue.Add(p);
    dot.OnPacketRead(XSensDevice.MEASUREMENT_DATA);
}
for (int i = 0; i < Warmup; i++) Decode(i);
long dBefore = GC.GetAllocatedBytesForCurrentThread();
var swd = Stopwatch.StartNew();
for (int i = 0; i < Samples; i++) Decode(i);
swd.Stop();
Console.WriteLine($"driver decode and buffer: {swd.Elapsed.TotalMilliseconds * 1e6 / Samples:F0} ns per payload, "
                  + $"{(GC.GetAllocatedBytesForCurrentThread() - dBefore) / (double)Samples:F0} bytes allocated per payload");
// One step before: the plug-in's data message (address, characteristic and payload as hexadecimal text) read by the
// device list and handed to the driver. The message text itself is made by the plug-in.
Platform.Scenes.Runtime.CreateHeadless();
var list = new Platform.Scenes.GameObject("DeviceManager").AddComponent<DeviceManager>();
var listed = new XSensDevice("D4:22:CD:00:9A:01", "Xsens DOT", null!);
list.ConnectedDevices.Add(listed);
var messages = dotPayloads.Select(p => "D4:22:CD:00:9A:01," + XSensDevice.MEASUREMENT_DATA.ToLowerInvariant() + "," + Convert.ToHexString(p)).ToArray();
for (int i = 0; i < Warmup; i++) list.OnDataReceived(messages[i % messages.Length]);
long mBefore = GC.GetAllocatedBytesForCurrentThread();
var swm = Stopwatch.StartNew();
for (int i = 0; i < Samples; i++) list.OnDataReceived(messages[i % messages.Length]);
swm.Stop();
Console.WriteLine($"plug-in message to driver: {swm.Elapsed.TotalMilliseconds * 1e6 / Samples:F0} ns per message, "
                  + $"{(GC.GetAllocatedBytesForCurrentThread() - mBefore) / (double)Samples:F0} bytes allocated per message");

// The headline: message -> device list -> driver decode and buffer -> measure update -> getAngle. The packet the
// driver decoded goes to the measure through the sensor core in the program; here the same packet, refilled from the
// same bytes (a few reads more than the program does), is handed to the measure.
for (int i = 0; i < Warmup; i++) { list.OnDataReceived(messages[i % messages.Length]); Sample(i); }
var whole = new List<double>();
var wholeBytes = new List<double>();
for (int r = 0; r < Rounds; r++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < Samples; i++)
    {
        list.OnDataReceived(messages[i % messages.Length]);
        Sample(i);
    }
    sw.Stop();
    whole.Add(sw.Elapsed.TotalMilliseconds * 1e6 / Samples);
    wholeBytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)Samples);
}
Console.WriteLine("(checksum " + sink.ToString("F1") + ")");
Console.WriteLine();
Console.WriteLine($"headline, plug-in message -> device list -> driver decode -> measure update -> getAngle ({Rounds} rounds of {Samples}, {Bench.BenchRuns.Load()}):");
Console.WriteLine($"  ns per sample (min / median / max): {Bench.BenchRuns.Spread(whole)}; bytes allocated per sample: {Bench.BenchRuns.Spread(wholeBytes)}");
Console.WriteLine($"  without the message and the decode (packet -> measure update -> getAngle): {Bench.BenchRuns.Spread(perSample)} ns per sample");
return 0;

static void SeedCalibration(XSensMeasure m)
{
    var done = new ManualResetEventSlim();
    var quat = new[] { 0.707f, 0.05f, 0.707f, 0.02f };
    m.update(new Packet { cnt = -100, quat = quat, acc = new float[3], angVel = new float[3] });
    var worker = new Thread(() => m.calibrate("bench", SensorCode.XSens,
        new CalibParams(BodyPos.STAND, SensArrangement.LEGS, SensOrientation.O_FRONTAL, "stand", 0.02f,
            new Dictionary<SensorCode, float>(), new Dictionary<SensorCode, float>(), SensPosition.STAND_FORWARD),
        ev => { if (ev is not CalibStart) done.Set(); }));
    worker.Start();
    // One sample is needed at 0.02 s and 50 Hz: keep the stream going until the calibration has it.
    for (int cnt = -99; cnt < 5000 && !done.Wait(1); cnt++)
        m.update(new Packet { cnt = cnt, quat = quat, acc = new float[3], angVel = new float[3] });
    if (!done.IsSet || m.mCurrCalibID == null) Console.WriteLine("warning: the calibration did not finish; measuring without one");
}
