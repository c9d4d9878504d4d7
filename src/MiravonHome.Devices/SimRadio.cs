/*
 * Simulates the radio on its own time, now, which a runtime's frames, a background thread or
 * direct Advance calls push forward. Calls such as Connect or StartScan change state under the
 * lock and return, and what takes time is finished later by AdvanceToLocked, through timers queued
 * with After or through the scan, download and peripheral ticks. Results leave as text messages
 * through the RadioOutbox, while held keeps the latest value of each characteristic for
 * PacketList. Peripherals must be added before a scan or connection can find them. Start picks
 * what drives the time, and Dispose stops it and unhooks the mouse.
 */
using System.Diagnostics;

namespace MiravonHome.Devices;

/// <summary>
/// The simulated radio behind the BLE plug-in: the adapter, scans, connections and the GATT traffic with the
/// <see cref="VirtualPeripheral"/>s, reported as the plug-in's one-string messages. All state is guarded by one lock;
/// the plug-in's methods may be called on the main thread while the radio's time moves on another.
/// Adapter states reported with "OnStatusChanged": 0 idle, 1 busy (a connection in progress), 2 off.
/// Scan states reported with "SetStatus": 1 idle, 2 scanning, 3 scan complete, 4 scan failed.
/// </summary>
public sealed class SimRadio : IRadio, IPluginDownloads
{
    /// <summary>
    /// C# locks are reentrant, so timer actions and peripheral ticks, which run while this is held,
    /// can call the public methods again on the same thread.
    /// </summary>
    internal readonly object gate = new();
    private readonly List<VirtualPeripheral> peripherals = new();
    /// <summary>
    /// Unsorted: AdvanceToLocked searches for the earliest due time, and order, a rising number,
    /// settles ties so that timers due together run in the order they were queued.
    /// </summary>
    private readonly List<(double due, long order, Action action)> timers = new();
    /// <summary>
    /// Keyed by address and the normalised form from GattUuids.Key, so lookups must normalise the
    /// characteristic the same way. Entries go when the peripheral's connection is lost.
    /// </summary>
    private readonly Dictionary<(string address, string characteristic), byte[]> held = new();
    /// <summary>
    /// Addresses between Connect and FinishConnect. Membership is what keeps an attempt alive: a
    /// timer whose address has left the set does nothing.
    /// </summary>
    private readonly HashSet<string> pendingConnections = new();
    private readonly HashSet<string> reportedThisScan = new();
    public const int MaxKeptMessages = RadioOutbox.MaxKept;

    /// <summary>How many data notifications were sent so far.</summary>
    public long DataMessagesSent => Messages.DataMessagesSent;
    private long timerOrder;
    private double now;
    private double scanStarted;
    private Thread? thread;
    /// <summary>
    /// Volatile because Detach clears it on one thread while the radio thread's loop reads it on
    /// another, without the lock.
    /// </summary>
    private volatile bool threadRunning;
    private Runtime? attachedRuntime;

    public SimRadio(BleHostSettings? settings = null)
    {
        Settings = settings ?? new BleHostSettings();
        // Log is set by its property initialiser, which runs before this body, so it is ready to
        // be handed over; Settings has to be assigned first.
        Messages = new RadioOutbox(Settings, Log);
    }

    public BleHostSettings Settings { get; }

    public RadioOutbox Messages { get; }

    /// <summary>Where messages go; by default the main-thread dispatcher of the current runtime.</summary>
    public Action<string, string, string>? MessageSink { get => Messages.Sink; set => Messages.Sink = value; }

    /// <summary>The window's mouse when a simulated sensor follows it; attached to the runtime the radio starts for.</summary>
    public RaylibMotionInput? MouseInput { get; internal set; }
    /// <summary>The mouse-driven motion of the simulated sensor, when the motion is "mouse" or "auto".</summary>
    public PointerJointAngleMotion? PointerMotion { get; internal set; }
    /// <summary>
    /// Kept apart from attachedRuntime because the mouse is hooked whichever clock mode is chosen,
    /// and Detach, which also runs when the clock is changed, leaves the mouse attached.
    /// </summary>
    private Runtime? mouseRuntime;

    public double Now { get { lock (gate) return now; } }
    public bool AdapterOn { get; private set; } = true;
    public bool Scanning { get; private set; }
    /// <summary>Scan state as "SetStatus" reports it (0 before any scan).</summary>
    public int ScanState { get; private set; }
    public int AdapterState { get; private set; }
    /// <summary>
    /// -1 until a download is started, then a percentage from 0 to 100.
    /// </summary>
    public int DownloadProgress { get; private set; } = -1;
    public PluginLog Log { get; } = new();

