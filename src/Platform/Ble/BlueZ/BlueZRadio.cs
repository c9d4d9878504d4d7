/*
 * Turns BlueZ's D-Bus objects into the text messages the scene expects. Start launches
 * ConnectAsync, which subscribes to BlueZ's signals and then reads its existing objects; from
 * there the signal handlers keep the maps of devices, services and characteristics up to date
 * under one lock. Commands such as StartScan, Connect or Read check those maps, send a call
 * through Fire or ReadAsync and return; the outcome arrives later as a reply or a signal and
 * leaves through Send. Tick ends scans and connection attempts that have run out of time. Start
 * has to come first, because it sets the clock, the dispatcher and the connection that the rest
 * uses.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Platform.Scenes;
using Tmds.DBus.Protocol;

namespace Platform.Ble.BlueZ;

/// <summary>
/// The plug-in's radio on the machine's Bluetooth adapter, through BlueZ on D-Bus (org.bluez: Adapter1 for power and
/// LE discovery, Device1 for connections, GattCharacteristic1 for reads, writes and notifications).
/// Nothing here waits for the bus on the caller's thread: every call is sent and its answer handled on the bus's
/// thread, which keeps the state that <see cref="DeviceState"/>, <see cref="PacketList"/> and the other queries
/// answer from at once. Timeouts (a scan's length, a connection that never completes) run on the runtime's clock at
/// the start of each frame, or on a timer without a runtime.
/// A connection is reported only once the device's services are resolved and include the GATT service of the
/// driver its name selects (<see cref="DriverServices"/>); otherwise the device is disconnected again and the
/// connection reported as failed.
/// </summary>
public sealed class BlueZRadio : IRadio
{
    /// <summary>
    /// Guards the maps and the adapter, scan and device state, which the caller's thread, the bus's
    /// thread and the timer all touch. Methods ending in Locked expect it to be held already. The
    /// lock is re-entrant, so a callback that takes it again on the same thread does not block.
    /// </summary>
    private readonly object gate = new();
    private readonly BleHostSettings settings;
    private readonly Dictionary<string, BlueZDevice> byAddress = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Holds the same BlueZDevice objects as byAddress, keyed by object path, because signals name
    /// a device by path while callers name it by address.
    /// </summary>
    private readonly Dictionary<string, BlueZDevice> devicesByPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Service object path to service UUID in the form GattUuids.Key gives. A device's services are
    /// found by path prefix, not through a list on the device.
    /// </summary>
    private readonly Dictionary<string, string> servicesByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BlueZCharacteristic> characteristicsByPath = new(StringComparer.Ordinal);
    /// <summary>
    /// A view of characteristicsByPath and not a copy: entries added there are found here at once.
    /// It lets a notification be looked up by a span of characters without creating a string for
    /// the path.
    /// </summary>
    private readonly Dictionary<string, BlueZCharacteristic>.AlternateLookup<ReadOnlySpan<char>> characteristicsBySpan;
    /// <summary>
    /// Addresses already sent as "OnNotify" in the current scan; cleared by StartScanLocked, so a
    /// new scan reports the same device again.
    /// </summary>
    private readonly HashSet<string> reportedThisScan = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<IDisposable> watches = new();
    private readonly Stopwatch ownClock = Stopwatch.StartNew();
    private DBusConnection? bus;
    private Runtime? runtime;
    private Timer? timer;
    private Task? started;
    /// <summary>
    /// Read without the gate, by Tick and by code resuming after an await, hence volatile.
    /// </summary>
    private volatile bool disposed;
    /// <summary>
    /// Null until an adapter is adopted, and again once it is removed or the bus is lost. Scanning,
    /// connecting and power switching refuse while it is null.
    /// </summary>
    private string? adapterPath;
    private bool powered;
    private bool scanning;
    private double scanStarted;
    /// <summary>
    /// Changed with Interlocked because OnPropertiesChanged adds to it after the gate has been
    /// released, while other threads may read it.
    /// </summary>
    private long notificationBytes;
    private long notifications;

    public BlueZRadio(BleHostSettings settings)
    {
        this.settings = settings;
        Messages = new RadioOutbox(settings, Log);
        characteristicsBySpan = characteristicsByPath.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public PluginLog Log { get; } = new();
    public RadioOutbox Messages { get; }

    /// <summary>Adapter state as "OnStatusChanged" last reported it: 0 idle, 1 busy, 2 off.</summary>
    public int AdapterState { get; private set; } = -1;
    /// <summary>Scan state as "SetStatus" last reported it (0 before any scan).</summary>
    public int ScanState { get; private set; }

    /// <summary>The adapter's object path once BlueZ has named one (for instance "/org/bluez/hci0").</summary>
    public string? AdapterPath { get { lock (gate) return adapterPath; } }

    /// <summary>Completes once the bus is reached and BlueZ's objects are read (or that failed and was logged).</summary>
    public Task Started => started ?? Task.CompletedTask;

    /// <summary>Bytes allocated on the bus's thread by the radio itself per characteristic notification, summed
    /// (decoding, the kept value, the message to the scene); see <see cref="Notifications"/>.</summary>
    public long NotificationBytes => Interlocked.Read(ref notificationBytes);
    /// <summary>
    /// Counts only notifications that became a message, the same ones NotificationBytes sums, so
    /// dividing the two gives the average bytes per notification.
    /// </summary>
    public long Notifications => Interlocked.Read(ref notifications);

    /// <summary>Raised on the bus's thread after each notification has become a message (benchmarks time it).</summary>
    public Action<string, string>? NotificationHandled { get; set; }

    /// <summary>
    /// The one time source, in seconds, for scanStarted, PendingSince and LastNotification. Those
    /// stamps are only compared with later values from here, so the two clocks must not be mixed
    /// within one session.
    /// </summary>
    private double Now => runtime?.RealNow ?? ownClock.Elapsed.TotalSeconds;

    // ---- start and stop ----

    public void Start(Runtime? rt)
    {
        // The runtime and the dispatcher are set before Tick is hooked up and the connection
        // begins, because both may send messages and read the clock from other threads straight
        // away.
        runtime = rt;
        Messages.Dispatcher = rt?.Dispatcher;
        if (rt != null) rt.FrameStart += Tick;
        else timer = new Timer(_ => Tick(), null, 50, 50);
        // Task.Run keeps even the synchronous part of connecting off the caller's thread. The task
        // is kept so that Started can be awaited.
        started = Task.Run(ConnectAsync);
    }

    /// <summary>
    /// Handles the failures of reaching and reading the bus itself: they are logged, reported as
    /// adapter state 2 and end the method normally, so awaiting Started does not throw for them.
    /// </summary>
    private async Task ConnectAsync()
    {
        var address = settings.BusAddress ?? DBusAddress.System;
        if (string.IsNullOrEmpty(address))
        {
            NoBluetooth("no system bus address is known");
            return;
        }
        DBusConnection connection;
        try
        {
            connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            NoBluetooth("the bus " + address + " can't be reached (" + e.Message + ")");
            return;
        }
        // Dispose may have run while the connection was being made. It found bus still null then,
        // so this connection has to be closed here or nothing would close it.
        if (disposed) { connection.Dispose(); return; }
        bus = connection;
        try
        {
            // The three subscriptions are in place before the existing objects are read. In the
            // opposite order, a device appearing or changing between the two steps would be
            // missed. The radio is passed as the state argument so that the handlers can be static
            // and capture nothing.
            watches.Add(await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Sender = DBusCalls.Service, Interface = DBusCalls.Properties, Member = "PropertiesChanged", PathNamespace = "/org/bluez" },
                static (Message m, object? s) => ((BlueZRadio)s!).OnPropertiesChanged(m), static (Notification<bool> _) => { },
                null, ObserverFlags.None, this).ConfigureAwait(false));
            // The object concerned is named in the signal's body and not by the path the signal is
            // sent from, so this rule and the next set no path filter.
            watches.Add(await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Sender = DBusCalls.Service, Interface = DBusCalls.ObjectManager, Member = "InterfacesAdded" },
                static (Message m, object? s) => ((BlueZRadio)s!).OnInterfacesAdded(m), static (Notification<bool> _) => { },
                null, ObserverFlags.None, this).ConfigureAwait(false));
            watches.Add(await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Sender = DBusCalls.Service, Interface = DBusCalls.ObjectManager, Member = "InterfacesRemoved" },
                static (Message m, object? s) => ((BlueZRadio)s!).OnInterfacesRemoved(m), static (Notification<bool> _) => { },
                null, ObserverFlags.None, this).ConfigureAwait(false));
            // The reply is parsed by OnManagedObjects before this await completes, so the maps are
            // filled and an adapter, if there is one, is adopted when the code below runs.
            await connection.CallMethodAsync(DBusCalls.GetManagedObjects(connection),
                static (Message m, object? s) => ((BlueZRadio)s!).OnManagedObjects(m), this).ConfigureAwait(false);
        }
        catch (Exception e) when (DBusCalls.IsAccessRefused(e))
        {
            Refused("reading BlueZ's objects", e);
            NoBluetooth("access to BlueZ was refused");
            return;
        }
        catch (Exception e)
        {
            // The bus answers ServiceUnknown when nobody owns the name org.bluez, which is told
            // apart from BlueZ answering with an error of its own.
            NoBluetooth(e is DBusErrorReplyException r && r.ErrorName == "org.freedesktop.DBus.Error.ServiceUnknown"
                ? "BlueZ (org.bluez) is not running on the bus"
                : "BlueZ can't be read (" + DBusCalls.Describe(e) + ")");
            return;
        }
        // If an adapter was adopted while the objects were read, its state has already been sent,
        // and SetAdapterStateLocked drops the repeat. The branch that matters here is the one
        // without an adapter.
        lock (gate)
        {
            if (adapterPath == null) NoAdapterLocked();
            else ReportAdapterLocked();
        }
        // Not awaited: it lasts as long as the connection does, and Started would not complete
        // before the bus was lost.
        _ = WatchDisconnectionAsync(connection);
    }

    private async Task WatchDisconnectionAsync(DBusConnection connection)
    {
        var e = await connection.DisconnectedAsync().ConfigureAwait(false);
        // Disposing the connection also completes the wait above; that is an intended end and is
        // not reported as a loss.
        if (disposed) return;
        lock (gate)
        {
            Log.Write("the connection to the bus was lost" + (e != null ? ": " + e.Message : ""));
            Debug.LogWarning("Bluetooth: the connection to BlueZ was lost; sensors are unavailable until the program starts again");
            // The bus field stays set after a loss, so the null adapter path is what makes later
            // scans and connections refuse. It is cleared before LoseAdapterLocked tells the scene
            // about the lost connections.
            adapterPath = null;
            LoseAdapterLocked();
        }
    }

    private void NoBluetooth(string why)
    {
        lock (gate)
        {
            Log.Write("no Bluetooth: " + why);
            Debug.LogWarning("Bluetooth: " + why + "; the program runs without sensors");
            SetAdapterStateLocked(2);
        }
    }

    /// <summary>
    /// Not final: the signal subscriptions stay active, so an adapter that appears later is still
    /// adopted by AddInterfaceLocked and reported.
    /// </summary>
    private void NoAdapterLocked()
    {
        var which = settings.Adapter != null ? "no Bluetooth adapter named " + settings.Adapter : "no Bluetooth adapter";
        Log.Write(which + " in BlueZ");
        Debug.LogWarning("Bluetooth: " + which + " was found; the program runs without sensors");
        SetAdapterStateLocked(2);
    }

    public void Dispose()
    {
        // Set first, so that calls cut off by the disposal below end without a log entry and a
        // Tick already under way does nothing more.
        disposed = true;
        if (runtime != null) runtime.FrameStart -= Tick;
        timer?.Dispose();
        timer = null;
        // Disposed outside the gate: a watch's disposal waits for its handler, which may be waiting for the gate.
        List<IDisposable> stopped;
        lock (gate)
        {
            stopped = new List<IDisposable>(watches);
            watches.Clear();
        }
        foreach (var w in stopped) w.Dispose();
        bus?.Dispose();
        bus = null;
    }

    // ---- messages ----

    private void Send(string method, string text) => Messages.Send(Now, method, text);

    private void SetAdapterStateLocked(int state)
    {
        // Only changes are sent. AdapterState starts at -1, which no caller passes, so the first
        // report always goes out, even when it is 0.
        if (AdapterState == state) return;
        AdapterState = state;
        Send("OnStatusChanged", state.ToString());
    }

    /// <summary>
    /// Sends even when the value is unchanged, unlike the adapter state. The values used here are 1
    /// for a scan stopped on request or by losing the adapter, 2 for running, 3 for ended by its
    /// duration and 4 for could not start.
    /// </summary>
    private void SetScanStateLocked(int state)
    {
        ScanState = state;
        Send("SetStatus", state.ToString());
    }

    private int PendingCountLocked()
    {
        int n = 0;
        foreach (var d in byAddress.Values) if (d.Pending) n++;
        return n;
    }

    /// <summary>
    /// Power comes first, then pending connections. With two devices pending the state is 1; when
    /// one of them fails it stays 1, and it becomes 0 only once the second is settled too. A
    /// device's Pending flag must therefore be changed before this is called.
    /// </summary>
    private void ReportAdapterLocked() => SetAdapterStateLocked(!powered ? 2 : PendingCountLocked() > 0 ? 1 : 0);

    /// <summary>
    /// Keeps refused access apart from other failed calls: Fire and ReadAsync write those to the
    /// radio's log only, while this one also warns, with a hint the user can act on.
    /// </summary>
    private void Refused(string what, Exception e)
    {
        Log.Write("access refused while " + what + ": " + DBusCalls.Describe(e));
        Debug.LogWarning("Bluetooth: access refused while " + what + " (" + DBusCalls.Describe(e) +
                         "); the user may need to be in the bluetooth group");
    }

    /// <summary>Sends a call and handles its failure on the bus's thread; the caller never waits.</summary>
    private void Fire(MessageBuffer call, string what, Action<Exception>? failed = null, Action? done = null)
    {
        // Copied because Dispose sets the field to null on another thread. Without a bus nothing
        // is sent, and neither callback runs.
        var connection = bus;
        if (connection == null) return;
        // Run executes on the caller's thread, often with the gate held, until its first
        // incomplete await, and then resumes elsewhere without the gate. That is why the callbacks
        // passed to Fire take the gate themselves before touching state.
        _ = Run();

        async Task Run()
        {
            try
            {
                await connection.CallMethodAsync(call).ConfigureAwait(false);
                done?.Invoke();
            }
            catch (Exception e)
            {
                // Calls still open at disposal fail because the connection closes; these are
                // neither logged nor passed to the failed callback.
                if (disposed) return;
                lock (gate)
                {
                    if (DBusCalls.IsAccessRefused(e)) Refused(what, e);
                    else Log.Write(what + " failed: " + DBusCalls.Describe(e));
                }
                failed?.Invoke(e);
            }
        }
    }

    // ---- time ----

    /// <summary>The radio's timeouts: the end of a scan, connections that take too long.</summary>
    public void Tick()
    {
        // A timer callback can still arrive after the timer has been disposed.
        if (disposed) return;
        lock (gate)
        {
            double now = Now;
            // With the default duration of 4 seconds, a scan started at 10.0 ends on the first
            // tick at or after 14.0. Clearing the flag here also keeps a later StopScan from
            // sending a second StopDiscovery.
            if (scanning && now >= scanStarted + settings.ScanDuration)
            {
                scanning = false;
                SetScanStateLocked(3);
                StopDiscoveryLocked();
            }
            foreach (var d in byAddress.Values)
            {
                // With the default of 20 seconds, an attempt begun at 5.0 fails on the first tick
                // at or after 25.0. BlueZ may still be working on it, so a Disconnect is sent as
                // well. Nothing called in this loop may add or remove devices, since that would
                // break the enumeration.
                if (!d.Pending || now < d.PendingSince + settings.ConnectTimeout) continue;
                Log.Write("connection to " + d.Address + " timed out");
                FailPendingLocked(d, disconnect: true);
            }
        }
    }

    // ---- adapter ----

    public void TurnOn() => SetPowered(true);
    public void TurnOff() => SetPowered(false);

    /// <summary>
    /// Only asks. The powered flag changes when BlueZ confirms with a Powered property change, so a
    /// refused or failed request leaves the state as it was.
    /// </summary>
    private void SetPowered(bool on)
    {
        lock (gate)
        {
            if (bus == null || adapterPath == null) { Log.Write("no adapter to switch " + (on ? "on" : "off")); return; }
            Fire(DBusCalls.SetBool(bus, adapterPath, DBusCalls.Adapter1, "Powered", on), "switching the adapter " + (on ? "on" : "off"));
        }
    }

    public int BleState
    {
        get
        {
            // Having an adapter path is not enough: an adapter that is present but switched off
            // counts as not available.
            lock (gate) return RadioStates.Ble(adapterPath != null && powered, scanning, ScanState);
        }
    }

    public int ScanningState
    {
        get
        {
            lock (gate) return RadioStates.Scanning(scanning, ScanState);
        }
    }

    // ---- scanning ----

    public void StartScan()
    {
        lock (gate) StartScanLocked();
    }

    private void StartScanLocked()
    {
        {
            // Without a powered adapter the request is answered with state 4 at once, and no scan
            // is begun.
            if (bus == null || adapterPath == null || !powered)
            {
                SetScanStateLocked(4);
                return;
            }
            // Calling this during a scan restarts the duration and lets devices be reported again.
            // Devices known from earlier are not listed here; they are reported when BlueZ next
            // signals something heard from them.
            scanning = true;
            scanStarted = Now;
            reportedThisScan.Clear();
            SetScanStateLocked(2);
            var path = adapterPath;
            // The filter is handed to the connection before StartDiscovery so that it applies to
            // the discovery that follows. If setting it fails, that is logged and discovery is
            // started all the same.
            Fire(DBusCalls.LowEnergyFilter(bus, path), "setting the discovery filter");
            Fire(DBusCalls.NoArguments(bus, path, DBusCalls.Adapter1, "StartDiscovery"), "starting discovery", failed: e =>
            {
                // Discovery already running (started by us or another program) is no failure.
                if (e is DBusErrorReplyException { ErrorName: "org.bluez.Error.InProgress" }) return;
                lock (gate)
                {
                    // The scan may have been stopped or have run out before the error arrived; its
                    // end has then been reported already, and state 4 would contradict it.
                    if (!scanning) return;
                    scanning = false;
                    SetScanStateLocked(4);
                }
            });
        }
    }

    public void StopScan()
    {
        lock (gate)
        {
            bool wasScanning = scanning;
            scanning = false;
            // Also moves a scan that ended by itself from 3 to 1. For example, Tick ends a scan
            // with 3 and stops discovery; StopScan then sends 1 and no bus call, and another
            // StopScan sends nothing.
            if (wasScanning || ScanState == 3) SetScanStateLocked(1);
            if (wasScanning) StopDiscoveryLocked();
        }
    }

    private void StopDiscoveryLocked()
    {
        if (bus == null || adapterPath == null) return;
        Fire(DBusCalls.NoArguments(bus, adapterPath, DBusCalls.Adapter1, "StopDiscovery"), "stopping discovery");
    }

    private void ReportHeardLocked(BlueZDevice d)
    {
        // The message needs a name, so a nameless device is passed over without being marked. If
        // its name arrives later in the same scan, it is still reported then.
        if (!scanning || d.Name == null || d.Connected || reportedThisScan.Contains(d.Address)) return;
        // Leaves out devices that belong to another adapter. The slash matters: with the adapter
        // at /org/bluez/hci1, a device under /org/bluez/hci10/ would otherwise match.
        if (adapterPath != null && !d.Path.StartsWith(adapterPath + "/", StringComparison.Ordinal)) return;
        reportedThisScan.Add(d.Address);
        Send("OnNotify", d.Address + "," + d.Name);
    }

    // ---- connections ----

    public bool Connect(string address)
    {
        lock (gate)
        {
            // False means there is no usable adapter and no message will follow. True means the
            // request was taken, and its outcome, if it is still open, comes as a message.
            if (bus == null || adapterPath == null || !powered) return false;
            if (!byAddress.TryGetValue(address, out var d))
            {
                // Without a known device there is no object path to call, so the failure is sent
                // as a message at once.
                Log.Write("connect: " + address + " was never heard");
                Send("OnConnectionFailed", address);
                return true;
            }
            // A repeated request for a device that is connected or connecting starts nothing new
            // and sends no second message.
            if (d.Reported || d.Pending) return true;
            d.Pending = true;
            // Left over from an earlier attempt, this could be true and would let CheckReadyLocked
            // settle the new attempt before its own call is answered.
            d.ConnectAnswered = false;
            d.PendingSince = Now;
            SetAdapterStateLocked(1);
            var device = d;
            Fire(DBusCalls.NoArguments(bus, d.Path, DBusCalls.Device1, "Connect"), "connecting " + address,
                failed: e =>
                {
                    lock (gate)
                    {
                        // The attempt may have been settled while the call was under way, by the
                        // timeout or by the adapter or device going away; its failure has been
                        // sent by then.
                        if (!device.Pending) return;
                        // Connected already (by the system or an earlier run): the link is there.
                        if (e is DBusErrorReplyException { ErrorName: "org.bluez.Error.AlreadyConnected" })
                        {
                            // Counts as a successful answer, but CheckReadyLocked still waits
                            // until BlueZ shows the device as connected with its services
                            // resolved.
                            device.ConnectAnswered = true;
                            CheckReadyLocked(device);
                        }
                        else FailPendingLocked(device, disconnect: false);
                    }
                },
                done: () =>
                {
                    lock (gate)
                    {
                        device.ConnectAnswered = true;
                        CheckReadyLocked(device);
                    }
                });
            return true;
        }
    }

    /// <summary>A pending connection whose link is up and services resolved: reported, or refused when the device
    /// lacks its driver's service.</summary>
    private void CheckReadyLocked(BlueZDevice d)
    {
        // The reply to Connect and the property changes can arrive in any order, so this is called
        // after each of them and acts on the one that completes the set. If the reply comes while
        // services are unresolved, it returns here, and the later ServicesResolved signal finishes
        // the job. If that never comes, Tick fails the attempt.
        if (!d.Pending || !d.ConnectAnswered || !d.Connected || !d.ServicesResolved) return;
        var offered = new List<string>();
        foreach (var s in servicesByPath)
            if (s.Key.StartsWith(d.Path + "/", StringComparison.Ordinal)) offered.Add(s.Value);
        // Cleared before ReportAdapterLocked below counts the pending devices; otherwise the
        // adapter would stay busy.
        d.Pending = false;
        if (DriverServices.Offered(d.Name, offered))
        {
            d.Reported = true;
            // Forgets the notifications of an earlier connection, so that DeviceState does not
            // call the new one streaming before it has sent anything.
            d.LastNotification = double.NegativeInfinity;
            Send("OnConnectionSuccess", d.Address + "," + d.Name);
        }
        else
        {
            // The link itself is up, so it has to be taken down again. Reported stays false, so
            // the Connected change that follows produces no "OnDisconnect" for a connection the
            // scene never had.
            Log.Write((d.Name ?? "?") + " (" + d.Address + ") offers no " + DriverServices.Required(d.Name) + " service: connection refused");
            Send("OnConnectionFailed", d.Address);
            if (bus != null) Fire(DBusCalls.NoArguments(bus, d.Path, DBusCalls.Device1, "Disconnect"), "disconnecting " + d.Address);
        }
        ReportAdapterLocked();
    }

    /// <summary>
    /// Call only while the device is pending, since it sends a failure message each time. Pass
    /// disconnect as true when BlueZ may still be trying, and as false when the call has failed or
    /// the link is already gone.
    /// </summary>
    private void FailPendingLocked(BlueZDevice d, bool disconnect)
    {
        d.Pending = false;
        Send("OnConnectionFailed", d.Address);
        if (disconnect && bus != null) Fire(DBusCalls.NoArguments(bus, d.Path, DBusCalls.Device1, "Disconnect"), "disconnecting " + d.Address);
        ReportAdapterLocked();
    }

    public bool Disconnect(string address)
    {
        lock (gate)
        {
            // Applies only to a connection the scene was told about. "OnDisconnect" is not sent
            // here but by LoseLocked, once BlueZ signals that the link is down.
            if (bus == null || !byAddress.TryGetValue(address, out var d) || !d.Reported) return false;
            Fire(DBusCalls.NoArguments(bus, d.Path, DBusCalls.Device1, "Disconnect"), "disconnecting " + address);
            return true;
        }
    }

    /// <summary>The link is gone: the scene hears "OnDisconnect" once for a reported connection.</summary>
    private void LoseLocked(BlueZDevice d)
    {
        // The link came up and dropped before the services were resolved. While Connect is still
        // unanswered the attempt stays open, and its reply or the timeout decides.
        if (d.Pending && d.ConnectAnswered) FailPendingLocked(d, disconnect: false);
        if (!d.Reported) return;
        d.Reported = false;
        // Drops the kept values, so PacketList returns null afterwards instead of data from the
        // ended connection.
        foreach (var c in d.Characteristics.Values)
        {
            c.Value = null;
            c.Notifying = false;
        }
        Send("OnDisconnect", d.Address);
    }

    private void LoseAdapterLocked()
    {
        // Set first, because FailPendingLocked reports the adapter state: with powered still true
        // it could send idle before the final off.
        powered = false;
        if (scanning)
        {
            scanning = false;
            SetScanStateLocked(1);
        }
        foreach (var d in byAddress.Values)
        {
            // LoseLocked fails only attempts whose Connect was answered; here the unanswered ones
            // have to end too, because the adapter is gone or off.
            if (d.Pending) FailPendingLocked(d, disconnect: false);
            LoseLocked(d);
        }
        SetAdapterStateLocked(2);
    }

    // ---- GATT ----

    private BlueZCharacteristic? Reachable(string address, string service, string characteristic, string what)
    {
        // The caller must hold the gate. A non-null result also means that bus is set, which the
        // callers rely on when they use it without a check.
        if (bus == null || !byAddress.TryGetValue(address, out var d) || !d.Reported)
        {
            Log.Write(what + " of " + characteristic + " on " + address + " not possible: not connected");
            return null;
        }
        // Both UUIDs pass through GattUuids.Key, the form the maps are filled with, so the
        // caller's spelling has to match only after that conversion. A characteristic found under
        // a different service is refused.
        if (!d.Characteristics.TryGetValue(GattUuids.Key(characteristic), out var c) ||
            !string.Equals(c.ServiceUuid, GattUuids.Key(service), StringComparison.Ordinal))
        {
            Log.Write(what + " of " + characteristic + " on " + address + " not possible: no such characteristic in " + service);
            return null;
        }
        return c;
    }

    public void Read(string characteristic, string service, string address)
    {
        lock (gate)
        {
            var c = Reachable(address, service, characteristic, "read");
            if (c == null) return;
            var connection = bus!;
            var call = DBusCalls.EmptyOptions(connection, c.Path, DBusCalls.GattCharacteristic1, "ReadValue");
            _ = ReadAsync(connection, call, c);
        }
    }

    /// <summary>
    /// Does what Fire does for calls without a result, but takes the bytes from the reply, keeps
    /// them and sends them as "OnDataReceived", just like a notification.
    /// </summary>
    private async Task ReadAsync(DBusConnection connection, MessageBuffer call, BlueZCharacteristic c)
    {
        try
        {
            var value = await connection.CallMethodAsync(call, static (Message m, object? _) => m.GetBodyReader().ReadArrayOfByte(), null).ConfigureAwait(false);
            lock (gate)
            {
                // The connection may have ended while the read was under way; dropping the value
                // keeps data from reaching the scene after "OnDisconnect".
                if (!c.Device.Reported) return;
                c.Value = value;
                Send("OnDataReceived", DataText(c, value));
            }
        }
        catch (Exception e)
        {
            if (disposed) return;
            lock (gate)
            {
                if (DBusCalls.IsAccessRefused(e)) Refused("reading " + c.Uuid, e);
                else Log.Write("read of " + c.Uuid + " on " + c.Device.Address + " failed: " + DBusCalls.Describe(e));
            }
        }
    }

    public void Write(string packet, string characteristic, string service, string address)
    {
        lock (gate)
        {
            // The text is checked before the device, so a malformed packet is logged as such even
            // when nothing is connected.
            var bytes = HexText.ToBytes(packet);
            if (bytes == null)
            {
                Log.Write("write refused, not hexadecimal: " + packet);
                return;
            }
            var c = Reachable(address, service, characteristic, "write");
            if (c == null) return;
            // Success sends no message to the scene; a failure appears only in the log, or as a
            // warning when access was refused.
            Fire(DBusCalls.WriteValue(bus!, c.Path, bytes), "writing " + c.Uuid + " on " + address);
        }
    }

    public void SetNotification(string characteristic, string service, string address, bool enable)
    {
        lock (gate)
        {
            var c = Reachable(address, service, characteristic, "notification");
            if (c == null) return;
            if (c.NotifyAsked == enable) return;
            // Set before the call is answered, so that a second identical request in the meantime
            // sends nothing. A failed call sets it back, and Notifying follows only when BlueZ has
            // confirmed.
            c.NotifyAsked = enable;
            var ch = c;
            Fire(DBusCalls.NoArguments(bus!, c.Path, DBusCalls.GattCharacteristic1, enable ? "StartNotify" : "StopNotify"),
                (enable ? "subscribing to " : "unsubscribing from ") + c.Uuid + " on " + address,
                failed: _ => { lock (gate) ch.NotifyAsked = !enable; },
                done: () => { lock (gate) ch.Notifying = enable; });
        }
    }

    /// <summary>
    /// Gives 2 for an unknown or unconnected device, 3 while connecting, 1 when connected and 4
    /// when data is streaming. The time of the last notification is kept per device: if it came at
    /// 10.0, the answer is 4 at 11.4 and 1 from 11.5 on.
    /// </summary>
    public int DeviceState(string address)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(address, out var d)) return 2;
            if (d.Pending) return 3;
            if (!d.Reported) return 2;
            // Streaming: subscribed to something that is sending.
            foreach (var c in d.Characteristics.Values)
                if (c.Notifying && Now - d.LastNotification < 1.5) return 4;
            return 1;
        }
    }

    public byte[]? PacketList(string characteristic, string address)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(address, out var d) || !d.Characteristics.TryGetValue(GattUuids.Key(characteristic), out var c)) return null;
            // Returns a copy, so the caller can change it without altering the value kept here.
            // The result is null until something has been read or notified.
            return (byte[]?)c.Value?.Clone();
        }
    }

    public string[] Services(string address)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(address, out var d) || !d.Reported) return Array.Empty<string>();
            var list = new List<string>();
            // Object paths are nested, so the services of a device are those whose path begins
            // with the device's path and a slash.
            foreach (var s in servicesByPath)
                if (s.Key.StartsWith(d.Path + "/", StringComparison.Ordinal)) list.Add(s.Value.ToLowerInvariant());
            return list.ToArray();
        }
    }

    public string[] Characteristics(string address, string service)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(address, out var d) || !d.Reported) return Array.Empty<string>();
            var key = GattUuids.Key(service);
            return d.Characteristics.Values.Where(c => c.ServiceUuid == key).Select(c => c.Lower).ToArray();
        }
    }

    public string DebugString()
    {
        lock (gate)
        {
            return "bluez adapter=" + (adapterPath ?? "none") + " " + (powered ? "on" : "off") + " scanning=" + scanning +
                   " connected=[" + string.Join(" ", byAddress.Values.Where(d => d.Reported).Select(d => d.Address)) + "]";
        }
    }

    private static string DataText(BlueZCharacteristic c, byte[] value)
    {
        var address = c.Device.Address;
        var uuid = c.Lower;
        // Builds "address,uuid,HEX" in a single allocation of the exact length. A 17-character
        // address, a 36-character UUID and 20 bytes give 17 + 36 + 2 commas + 40 hex digits = 95.
        // The values travel in a tuple so that the lambda captures nothing.
        return string.Create(address.Length + uuid.Length + 2 + value.Length * 2, (address, uuid, value), static (span, s) =>
        {
            s.address.AsSpan().CopyTo(span);
            int i = s.address.Length;
            span[i++] = ',';
            s.uuid.AsSpan().CopyTo(span[i..]);
            i += s.uuid.Length;
            span[i++] = ',';
            // The result can be ignored: the space left is exactly two characters per byte, which
            // is what the conversion writes.
            Convert.TryToHexString(s.value, span[i..], out _);
        });
    }

    // ---- BlueZ's objects ----

    private bool OnManagedObjects(Message m)
    {
        var r = m.GetBodyReader();
        // The gate is held for the whole reply, so a query on another thread sees either none or
        // all of these objects.
        lock (gate)
        {
            var objects = r.ReadDictionaryStart();
            while (r.HasNext(objects))
            {
                // D-Bus aligns each dictionary entry like a struct; without this step the
                // following reads would start in the padding.
                r.AlignStruct();
                var path = r.ReadObjectPathAsString();
                ReadInterfacesLocked(ref r, path);
            }
        }
        return true;
    }

    private bool OnInterfacesAdded(Message m)
    {
        var r = m.GetBodyReader();
        lock (gate)
        {
            var path = r.ReadObjectPathAsString();
            ReadInterfacesLocked(ref r, path);
            // A service or characteristic completes nothing by itself; a device heard during a scan does.
            if (devicesByPath.TryGetValue(path, out var d)) ReportHeardLocked(d);
        }
        return true;
    }

    /// <summary>
    /// The reader is passed by reference because it carries the read position; with a copy, the
    /// caller would go on from the start of this object's interfaces.
    /// </summary>
    private void ReadInterfacesLocked(ref Reader r, string path)
    {
        var interfaces = r.ReadDictionaryStart();
        while (r.HasNext(interfaces))
        {
            r.AlignStruct();
            var iface = r.ReadString();
            // Read for every interface, also those AddInterfaceLocked ignores, because the
            // position must move past them to reach the next.
            var props = r.ReadDictionaryOfStringToVariantValue();
            AddInterfaceLocked(path, iface, props);
        }
    }

    private void AddInterfaceLocked(string path, string iface, Dictionary<string, VariantValue> props)
    {
        switch (iface)
        {
            case DBusCalls.Adapter1:
                // The first matching adapter is kept, and others are ignored until it is gone. A
                // configured "hci0" has to be the whole last part of the path, which the slash in
                // the next test ensures.
                if (adapterPath != null) return;
                if (settings.Adapter != null && !path.EndsWith("/" + settings.Adapter, StringComparison.Ordinal)) return;
                adapterPath = path;
                // An adapter announced without a Powered property counts as off.
                powered = props.TryGetValue("Powered", out var p) && p.GetBool();
                Log.Write("adapter " + path + (powered ? " on" : " off"));
                ReportAdapterLocked();
                break;
            case DBusCalls.Device1:
            {
                if (!props.TryGetValue("Address", out var a)) return;
                var address = a.GetString().ToUpperInvariant();
                // A device announced again under a known address keeps its object, and with it its
                // connection state.
                if (!byAddress.TryGetValue(address, out var d))
                {
                    d = new BlueZDevice(path, address);
                    byAddress[address] = d;
                }
                devicesByPath[path] = d;
                ApplyDeviceLocked(d, props, added: true);
                break;
            }
            case DBusCalls.GattService1:
                if (props.TryGetValue("UUID", out var su)) servicesByPath[path] = GattUuids.Key(su.GetString());
                break;
            case DBusCalls.GattCharacteristic1:
            {
                if (!props.TryGetValue("UUID", out var cu) || !props.TryGetValue("Service", out var sp)) return;
                var servicePath = sp.GetObjectPathAsString();
                // The owner is looked up among the devices read so far, so a characteristic needs
                // its device to be known first; without one it is not kept.
                var d = DeviceOfLocked(path);
                if (d == null) return;
                servicesByPath.TryGetValue(servicePath, out var serviceUuid);
                var c = new BlueZCharacteristic(path, d, GattUuids.Key(cu.GetString()), serviceUuid ?? "");
                // A characteristic announced again starts fresh, with no value and no
                // subscription.
                characteristicsByPath[path] = c;
                d.Characteristics[c.Uuid] = c;
                break;
            }
        }
    }

    /// <summary>
    /// Walks all known devices, which is acceptable because it runs only when a characteristic is
    /// added, not for each notification.
    /// </summary>
    private BlueZDevice? DeviceOfLocked(string path)
    {
        foreach (var d in devicesByPath)
            if (path.StartsWith(d.Key + "/", StringComparison.Ordinal)) return d.Value;
        return null;
    }

    private bool OnInterfacesRemoved(Message m)
    {
        var r = m.GetBodyReader();
        var path = r.ReadObjectPathAsString();
        var interfaces = r.ReadArrayOfString();
        lock (gate)
        {
            foreach (var iface in interfaces)
            {
                switch (iface)
                {
                    // Losing an adapter the radio does not use changes nothing.
                    case DBusCalls.Adapter1 when path == adapterPath:
                        Log.Write("adapter " + path + " removed");
                        adapterPath = null;
                        LoseAdapterLocked();
                        break;
                    // Removing the entry doubles as the lookup: the case applies only if the path
                    // belonged to a known device.
                    case DBusCalls.Device1 when devicesByPath.Remove(path, out var d):
                        d.Connected = false;
                        LoseLocked(d);
                        // LoseLocked has already failed an attempt whose Connect was answered and
                        // cleared Pending; this catches one still unanswered, so either way one
                        // failure message is sent.
                        if (d.Pending) FailPendingLocked(d, disconnect: false);
                        byAddress.Remove(d.Address);
                        break;
                    case DBusCalls.GattService1:
                        servicesByPath.Remove(path);
                        break;
                    case DBusCalls.GattCharacteristic1 when characteristicsByPath.Remove(path, out var c):
                        c.Device.Characteristics.Remove(c.Uuid);
                        break;
                }
            }
        }
        return true;
    }

    private bool OnPropertiesChanged(Message m)
    {
        // Characteristic values are the stream (60 a second per inertial sensor): read without a dictionary and
        // looked up by the path's characters, so that a notification costs its value and its message only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var r = m.GetBodyReader();
        var iface = r.ReadStringAsSpan();
        if (iface.SequenceEqual("org.bluez.GattCharacteristic1"u8))
        {
            if (OnCharacteristicChanged(m, ref r))
            {
                Interlocked.Add(ref notificationBytes, GC.GetAllocatedBytesForCurrentThread() - before);
                Interlocked.Increment(ref notifications);
            }
            return true;
        }
        // Other interfaces change rarely, so from here on strings and a dictionary are used.
        var ifaceName = System.Text.Encoding.UTF8.GetString(iface);
        var props = r.ReadDictionaryOfStringToVariantValue();
        var path = m.PathAsString ?? "";
        lock (gate)
        {
            if (ifaceName == DBusCalls.Adapter1 && path == adapterPath)
            {
                if (props.TryGetValue("Powered", out var p))
                {
                    bool on = p.GetBool();
                    // A repeated value is ignored; acting on it would, for instance, drop state
                    // again for an adapter already off.
                    if (on == powered) return true;
                    Log.Write("adapter " + (on ? "on" : "off"));
                    if (on)
                    {
                        powered = true;
                        ReportAdapterLocked();
                    }
                    else LoseAdapterLocked();
                }
            }
            else if (ifaceName == DBusCalls.Device1 && devicesByPath.TryGetValue(path, out var d))
            {
                ApplyDeviceLocked(d, props, added: false);
            }
        }
        return true;
    }

    private bool OnCharacteristicChanged(Message m, ref Reader r)
    {
        var pathBytes = m.Path;
        // The path goes on the stack, at most 256 characters. A 60-byte path gets 60; a 300-byte
        // path does not fit, and the next line ignores its signal. Object paths are plain ASCII,
        // so widening each byte to a character gives the right text.
        Span<char> chars = stackalloc char[Math.Min(pathBytes.Length, 256)];
        if (pathBytes.Length > chars.Length) return false;
        for (int i = 0; i < pathBytes.Length; i++) chars[i] = (char)pathBytes[i];
        byte[]? value = null;
        bool? notifying = null;
        var entries = r.ReadDictionaryStart();
        while (r.HasNext(entries))
        {
            r.AlignStruct();
            var key = r.ReadStringAsSpan();
            var signature = r.ReadSignatureAsSpan();
            // The type is checked along with the name, since reading a value as the wrong type
            // would upset the position. A value that SkipValue can't pass ends the loop, and what
            // was read up to then is still used.
            if (key.SequenceEqual("Value"u8) && signature.SequenceEqual("ay"u8)) value = r.ReadArrayOfByte();
            else if (key.SequenceEqual("Notifying"u8) && signature.SequenceEqual("b"u8)) notifying = r.ReadBool();
            else if (!SkipValue(ref r, signature)) break;
        }
        lock (gate)
        {
            if (!characteristicsBySpan.TryGetValue(chars, out var c)) return false;
            // Applied even when no connection is reported, whereas a value is kept and sent only
            // for a reported connection.
            if (notifying is bool n) c.Notifying = n;
            if (value == null || !c.Device.Reported) return false;
            c.Value = value;
            c.Device.LastNotification = Now;
            var text = DataText(c, value);
            Send("OnDataReceived", text);
            // Called with the gate held, so a handler must be quick and must not wait for another
            // thread that needs the radio.
            NotificationHandled?.Invoke(c.Device.Address, text);
        }
        return true;
    }

    /// <summary>
    /// Skips a value by reading it, which leaves the alignment and length to the reader. False
    /// means the type is not covered and the position has not moved past it, so the caller must
    /// stop reading.
    /// </summary>
    private static bool SkipValue(ref Reader r, ReadOnlySpan<byte> signature)
    {
        switch ((char)(signature.Length == 1 ? signature[0] : 0))
        {
            case 'b': r.ReadBool(); return true;
            case 'y': r.ReadByte(); return true;
            case 'n': r.ReadInt16(); return true;
            case 'q': r.ReadUInt16(); return true;
            case 'i': r.ReadInt32(); return true;
            case 'u': r.ReadUInt32(); return true;
            case 's': r.ReadStringAsSpan(); return true;
            case 'o': r.ReadObjectPathAsSpan(); return true;
        }
        if (signature.SequenceEqual("as"u8)) { r.ReadArrayOfString(); return true; }
        if (signature.SequenceEqual("ay"u8)) { r.ReadArrayOfByte(); return true; }
        return false;
    }

    private void ApplyDeviceLocked(BlueZDevice d, Dictionary<string, VariantValue> props, bool added)
    {
        // The dictionary holds only what was announced or changed; a property that is absent keeps
        // its earlier value.
        if (props.TryGetValue("Name", out var name)) d.Name = name.GetString();
        bool heard = false;
        // A signal strength is the sign that the device was heard just now, which is what a scan
        // reports.
        if (props.TryGetValue("RSSI", out var rssi)) { d.Rssi = rssi.GetInt16(); heard = true; }
        if (props.TryGetValue("ServicesResolved", out var sr)) d.ServicesResolved = sr.GetBool();
        if (props.TryGetValue("Connected", out var c))
        {
            bool connected = c.GetBool();
            d.Connected = connected;
            if (!connected)
            {
                // Comes after ServicesResolved has been read, so a lost link overrides whatever
                // the same signal said about services.
                d.ServicesResolved = false;
                LoseLocked(d);
            }
        }
        // Both calls come last because they judge the updated state: a device that has just
        // connected is not reported as heard, and a pending one may now be ready.
        if (heard || props.ContainsKey("Name") || added) ReportHeardLocked(d);
        CheckReadyLocked(d);
    }
}

/// <summary>A device BlueZ knows, with what the radio keeps of it.</summary>
internal sealed class BlueZDevice(string path, string address)
{
    public string Path { get; set; } = path;
    public string Address { get; } = address;
    public string? Name { get; set; }
    public short? Rssi { get; set; }
    /// <summary>
    /// The link as BlueZ sees it. It can be true while Reported is false, for example before the
    /// services are resolved or when another program made the connection.
    /// </summary>
    public bool Connected { get; set; }
    public bool ServicesResolved { get; set; }
    /// <summary>Asked to connect, outcome not reported yet.</summary>
    public bool Pending { get; set; }
    /// <summary>
    /// Whether the current Connect call has succeeded or found the link already there; it has
    /// meaning only while Pending is true.
    /// </summary>
    public bool ConnectAnswered { get; set; }
    public double PendingSince { get; set; }
    /// <summary>"OnConnectionSuccess" was sent and no "OnDisconnect" since.</summary>
    public bool Reported { get; set; }
    /// <summary>
    /// Negative infinity makes the time since the last notification infinite, so a device that has
    /// sent nothing does not count as streaming.
    /// </summary>
    public double LastNotification { get; set; } = double.NegativeInfinity;
    /// <summary>
    /// Keyed by the characteristic's UUID as GattUuids.Key gives it; a lookup has to convert its
    /// text the same way, because the comparison is exact.
    /// </summary>
    public Dictionary<string, BlueZCharacteristic> Characteristics { get; } = new(StringComparer.Ordinal);
}

/// <summary>A GATT characteristic of a device: its object, its UUID (upper case, and lower case as messages carry
/// it), its service, and the last value read or notified.</summary>
internal sealed class BlueZCharacteristic(string path, BlueZDevice device, string uuid, string serviceUuid)
{
    public string Path { get; } = path;
    public BlueZDevice Device { get; } = device;
    public string Uuid { get; } = uuid;
    /// <summary>
    /// Converted once here because every data message carries it, including those of the
    /// notification stream.
    /// </summary>
    public string Lower { get; } = uuid.ToLowerInvariant();
    public string ServiceUuid { get; } = serviceUuid;
    public byte[]? Value { get; set; }
    /// <summary>
    /// What BlueZ has confirmed, by its reply or its Notifying property, whereas NotifyAsked is
    /// what was last requested.
    /// </summary>
    public bool Notifying { get; set; }
    public bool NotifyAsked { get; set; }
}
