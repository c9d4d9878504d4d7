/*
 * Answers BlueZ's D-Bus calls from a table of objects and turns the simulated radio's events into
 * D-Bus signals. Calls arrive through Handler and Handle, which pass radio work on to Air; Air
 * reports back through OnAir, whose handlers change the table and send the matching signals. A
 * Connect call is therefore answered later, from Connected or ConnectFailed, while a ReadValue
 * call catches its value during the call itself. The tables are guarded by one lock, and signals
 * go out while it is held, so their order follows the order of the changes.
 */
using MiravonHome.Devices;
using Platform.Ble;
using Platform.Ble.BlueZ;
using Tmds.DBus.Protocol;

namespace BlueZFake;

/// <summary>
/// A stand-in for bluetoothd on a private bus: it owns "org.bluez" and serves one adapter, a Device1 object for each
/// simulated peripheral once a discovery has heard it, and, while a device is connected, its GATT services and
/// characteristics (GattService1, GattCharacteristic1 with ReadValue, WriteValue, StartNotify, StopNotify and the
/// PropertiesChanged "Value" stream). Behind it is the simulated radio (<see cref="Air"/>) with the product's
/// simulated sensors, so the bytes on the bus are the sensors' real protocol; the test moves the air's time with
/// <see cref="Advance"/>. UUIDs go out in lower case, as BlueZ writes them.
/// </summary>
public sealed class FakeBlueZ : IDisposable
{
    public const string AdapterPath = "/org/bluez/hci0";
    public const string AdapterAddress = "00:1A:7D:DA:71:13";

    /// <summary>
    /// Guards nodes, devices, filters, serviceCounter and the writes to Notified. Handlers of Air's
    /// events take it, so calls into Air are made without holding it.
    /// </summary>
    private readonly object g = new();
    private readonly DBusConnection bus;
    /// <summary>
    /// The exported objects by path: adapter, devices, services and characteristics.
    /// GetManagedObjects lists exactly this table.
    /// </summary>
    private readonly Dictionary<string, Node> nodes = new(StringComparer.Ordinal);
    /// <summary>
    /// The devices heard so far, by address in either case. An entry outlives a disconnect, so the
    /// device can be connected again without being heard anew.
    /// </summary>
    private readonly Dictionary<string, DeviceNode> devices = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> filters = new();
    /// <summary>
    /// Shared by services and characteristics and never reset, so a reconnect gives fresh paths.
    /// The first service ends in "service0010" and its first characteristic in "char0011".
    /// </summary>
    private int serviceCounter = 0x10;
    /// <summary>
    /// The read in progress on this thread. It works per thread because Data must run inside
    /// Air.Read on the thread that handles ReadValue; data arriving on another thread is treated as
    /// a notification.
    /// </summary>
    [ThreadStatic] private static ReadCapture? capture;

    private FakeBlueZ(DBusConnection bus, SimRadio air, bool withAdapter)
    {
        this.bus = bus;
        Air = air;
        HasAdapter = withAdapter;
        air.MessageSink = OnAir;
        // Without an adapter the service still owns its bus name, but the table starts empty and
        // StartDiscovery answers NotReady.
        if (withAdapter)
        {
            nodes[AdapterPath] = new Node(AdapterPath, DBusCalls.Adapter1, new()
            {
                ["Address"] = AdapterAddress,
                ["Name"] = "fake",
                ["Powered"] = true,
                ["Discovering"] = false,
            });
        }
    }

    /// <summary>Serves <paramref name="air"/>'s peripherals as BlueZ on the bus at <paramref name="address"/>.</summary>
    public static async Task<FakeBlueZ> StartAsync(string address, SimRadio air, bool withAdapter = true)
    {
        var connection = new DBusConnection(address);
        // Tests call this from the runtime's main thread, whose context runs continuations only between frames.
        await connection.ConnectAsync().ConfigureAwait(false);
        var fake = new FakeBlueZ(connection, air, withAdapter);
        // The handler goes in before the name is requested, so a client that sees "org.bluez"
        // appear already gets answers.
        connection.AddMethodHandler(new Handler(fake));
        await connection.RequestNameAsync("org.bluez").ConfigureAwait(false);
        return fake;
    }

    public SimRadio Air { get; }
    public bool HasAdapter { get; }

    /// <summary>Methods answered with org.freedesktop.DBus.Error.AccessDenied (as a D-Bus policy that refuses the user).</summary>
    public HashSet<string> Refused { get; } = new();