    public IReadOnlyList<VirtualPeripheral> Peripherals { get { lock (gate) return peripherals.ToArray(); } }

    public T? Find<T>() where T : VirtualPeripheral { lock (gate) return peripherals.OfType<T>().FirstOrDefault(); }

    public VirtualPeripheral? Find(string address) { lock (gate) return FindLocked(address); }

    /// <summary>
    /// The caller must hold the lock. If two peripherals share an address, the one added first is
    /// found.
    /// </summary>
    private VirtualPeripheral? FindLocked(string address) => peripherals.FirstOrDefault(p => p.Address == address);

    public void Add(VirtualPeripheral p)
    {
        lock (gate)
        {
            p.radio = this;
            peripherals.Add(p);
        }
    }

    /// <summary>The last messages sent (at most <see cref="MaxKeptMessages"/>), in order; tests read it.</summary>
    public IReadOnlyList<SentMessage> SentMessages => Messages.Kept;

    /// <summary>Moves radio time with the runtime's frames under a stepping clock (tests), on a thread of its own on
    /// the wall clock otherwise, unless the settings choose.</summary>
    public void Start(Runtime? runtime)
    {
        // Set before the clock starts, since the radio thread may send messages as soon as it
        // runs.
        Messages.Dispatcher = runtime?.Dispatcher;
        // An explicit ClockMode wins. Frames mode without a runtime matches neither case below, so
        // time then moves only through Advance or AdvanceTo.
        var mode = Settings.ClockMode ?? (runtime == null || runtime.Clock is SteppingClock ? RadioClockMode.Frames : RadioClockMode.Thread);
        switch (mode)
        {
            case RadioClockMode.Frames when runtime != null: AttachTo(runtime); break;
            case RadioClockMode.Thread: StartThread(); break;
        }
        if (MouseInput != null && runtime != null)
        {
            MouseInput.Attach(runtime);
            mouseRuntime = runtime;
        }
    }

    // ---- time ----

