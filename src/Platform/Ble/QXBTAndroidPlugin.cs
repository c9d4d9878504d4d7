/*
 * Translates Java-style calls, made by method name with untyped arguments, into typed calls on one
 * IRadio. A caller gets the plug-in object from StaticSide through "getInstance" and then uses
 * Call, which records the call, checks the argument count and types, and forwards to the radio.
 * Bad counts, wrong types and unknown names end in an AndroidJavaException. Methods without a
 * result return null.
 */
using Platform.Android;

namespace Platform.Ble;

/// <summary>
/// The BLE plug-in as the application reaches it: the Java class "com.tessavo.qxbtandroid.QXBTAndroid" whose static
/// "getInstance" returns the one plug-in object; every method takes texts (and booleans) and forwards to the typed
/// <see cref="IRadio"/> behind it, whichever backend that is. Results: integers for the states, a boolean for connect and disconnect, a byte array for
/// "getPacketList", text arrays for services and characteristics.
/// </summary>
public sealed class QXBTAndroidPlugin : IJavaObject
{
    public const string ClassName = "com.tessavo.qxbtandroid.QXBTAndroid";

    public QXBTAndroidPlugin(IRadio radio) => Radio = radio;

    public IRadio Radio { get; }
    /// <summary>
    /// Becomes true once "initialize" has passed its argument checks and opened the log; nothing
    /// sets it back.
    /// </summary>
    public bool Initialized { get; private set; }
    /// <summary>Method calls received, in order, as "name(arg,arg)" (tests read it).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The static side of the class: only "getInstance".</summary>
    public IJavaObject StaticSide => new StaticClass(this);

    /// <summary>
    /// Holds the plug-in it was made for, so each "getInstance" returns that same object, even
    /// though StaticSide creates a new wrapper on every access.
    /// </summary>
    private sealed class StaticClass(QXBTAndroidPlugin plugin) : IJavaObject
    {
        /// <summary>
        /// Passing arguments to "getInstance" is reported as a missing method, not as bad
        /// arguments.
        /// </summary>
        public object? Call(string method, object?[] args) => method == "getInstance" && args.Length == 0
            ? plugin
            : throw AndroidJavaException.NoSuchMethod(ClassName, method);

        public object? Get(string field) => throw AndroidJavaException.NoSuchField(ClassName, field);
    }

    public object? Get(string field) => throw AndroidJavaException.NoSuchField(ClassName, field);

    public object? Call(string method, object?[] args)
    {
        // Recorded before any check, so refused and unknown calls appear too. Java objects are
        // written as "activity" and a null argument as nothing. The list itself is the lock, so
        // code reading it while calls may arrive should lock it as well.
        lock (Calls) Calls.Add(method + "(" + string.Join(",", args.Select(a => a is IJavaObject ? "activity" : a?.ToString())) + ")");
        var r = Radio;
        // Names are matched exactly, including case and spelling, so changing a case label breaks
        // the callers that use it.
        switch (method)
        {
            case "initialize":
                // Three arguments are required, but only the third, the log file path, is used;
                // the first two may be anything.
                Arity(method, args, 3);
                Text(method, args, 2);
                // The log is opened before the first write so that this line can reach the file as
                // well as memory.
                r.Log.Open(Text(method, args, 2));
                r.Log.Write("initialize, log " + args[2]);
                Initialized = true;
                return true;
            case "turnOnBluetooth": Arity(method, args, 0); r.TurnOn(); return null;
            case "turnOffBluetooth": Arity(method, args, 0); r.TurnOff(); return null;
            case "getBLEState": Arity(method, args, 0); return r.BleState;
            case "scan": Arity(method, args, 0); r.StartScan(); return null;
            case "stopScan": Arity(method, args, 0); r.StopScan(); return null;
            case "getScanningState": Arity(method, args, 0); return r.ScanningState;
            // The returned boolean is not the outcome of the connection, which the radio reports
            // later by message.
            case "connect": Arity(method, args, 1); return r.Connect(Text(method, args, 0));
            case "disconnect": Arity(method, args, 1); return r.Disconnect(Text(method, args, 0));
            case "read":
                Arity(method, args, 3);
                // The order is characteristic, service, address; "write" puts the packet in front
                // and shifts these by one.
                r.Read(Text(method, args, 0), Text(method, args, 1), Text(method, args, 2));
                return null;
            case "write":
                Arity(method, args, 4);
                r.Write(Text(method, args, 0), Text(method, args, 1), Text(method, args, 2), Text(method, args, 3));
                return null;
            case "setCharacteristicNotification":
                Arity(method, args, 4);
                // Messages count arguments from 1, so args[3] is named as argument 4.
                if (args[3] is not bool enable) throw AndroidJavaException.BadArguments(ClassName, method, "argument 4 is not a boolean");
                r.SetNotification(Text(method, args, 0), Text(method, args, 1), Text(method, args, 2), enable);
                return null;
            case "getDeviceState": Arity(method, args, 1); return r.DeviceState(Text(method, args, 0));
            case "getPacketList": Arity(method, args, 2); return r.PacketList(Text(method, args, 0), Text(method, args, 1));
            case "getServices": Arity(method, args, 1); return r.Services(Text(method, args, 0));
            // Here the address comes first, whereas "getPacketList" takes it last.
            case "getCharacteristics": Arity(method, args, 2); return r.Characteristics(Text(method, args, 0), Text(method, args, 1));
            case "getDebugString": Arity(method, args, 0); return r.DebugString();
            case "CheckFilesPermission": Arity(method, args, 0); r.Log.Write("files permission checked"); return null;
            case "DowloadUpdate":
                Arity(method, args, 2);
                // Downloading is an optional ability of the radio; without it the request is only
                // logged and the caller sees no error.
                if (r is IPluginDownloads d) d.StartDownload(Text(method, args, 0), Text(method, args, 1));
                else r.Log.Write("download of " + Text(method, args, 1) + " not available on this radio");
                return null;
            // Both a radio without downloads and the negative value used before any download come
            // out as 0.
            case "GetDowloadProgress": Arity(method, args, 0); return Math.Max(0, (r as IPluginDownloads)?.DownloadProgress ?? 0);
            // Only writes a log line; nothing is installed.
            case "InstallNewApk": Arity(method, args, 1); r.Log.Write("install requested: " + Text(method, args, 0)); return null;
            default: throw AndroidJavaException.NoSuchMethod(ClassName, method);
        }
    }

    /// <summary>
    /// Runs before Text in each case, which guarantees that the indexes read afterwards exist.
    /// </summary>
    private static void Arity(string method, object?[] args, int n)
    {
        if (args.Length != n) throw AndroidJavaException.BadArguments(ClassName, method, "expects " + n + " arguments, got " + args.Length);
    }

    /// <summary>
    /// A null argument fails just like one of another type, so the radio never receives a null text
    /// from here.
    /// </summary>
    private static string Text(string method, object?[] args, int i) =>
        args[i] as string ?? throw AndroidJavaException.BadArguments(ClassName, method, "argument " + (i + 1) + " is not a text");
}