    /// <summary>The discovery filters asked for, as "key=value" texts.</summary>
    public IReadOnlyList<string> Filters { get { lock (g) return filters.ToArray(); } }

    /// <summary>
    /// Locked on itself rather than on g, so logging a call never waits for a handler that holds g.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>Every method call received so far, as "Interface.Member path".</summary>
    public string[] CallList { get { lock (calls) return calls.ToArray(); } }

    /// <summary>Characteristic values sent as notifications, per device address, in order.</summary>
    public Dictionary<string, List<byte[]>> Notified { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Raised (on the sending thread) right before a characteristic notification goes out.</summary>
    public Action<string, byte[]>? Notifying { get; set; }

    public void Advance(double seconds) => Air.Advance(seconds);

    public bool Powered { get { lock (g) return HasAdapter && (bool)nodes[AdapterPath].Props["Powered"].GetBool(); } }

    /// <summary>Switches the adapter off or on as rfkill would: devices drop, Powered changes.</summary>
    public void SetPowered(bool on)
    {
        // The radio is switched before g is taken, as its events come back through OnAir.
        // Discovering becomes false in both directions: switching on doesn't bring back an earlier
        // discovery.
        if (on) Air.TurnOn(); else Air.TurnOff();
        lock (g) SetProps(AdapterPath, DBusCalls.Adapter1, new() { ["Powered"] = on, ["Discovering"] = false });
    }

    /// <summary>Removes the adapter (a USB dongle pulled out).</summary>
    public void RemoveAdapter()
    {
        Air.TurnOff();
        lock (g)
        {
            // Once the node is gone, SetProps on the adapter's path returns without sending a
            // signal.
            nodes.Remove(AdapterPath);
            InterfacesRemoved(AdapterPath, DBusCalls.Adapter1);
        }
    }

    /// <summary>
    /// Follows BlueZ's naming: "aa:bb:cc:dd:ee:01" becomes "/org/bluez/hci0/dev_AA_BB_CC_DD_EE_01".
    /// </summary>
    public string DevicePath(string address) => AdapterPath + "/dev_" + address.Replace(':', '_').ToUpperInvariant();

    // ---- what the air says ----

    private void OnAir(string target, string method, string text)
    {
        // The text holds comma-separated fields, the address first. At most three parts are made,
        // so for received data they are address, UUID and hex value. Methods not listed below are
        // ignored.
        var parts = text.Split(',', 3);
        switch (method)
        {
            case "OnNotify": Heard(parts[0], parts.Length > 1 ? parts[1] : ""); break;
            case "OnConnectionSuccess": Connected(parts[0]); break;
            case "OnConnectionFailed": ConnectFailed(parts[0]); break;
            case "OnDisconnect": Disconnected(parts[0]); break;
            case "OnDataReceived": Data(parts[0], parts[1], parts[2]); break;
        }
    }

    /// <summary>
    /// The first time an address is heard its Device1 object is created and announced; after that
    /// only the signal strength is reported.
    /// </summary>
    private void Heard(string address, string name)
    {
        lock (g)
        {
            if (devices.TryGetValue(address, out var d))
            {
                // Sent each time even though the value stays -58, so a client sees the device is
                // still being heard. It also restores the RSSI that StopDiscovery removed.
                SetProps(d.Path, DBusCalls.Device1, new() { ["RSSI"] = (short)-58 });
                return;
            }
            var path = DevicePath(address);
            d = new DeviceNode(path, address);
            devices[address] = d;
            var node = new Node(path, DBusCalls.Device1, new()
            {
                ["Address"] = address,
                ["AddressType"] = "random",
                ["Name"] = name,
                ["Alias"] = name,
                ["Adapter"] = new ObjectPath(AdapterPath),
                ["Paired"] = false,
                ["Connected"] = false,
                ["ServicesResolved"] = false,
                ["RSSI"] = (short)-60,
            });
            nodes[path] = node;
            InterfacesAdded(node);
        }
    }

    /// <summary>
    /// Builds the GATT tree of a device that was heard before, then completes the waiting Connect
    /// call. The order matters: objects first, then Connected, the reply, and ServicesResolved
    /// last.
    /// </summary>
    private void Connected(string address)
    {
        var p = Air.Find(address);
        lock (g)
        {
            if (!devices.TryGetValue(address, out var d) || p == null) return;
            foreach (var service in p.Services)
            {
                var sp = d.Path + "/service" + (serviceCounter++).ToString("x4");
                var sn = new Node(sp, DBusCalls.GattService1, new()
                {
                    ["UUID"] = service.ToLowerInvariant(),
                    ["Device"] = new ObjectPath(d.Path),
                    ["Primary"] = true,
                });
                nodes[sp] = sn;
                d.Children.Add(sp);
                InterfacesAdded(sn);
                foreach (var ch in p.CharacteristicsOf(service))
                {
                    var cp = sp + "/char" + (serviceCounter++).ToString("x4");
                    // The property carries the UUID in lower case for the bus, while Uuid and
                    // ServiceUuid hold the GattUuids.Key form that Data looks up and that calls
                    // into Air use.
                    var cn = new Node(cp, DBusCalls.GattCharacteristic1, new()
                    {
                        ["UUID"] = ch.ToLowerInvariant(),
                        ["Service"] = new ObjectPath(sp),
                        ["Notifying"] = false,
                        ["Flags"] = VariantValue.Array(new[] { "read", "write", "notify" }),
                    }) { Uuid = GattUuids.Key(ch), ServiceUuid = GattUuids.Key(service), Address = address };
                    nodes[cp] = cn;
                    d.Children.Add(cp);
                    // Lets Data find the object path from the UUID the air reports.
                    d.ByUuid[cn.Uuid] = cp;
                    InterfacesAdded(cn);
                }
            }
            d.Connected = true;
            SetProps(d.Path, DBusCalls.Device1, new() { ["Connected"] = true });
            // Null when the connection didn't come from a Connect call still waiting. Clearing it
            // afterwards keeps the same call from being answered twice.
            d.PendingConnect?.Reply();
            d.PendingConnect = null;
            // Comes last, so a client that waits for ServicesResolved finds all the services and
            // characteristics already announced.
            SetProps(d.Path, DBusCalls.Device1, new() { ["ServicesResolved"] = true });
        }
    }

    private void ConnectFailed(string address)
    {
        lock (g)
        {
            if (!devices.TryGetValue(address, out var d)) return;
            d.PendingConnect?.Fail("org.bluez.Error.Failed", "le-connection-abort-by-local");
            d.PendingConnect = null;
        }
    }

    private void Disconnected(string address)
    {
        lock (g)
        {
            // A device that isn't connected sends nothing, so a repeated disconnect gives no
            // second round of signals.
            if (!devices.TryGetValue(address, out var d) || !d.Connected) return;
            d.Connected = false;
            SetProps(d.Path, DBusCalls.Device1, new() { ["ServicesResolved"] = false, ["Connected"] = false });
            foreach (var child in d.Children)
            {
                // The interface name is taken from the removed node, since the signal must name
                // what went away: a service or a characteristic.
                if (nodes.Remove(child, out var n)) InterfacesRemoved(child, n.Interface);
            }
            d.Children.Clear();
            d.ByUuid.Clear();
        }
    }

    /// <summary>
    /// A value from the air is either the answer to a read on this thread or a notification; only
    /// the second is recorded and sent as a signal.
    /// </summary>
    private void Data(string address, string uuid, string hex)
    {
        var bytes = Convert.FromHexString(hex);
        var key = GattUuids.Key(uuid);
        // The value belongs to the running ReadValue call, which puts it in its reply. Returning
        // here keeps it out of Notified and off the signal stream.
        if (capture is { } c && c.Address == address && c.Uuid == key)
        {
            c.Value = bytes;
            return;
        }
        lock (g)
        {
            // ByUuid is emptied on disconnect, so late data for a closed connection is dropped and
            // not recorded.
            if (!devices.TryGetValue(address, out var d) || !d.ByUuid.TryGetValue(key, out var path)) return;
            if (!Notified.TryGetValue(address, out var list)) Notified[address] = list = new List<byte[]>();
            list.Add(bytes);
            // Recorded and raised before the signal is sent, so the test knows of a value before
            // any client can. The callback runs with g held and must not wait for a thread that
            // needs g.
            Notifying?.Invoke(address, bytes);
            // Written here instead of through SetProps, so "Value" never enters the node's
            // properties and GetManagedObjects doesn't show it.
            using var w = bus.GetMessageWriter();
            w.WriteSignalHeader(null, path, DBusCalls.Properties, "PropertiesChanged", "sa{sv}as");
            w.WriteString(DBusCalls.GattCharacteristic1);
            var dict = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("Value");
            w.WriteVariant(VariantValue.Array(bytes));
            w.WriteDictionaryEnd(dict);
            w.WriteArray(Array.Empty<string>());
            bus.TrySendMessage(w.CreateMessage());
        }
    }

    // ---- signals ----

    private void SetProps(string path, string iface, Dictionary<string, VariantValue> changed)
    {
        if (!nodes.TryGetValue(path, out var node)) return;
        foreach (var kv in changed) node.Props[kv.Key] = kv.Value;
        using var w = bus.GetMessageWriter();
        // The body is the interface name, the changed properties with their values, and the names
        // of invalidated properties, here none.
        w.WriteSignalHeader(null, path, DBusCalls.Properties, "PropertiesChanged", "sa{sv}as");
        w.WriteString(iface);
        w.WriteDictionary(changed);
        w.WriteArray(Array.Empty<string>());
        bus.TrySendMessage(w.CreateMessage());
    }

    /// <summary>
    /// Drops a property and names it in the signal's invalidated list, with no changed values. If
    /// it is already missing nothing is sent, so a second StopDiscovery with nothing heard in
    /// between is silent. The caller holds g.
    /// </summary>
    private void Invalidate(string path, string iface, string property)
    {
        if (!nodes.TryGetValue(path, out var node) || !node.Props.Remove(property)) return;
        using var w = bus.GetMessageWriter();
        w.WriteSignalHeader(null, path, DBusCalls.Properties, "PropertiesChanged", "sa{sv}as");
        w.WriteString(iface);
        var d = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(d);
        w.WriteArray(new[] { property });
        bus.TrySendMessage(w.CreateMessage());
    }

    private void InterfacesAdded(Node node)
    {
        using var w = bus.GetMessageWriter();
        // Object manager signals come from the root path, where GetManagedObjects is expected; the
        // object's own path is the first value of the body.
        w.WriteSignalHeader(null, "/", DBusCalls.ObjectManager, "InterfacesAdded", "oa{sa{sv}}");
        w.WriteObjectPath(node.Path);
        var outer = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString(node.Interface);
        w.WriteDictionary(node.Props);
        w.WriteDictionaryEnd(outer);
        bus.TrySendMessage(w.CreateMessage());
    }

    private void InterfacesRemoved(string path, string iface)
    {
        using var w = bus.GetMessageWriter();
        w.WriteSignalHeader(null, "/", DBusCalls.ObjectManager, "InterfacesRemoved", "oas");
        w.WriteObjectPath(path);
        w.WriteArray(new[] { iface });
        bus.TrySendMessage(w.CreateMessage());
    }

    // ---- methods ----

    private sealed class Handler(FakeBlueZ fake) : IPathMethodHandler
    {
        public string Path => "/";
        /// <summary>
        /// One handler at the root receives calls for the whole tree, so devices and
        /// characteristics can come and go in the table without being registered with the
        /// connection.
        /// </summary>
        public bool HandlesChildPaths => true;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            // The work is done before this returns; a Connect that must wait keeps its context in
            // a PendingReply instead.
            fake.Handle(context);
            return default;
        }
    }

