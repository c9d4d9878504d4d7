using System.Diagnostics;
using EngineBench;
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Sensors;
using Platform.Scenes;

// Cost of one worker pass of each real-time logic (stepped clock: the pass's own work, not its wait), and the delay
// from a packet reaching the measure to the logic's output changing, on the logics' real worker threads.
// Run with: dotnet run -c Release --project bench/EngineBench
Platform.Scenes.Debug.logMessageReceivedThreaded += (_, _, _) => { };
Runtime.CreateHeadless();
var root = new GameObject("Base").AddComponent<BenchRoot>();
root.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
var sensor = new BenchSensor(new GameObject("QXDeviceMgr").AddComponent<QXDeviceMgr>());
const int Passes = 200_000;

Console.WriteLine("One worker pass (mean and 99th percentile, µs; a frame is 16 700 µs):");
foreach (var (name, make) in BenchLogics.All)
{
    var stepped = new SteppedLogicClock();
    LogicClock.Default = stepped;
    var (activity, logic) = make(sensor);
    logic.start(true);
    var times = new double[Passes];
    double scale = 1e6 / Stopwatch.Frequency;
    for (int i = 0; i < Passes; i++)
    {
        if (!logic.isUpdating) { logic.reset(0); logic.start(true); }
        sensor.Feed(40 + 30 * Math.Sin(i * 0.01));
        BenchLogics.PageFrame(logic);
        long t0 = Stopwatch.GetTimestamp();
        logic.stepWorker();
        times[i] = (Stopwatch.GetTimestamp() - t0) * scale;
    }
    logic.stop(true);
    var warm = times.Skip(Passes / 10).OrderBy(t => t).ToArray();
    Console.WriteLine($"  {name,-24} {warm.Average(),8:0.00} {warm[(int)(warm.Length * 0.99)],8:0.00}");
}

Console.WriteLine();
Console.WriteLine("Packet to output on the worker thread (ms: mean, 99th percentile, max of 300 packets):");
LogicClock.Default = new WallLogicClock();
var rng = new Random(7);
foreach (var (name, make, output) in BenchLogics.Delayed)
{
    var (activity, logic) = make(sensor);
    logic.start(true);
    var delays = new List<double>();
    double angle = 10;
    sensor.Feed(angle);
    Thread.Sleep(50);
    for (int i = 0; i < 300; i++)
    {
        // Packets at random moments of the worker's period.
        Thread.Sleep(rng.Next(1, 25));
        angle = angle > 50 ? 10 : angle + 7;
        var before = output(logic);
        sensor.Feed(angle, accZ: (float)(9.80665 + angle / 10));
        long t0 = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (Equals(output(logic), before) && Stopwatch.GetElapsedTime(t0).TotalMilliseconds < 200) spin.SpinOnce(-1);
        delays.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    logic.stop(true);
    logic.mAcqThread?.Join(1000);
    delays.Sort();
    Console.WriteLine($"  {name,-24} {delays.Average(),8:0.000} {delays[(int)(delays.Count * 0.99)],8:0.000} {delays[^1],8:0.000}");
}