    /// <summary>Moves radio time on by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        lock (gate) AdvanceToLocked(now + seconds);
    }

    public void AdvanceTo(double time)
    {
        lock (gate) AdvanceToLocked(time);
    }

    private void AdvanceToLocked(double time)
    {
        // Radio time does not run backwards: an earlier target is ignored, while an equal one
        // still runs timers that are due now.
        if (time < now) return;
        // Timers run in time order; each peripheral is brought up to the timer's time first.
        while (true)
        {
            // The search starts afresh on each pass because an action may queue more timers. Going
            // from 1.0 to 3.0 with timers at 1.2 and 1.5, if the first queues another 0.1 s ahead,
            // the order is 1.2, 1.3, 1.5.
            int next = -1;
            for (int i = 0; i < timers.Count; i++)
                if (timers[i].due <= time && (next < 0 || timers[i].due < timers[next].due ||
                                              (timers[i].due == timers[next].due && timers[i].order < timers[next].order)))
                    next = i;
            if (next < 0) break;
            var t = timers[next];
            // Removed before it runs, so a timer that throws is not tried again and one that
            // advances time itself does not meet itself in the list.
            timers.RemoveAt(next);
            now = Math.Max(now, t.due);
            TickPeripherals();
            // A failure is logged and the loop goes on; uncaught, it would skip the remaining work
            // of this advance and, on the radio thread, end the process.
            try { t.action(); }
            catch (Exception e) { Log.Write("timer failed: " + e.Message); }
        }
        // The stretch after the last timer is covered here. Scan and download are brought up only
        // to this final time, not to each timer's time, so a long step reports their progress at
        // its end.
        now = time;
        TickPeripherals();
        TickScan();
        TickDownload();
    }

    private void TickPeripherals()
    {
        // Works on a copy, so a peripheral added during a tick does not break the loop, and each
        // failure is caught separately so the others still get their tick.
        foreach (var p in peripherals.ToArray())
        {
            try { p.Tick(now); }
            catch (Exception e) { Log.Write(p.Name + " tick failed: " + e.Message); }
        }
    }

    /// <summary>
    /// Call with the lock held. A negative delay counts as zero, and a zero-delay timer queued by a
    /// running action still fires within the same advance.
    /// </summary>
    private void After(double seconds, Action action) => timers.Add((now + Math.Max(0, seconds), ++timerOrder, action));

    /// <summary>Moves radio time with the runtime's clock at the start of each frame.</summary>
    public void AttachTo(Runtime runtime)
    {
        // Stops any earlier frame hook or thread first, so that two sources do not drive the time
        // together.
        Detach();
        attachedRuntime = runtime;
        // Keeps the later of the two times. If the radio is at 5.0 and the runtime at 3.0, frames
        // change nothing until the runtime's clock reaches 5.0.
        lock (gate) now = Math.Max(now, runtime.RealNow);
        runtime.FrameStart += OnFrame;
    }

    private void OnFrame()
    {
        if (attachedRuntime != null) AdvanceTo(attachedRuntime.RealNow);
    }

    /// <summary>Moves radio time on a background thread with the wall clock, every <paramref name="periodMs"/> ms.</summary>
    public void StartThread(int periodMs = 2)
    {
        if (thread != null) return;
        threadRunning = true;
        var watch = Stopwatch.StartNew();
        // The stopwatch starts at zero, so its reading is added to the radio time already reached
        // and the thread carries on from there.
        double origin = Now;
        thread = new Thread(() =>
        {
            while (threadRunning)
            {
                // The target comes from total elapsed time rather than from adding up sleep
                // periods, so late wake-ups do not accumulate as drift.
                AdvanceTo(origin + watch.Elapsed.TotalSeconds);
                Thread.Sleep(periodMs);
            }
        }) { IsBackground = true, Name = "BLE radio" };
        thread.Start();
    }

    public void Detach()
    {
        if (attachedRuntime != null) attachedRuntime.FrameStart -= OnFrame;
        attachedRuntime = null;
        threadRunning = false;
        // A thread cannot wait for itself, hence the check. Don't call this with the lock held:
        // the loop needs that lock to finish its pass, and the join would wait out its full
        // second.
        if (thread != null && thread != Thread.CurrentThread) thread.Join(1000);
        thread = null;
    }

    public void Dispose()
    {
        Detach();
        if (MouseInput != null && mouseRuntime != null) MouseInput.Detach(mouseRuntime);
        mouseRuntime = null;
    }

    // ---- messages ----

    private void Send(string method, string text) => Messages.Send(now, method, text);

    /// <summary>Sends any message as the plug-in would (malformed texts for tests).</summary>
    public void InjectMessage(string method, string text)
    {
        lock (gate) Send(method, text);
    }

    internal void Deliver(VirtualPeripheral p, string characteristic, byte[] data)
    {
        var key = GattUuids.Key(characteristic);
        // Stored before the message goes out, so that whoever handles the message and asks
        // PacketList finds this value.
        held[(p.Address, key)] = data;
        // Android reports characteristic UUIDs in lower case.
        Send("OnDataReceived", p.Address + "," + key.ToLowerInvariant() + "," + HexText.FromBytes(data));
    }

    /// <summary>
    /// Sends the text as given, without hex conversion and without touching held, so PacketList
    /// keeps returning the previous value.
    /// </summary>
    internal void DeliverText(VirtualPeripheral p, string characteristic, string dataText) =>
        Send("OnDataReceived", p.Address + "," + GattUuids.Key(characteristic).ToLowerInvariant() + "," + dataText);

    private void SetAdapterState(int state)
    {
        // Repeats are dropped here, so starting a second connection while one is pending sends no
        // second busy message. SetScanState, by contrast, reports each call even if the state is
        // the same.
        if (AdapterState == state) return;
        AdapterState = state;
        Send("OnStatusChanged", state.ToString());
    }

    private void SetScanState(int state)
    {
        ScanState = state;
        Send("SetStatus", state.ToString());
    }

    // ---- adapter ----

    public void TurnOn()
    {
        lock (gate)
        {
            if (AdapterOn) return;
            AdapterOn = true;
            SetAdapterState(pendingConnections.Count > 0 ? 1 : 0);
        }
    }

    public void TurnOff()
    {
        lock (gate)
        {
            if (!AdapterOn) return;
            AdapterOn = false;
            // The messages leave in this order: scan idle, one disconnect for each connected
            // peripheral, and adapter off last.
            if (Scanning) { Scanning = false; SetScanState(1); }
            foreach (var p in peripherals.Where(p => p.Connected).ToArray()) LoseConnection(p);
            // Cancels the waiting attempts without a failure message. Their timers stay queued,
            // but FinishConnect returns when it can't remove the address from this set.
            pendingConnections.Clear();
            SetAdapterState(2);
        }
    }

    /// <summary>"getBLEState": 0 off, 1 idle, 2 scanning, 3 scan complete, 4 scan failed.</summary>
    public int BleState
    {
        get
        {
            lock (gate) return RadioStates.Ble(AdapterOn, Scanning, ScanState);
        }
    }

    /// <summary>"getScanningState": 0 idle, 1 scanning, 2 scan complete, 3 scan failed.</summary>
    public int ScanningState
    {
        get
        {
            lock (gate) return RadioStates.Scanning(Scanning, ScanState);
        }
    }

    // ---- scanning ----

    public void StartScan()
    {
        lock (gate)
        {
            if (!AdapterOn)
            {
                // A refused scan is reported as failed through the message alone; Scanning is
                // already false, because TurnOff cleared it.
                SetScanState(4);
                return;
            }
            Scanning = true;
            scanStarted = now;
            // Starting again during a scan restarts its time and lets peripherals already reported
            // be reported once more.
            reportedThisScan.Clear();
            SetScanState(2);
        }
    }

    public void StopScan()
    {
        lock (gate)
        {
            bool wasScanning = Scanning;
            Scanning = false;
            // Goes back to idle from a running or completed scan. After a failed scan, or before
            // the first, nothing is sent and the state stays.
            if (wasScanning || ScanState == 3) SetScanState(1);
        }
    }

    private void TickScan()
    {
        if (!Scanning) return;
        int i = 0;
        foreach (var p in peripherals)
        {
            // Counted before the skips, so a peripheral's delay depends on its place in the list
            // and not on how many are heard. With a delay of 0.2 s the third is due at 0.6 s even
            // if the first two are connected.
            i++;
            if (!p.Advertising || p.Connected || reportedThisScan.Contains(p.Address)) continue;
            // Each peripheral's advertisement is heard a little after the previous one's.
            if (now < scanStarted + Settings.AdvertiseDelay * i) continue;
            reportedThisScan.Add(p.Address);
            Send("OnNotify", p.Address + "," + p.Name);
        }
        // Checked after the loop, so peripherals that fall due in the step that ends the scan are
        // reported before the scan-complete message.
        if (now >= scanStarted + Settings.ScanDuration)
        {
            Scanning = false;
            SetScanState(3);
        }
    }

    // ---- connections ----

    public bool Connect(string address)
    {
        lock (gate)
        {
            if (!AdapterOn) return false;
            var p = FindLocked(address);
            // Already connected or already pending counts as accepted, but queues no second timer
            // and sends no further message.
            if (p is { Connected: true } || pendingConnections.Contains(address)) return true;
            pendingConnections.Add(address);
            SetAdapterState(1);
            // True means only that the attempt was accepted. An unknown address gets this far too,
            // and its failure arrives later as OnConnectionFailed.
            After(Settings.ConnectLatency, () => FinishConnect(address));
            return true;
        }
    }

    private void FinishConnect(string address)
    {
        if (!pendingConnections.Remove(address)) return;
        var p = FindLocked(address);
        // Checked when the latency has passed, not at the request, so a peripheral that stops
        // advertising in between fails to connect.
        if (AdapterOn && p != null && p.Advertising && !p.RefuseConnection && !p.Connected)
        {
            p.Connected = true;
            p.OnConnected(now);
            Send("OnConnectionSuccess", p.Address + "," + p.Name);
        }
        else Send("OnConnectionFailed", address);
        // Idle is reported only when the last attempt ends: with two pending, the first to finish
        // leaves the adapter busy and the second sends 0, after its own success or failure
        // message.
        if (AdapterOn && pendingConnections.Count == 0) SetAdapterState(0);
    }

    public bool Disconnect(string address)
    {
        lock (gate)
        {
            var p = FindLocked(address);
            if (p == null || !p.Connected) return false;
            LoseConnection(p);
            return true;
        }
    }

    internal void LoseConnection(VirtualPeripheral p)
    {
        if (!p.Connected) return;
        p.ClearConnection();
        // The keys are copied first because entries are removed during the loop. Afterwards
        // PacketList returns null for this peripheral until new data arrives.
        foreach (var k in held.Keys.Where(k => k.address == p.Address).ToArray()) held.Remove(k);
        Send("OnDisconnect", p.Address);
    }

    // ---- GATT ----

    private VirtualPeripheral? Reachable(string address, string service, string characteristic)
    {
        // Call with the lock held. Null covers an unknown address, a lost connection and a missing
        // characteristic alike. Stalled is not looked at here: Read tests it itself, and a write
        // leaves it to the peripheral's OnWrite.
        var p = FindLocked(address);
        if (p == null || !p.Connected) return null;
        return p.HasCharacteristic(service, characteristic) ? p : null;
    }

    public void Read(string characteristic, string service, string address)
    {
        lock (gate)
        {
            var p = Reachable(address, service, characteristic);
            if (p == null || p.Stalled)
            {
                Log.Write("read of " + characteristic + " on " + address + " not possible");
                return;
            }
            // The value is taken now and delivered after the latency, so a change in between is
            // not seen by this read. A null result ends the read without a message.
            var value = p.OnRead(GattUuids.Key(characteristic));
            if (value == null) return;
            if (Settings.ReadLatency <= 0) Deliver(p, characteristic, value);
            else After(Settings.ReadLatency, () => { if (p.Connected) Deliver(p, characteristic, value); });
        }
    }

    public void Write(string packet, string characteristic, string service, string address)
    {
        lock (gate)
        {
            var bytes = HexText.ToBytes(packet);
            if (bytes == null)
            {
                Log.Write("write refused, not hexadecimal: " + packet);
                return;
            }
            var p = Reachable(address, service, characteristic);
            if (p == null)
            {
                Log.Write("write of " + characteristic + " on " + address + " not possible");
                return;
            }
            // Any reply comes from the peripheral, possibly later: the O2Ring, for one, only
            // queues the request here and notifies its answer on its next tick.
            p.OnWrite(GattUuids.Key(characteristic), bytes);
        }
    }

    public void SetNotification(string characteristic, string service, string address, bool enable)
    {
        lock (gate)
        {
            var p = Reachable(address, service, characteristic);
            if (p == null)
            {
                Log.Write("notification of " + characteristic + " on " + address + " not possible");
                return;
            }
            p.SetNotifying(characteristic, enable);
        }
    }

    /// <summary>"getDeviceState": the peripheral's state; 2 (disconnected) for an unknown address.</summary>
    public int DeviceState(string address)
    {
        lock (gate) return FindLocked(address)?.DeviceState ?? 2;
    }

    /// <summary>"getPacketList": the last value read or notified on that characteristic, or null.</summary>
    public byte[]? PacketList(string characteristic, string address)
    {
        // Returns a copy, so a caller that changes the array does not alter the held value.
        lock (gate) return held.TryGetValue((address, GattUuids.Key(characteristic)), out var b) ? (byte[])b.Clone() : null;
    }

    public string[] Services(string address)
    {
        lock (gate)
        {
            var p = FindLocked(address);
            // Empty for an unknown or disconnected peripheral. Lower case matches the
            // characteristic names in OnDataReceived.
            return p is { Connected: true } ? p.Services.Select(s => s.ToLowerInvariant()).ToArray() : Array.Empty<string>();
        }
    }

    public string[] Characteristics(string address, string service)
    {
        lock (gate)
        {
            var p = FindLocked(address);
            return p is { Connected: true }
                ? p.CharacteristicsOf(service).Select(s => s.ToLowerInvariant()).ToArray()
                : Array.Empty<string>();
        }
    }

    public string DebugString()
    {
        lock (gate)
        {
            return "adapter=" + (AdapterOn ? "on" : "off") + " scanning=" + Scanning + " connected=[" +
                   string.Join(" ", peripherals.Where(p => p.Connected).Select(p => p.Address)) + "]";
        }
    }

    // ---- self-update downloads ----

    public void StartDownload(string path, string package)
    {
        lock (gate)
        {
            // Nothing is fetched: the request is logged, and TickDownload derives progress from
            // radio time. A new call starts again from 0.
            Log.Write("download of " + package + " to " + path);
            DownloadProgress = 0;
            downloadStarted = now;
        }
    }

    private double downloadStarted;

    private void TickDownload()
    {
        if (DownloadProgress < 0 || DownloadProgress >= 100) return;
        // A duration of zero or less completes on the next tick. Otherwise the share is rounded
        // down, so 2.5 s into a 10 s download gives 25, and 100 appears only once the full time
        // has passed.
        double f = Settings.DownloadSeconds <= 0 ? 1 : (now - downloadStarted) / Settings.DownloadSeconds;
        DownloadProgress = (int)Math.Clamp(Math.Floor(f * 100), 0, 100);
    }
}