    /// <summary>
    /// Logs the call, applies Refused, then dispatches on "Interface.Member". Each branch replies
    /// itself or, for Connect, stores the context for a later reply.
    /// </summary>
    private void Handle(MethodContext ctx)
    {
        var req = ctx.Request;
        var path = req.PathAsString ?? "/";
        var iface = req.InterfaceAsString ?? "";
        var member = req.MemberAsString ?? "";
        // Logged before the refusal check, so refused calls appear in CallList too.
        lock (calls) calls.Add(iface + "." + member + " " + path);
        // Compared by member name alone, whatever the interface: "Connect" in Refused rejects
        // Device1.Connect on each device path.
        if (Refused.Contains(member))
        {
            ctx.ReplyError("org.freedesktop.DBus.Error.AccessDenied", "Rejected send message (fake policy)");
            return;
        }
        switch (iface + "." + member)
        {
            case "org.freedesktop.DBus.ObjectManager.GetManagedObjects":
                ReplyManagedObjects(ctx);
                return;
            case "org.bluez.Adapter1.SetDiscoveryFilter":
            {
                var r = req.GetBodyReader();
                var filter = r.ReadDictionaryOfStringToVariantValue();
                // Filters add up over several calls; a new filter doesn't replace the earlier
                // entries.
                lock (g) foreach (var kv in filter) filters.Add(kv.Key + "=" + kv.Value.ToString(false));
                ReplyEmpty(ctx);
                return;
            }
            case "org.bluez.Adapter1.StartDiscovery":
                if (!Powered) { ctx.ReplyError("org.bluez.Error.NotReady", "Resource Not Ready"); return; }
                Air.StartScan();
                lock (g) SetProps(AdapterPath, DBusCalls.Adapter1, new() { ["Discovering"] = true });
                ReplyEmpty(ctx);
                return;
            case "org.bluez.Adapter1.StopDiscovery":
                Air.StopScan();
                lock (g)
                {
                    SetProps(AdapterPath, DBusCalls.Adapter1, new() { ["Discovering"] = false });
                    // As bluetoothd: the strength of what was heard is dropped when discovery ends.
                    foreach (var d in devices.Values) Invalidate(d.Path, DBusCalls.Device1, "RSSI");
                }
                ReplyEmpty(ctx);
                return;
            case "org.freedesktop.DBus.Properties.Set":
            {
                // The body must be read in its order on the wire: interface, property name, value.
                var r = req.GetBodyReader();
                var which = r.ReadString();
                var name = r.ReadString();
                var value = r.ReadVariantValue();
                if (which == DBusCalls.Adapter1 && name == "Powered" && path == AdapterPath)
                {
                    // The reply goes out first, so the caller has its answer before the
                    // PropertiesChanged signal that SetPowered sends.
                    ReplyEmpty(ctx);
                    SetPowered(value.GetBool());
                    return;
                }
                ctx.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", name);
                return;
            }
            case "org.bluez.Device1.Connect":
            {
                DeviceNode? d;
                lock (g)
                {
                    d = devices.Values.FirstOrDefault(x => x.Path == path);
                    if (d == null) { ctx.ReplyError("org.freedesktop.DBus.Error.UnknownObject", path); return; }
                    if (d.Connected) { ReplyEmpty(ctx); return; }
                    // Keeps the context usable after the handler returns; PendingReply then has to
                    // dispose it. It is set only past the immediate answers above, which leave
                    // disposal to the library.
                    ctx.DisposesAsynchronously = true;
                    // If a Connect is already waiting, the earlier call fails with InProgress and
                    // the newer one takes its place.
                    d.PendingConnect?.Fail("org.bluez.Error.InProgress", "In Progress");
                    d.PendingConnect = new PendingReply(ctx);
                }
                // Called after the pending reply is stored and g released: the air may report the
                // result at once, and Connected must find the call to answer.
                Air.Connect(d.Address);
                return;
            }
            case "org.bluez.Device1.Disconnect":
            {
                DeviceNode? d;
                lock (g) d = devices.Values.FirstOrDefault(x => x.Path == path);
                // An unknown path isn't an error here: nothing is disconnected and the caller
                // still gets an empty reply.
                if (d != null) Air.Disconnect(d.Address);
                ReplyEmpty(ctx);
                return;
            }
            case "org.bluez.GattCharacteristic1.ReadValue":
            {
                var c = Characteristic(path);
                if (c == null) { ctx.ReplyError("org.freedesktop.DBus.Error.UnknownObject", path); return; }
                var cap = new ReadCapture(c.Address!, c.Uuid!);
                // Set around Air.Read only. The finally clears it even when the read throws, so
                // later data on this thread counts as notifications again.
                capture = cap;
                try { Air.Read(c.Uuid!, c.ServiceUuid!, c.Address!); }
                finally { capture = null; }
                // No value was delivered during Air.Read, which the client sees as a
                // characteristic that can't be read.
                if (cap.Value == null) { ctx.ReplyError("org.bluez.Error.NotPermitted", "Read not permitted"); return; }
                using var w = ctx.CreateReplyWriter("ay");
                w.WriteArray(cap.Value);
                ctx.Reply(w.CreateMessage());
                return;
            }
            case "org.bluez.GattCharacteristic1.WriteValue":
            {
                var c = Characteristic(path);
                if (c == null) { ctx.ReplyError("org.freedesktop.DBus.Error.UnknownObject", path); return; }
                var bytes = req.GetBodyReader().ReadArrayOfByte();
                // Air takes values as hex text: the bytes 1 and 255 go out as "01FF". Data does
                // the reverse for values coming in.
                Air.Write(Convert.ToHexString(bytes), c.Uuid!, c.ServiceUuid!, c.Address!);
                ReplyEmpty(ctx);
                return;
            }
            case "org.bluez.GattCharacteristic1.StartNotify":
            case "org.bluez.GattCharacteristic1.StopNotify":
            {
                var c = Characteristic(path);
                if (c == null) { ctx.ReplyError("org.freedesktop.DBus.Error.UnknownObject", path); return; }
                // Both members share this branch and differ only in the flag, which goes to the
                // air and then into the Notifying property.
                bool on = member == "StartNotify";
                Air.SetNotification(c.Uuid!, c.ServiceUuid!, c.Address!, on);
                lock (g) SetProps(path, DBusCalls.GattCharacteristic1, new() { ["Notifying"] = on });
                ReplyEmpty(ctx);
                return;
            }
        }
        ctx.ReplyUnknownMethodError();
    }

    /// <summary>
    /// Null for an unknown path, for another kind of object, and after a disconnect, when the node
    /// has left the table. The node can be used outside g because its UUIDs and address don't
    /// change.
    /// </summary>
    private Node? Characteristic(string path)
    {
        lock (g) return nodes.TryGetValue(path, out var n) && n.Interface == DBusCalls.GattCharacteristic1 ? n : null;
    }

    private static void ReplyEmpty(MethodContext ctx)
    {
        // The caller asked for no answer, so none is sent.
        if (ctx.NoReplyExpected) return;
        using var w = ctx.CreateReplyWriter(null);
        ctx.Reply(w.CreateMessage());
    }

    private void ReplyManagedObjects(MethodContext ctx)
    {
        // Held for the whole reply, so the table can't change while it is listed and the reply
        // keeps its place among the signals.
        lock (g)
        {
            using var w = ctx.CreateReplyWriter("a{oa{sa{sv}}}");
            var objects = w.WriteDictionaryStart();
            // Nested as path, then interface, then properties; each object has exactly one
            // interface here.
            foreach (var n in nodes.Values)
            {
                w.WriteDictionaryEntryStart();
                w.WriteObjectPath(n.Path);
                var ifaces = w.WriteDictionaryStart();
                w.WriteDictionaryEntryStart();
                w.WriteString(n.Interface);
                w.WriteDictionary(n.Props);
                w.WriteDictionaryEnd(ifaces);
            }
            w.WriteDictionaryEnd(objects);
            ctx.Reply(w.CreateMessage());
        }
    }

    public void Dispose()
    {
        // Detached before the connection goes, so later events of the air don't try to send on a
        // disposed bus.
        Air.MessageSink = null;
        bus.Dispose();
    }

    /// <summary>
    /// One exported object with its single interface. Uuid, ServiceUuid and Address are set for
    /// characteristics only, which is why Handle uses them only on nodes from Characteristic.
    /// </summary>
    private sealed class Node(string path, string iface, Dictionary<string, VariantValue> props)
    {
        public string Path { get; } = path;
        public string Interface { get; } = iface;
        public Dictionary<string, VariantValue> Props { get; } = props;
        public string? Uuid { get; init; }
        public string? ServiceUuid { get; init; }
        public string? Address { get; init; }
    }

    /// <summary>
    /// What is known of a device beyond its bus properties. Children and ByUuid are filled by
    /// Connected and emptied by Disconnected.
    /// </summary>
    private sealed class DeviceNode(string path, string address)
    {
        public string Path { get; } = path;
        public string Address { get; } = address;
        public bool Connected { get; set; }
        public PendingReply? PendingConnect { get; set; }
        public List<string> Children { get; } = new();
        public Dictionary<string, string> ByUuid { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Carries a value from Data back to the ReadValue call that asked for it; Value stays null if
    /// none came.
    /// </summary>
    private sealed class ReadCapture(string address, string uuid)
    {
        public string Address { get; } = address;
        public string Uuid { get; } = uuid;
        public byte[]? Value { get; set; }
    }

    /// <summary>A method call answered later (a connection completes when the air says so).</summary>
    private sealed class PendingReply(MethodContext ctx)
    {
        /// <summary>
        /// Reply and Fail both dispose the context, so just one of them may be called, once;
        /// callers set PendingConnect to null or replace it afterwards.
        /// </summary>
        public void Reply()
        {
            ReplyEmpty(ctx);
            ctx.Dispose();
        }

        public void Fail(string name, string message)
        {
            ctx.ReplyError(name, message);
            ctx.Dispose();
        }
    }
}
