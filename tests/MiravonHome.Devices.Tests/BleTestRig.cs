/*
 * Runs the Bluetooth plug-in against a simulated radio in a headless runtime, so that tests can
 * call it through its Java-style interface and inspect what it sends back. The rig installs the
 * simulation, then adds the recorder object that the plug-in's messages are addressed to. Messages
 * gather in the recorder as frames are stepped, and tests query them by method name.
 */
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Devices.Tests;

/// <summary>A component that records the plug-in's messages it receives on its object.</summary>
internal sealed class MessageRecorder : Component
{
    /// <summary>
    /// In order of arrival, each with whether it came on the runtime's main thread.
    /// </summary>
    public readonly List<(string method, string text, bool mainThread)> Received = new();

    private void Record(string method, string text) =>
        Received.Add((method, text, Runtime.Current.Dispatcher.IsMainThread));

    /// <summary>
    /// The names of these public methods are the message names, so renaming one loses its messages.
    /// </summary>
    public void OnStatusChanged(string t) => Record("OnStatusChanged", t);
    public void SetStatus(string t) => Record("SetStatus", t);
    public void OnNotify(string t) => Record("OnNotify", t);
    public void OnConnectionSuccess(string t) => Record("OnConnectionSuccess", t);
    public void OnConnectionFailed(string t) => Record("OnConnectionFailed", t);
    public void OnDisconnect(string t) => Record("OnDisconnect", t);
    public void OnDataReceived(string t) => Record("OnDataReceived", t);

    public IEnumerable<string> Texts(string method) => Received.Where(r => r.method == method).Select(r => r.text);

    /// <summary>
    /// The text is split at commas: field 1 is the characteristic, field 2 the data in hex, so
    /// "a,b,0648" gives bytes 06 48 for "B". Evaluated lazily over the live list, so finish
    /// enumerating before stepping more frames.
    /// </summary>
    public IEnumerable<byte[]> Data(string characteristic) => Texts("OnDataReceived")
        .Select(t => t.Split(','))
        .Where(p => p[1].Equals(characteristic, StringComparison.OrdinalIgnoreCase))
        .Select(p => Convert.FromHexString(p[2]));
}

/// <summary>A headless runtime with the plug-in installed on the frame clock and a recorder on "BLEListener".</summary>
internal sealed class BleTestRig : IDisposable
{
    public readonly Runtime Rt;
    public readonly SimRadio Radio;
    public readonly QXBTAndroidPlugin Plugin;
    public readonly MessageRecorder Recorder;
    public readonly Platform.Android.AndroidJavaObject Instance;

    public BleTestRig(BleHostSettings? settings = null)
    {
        Rt = Runtime.CreateHeadless();
        settings ??= new BleHostSettings { Motion = "still" };
        // Every message to one recorder.
        settings.MessageTargets.Clear();
        // Must match the name of the recorder's object below. Settings passed in by a test are
        // changed here too.
        settings.DefaultMessageTarget = "BLEListener";
        Radio = SimulatedSensors.Install(settings, Rt)!;
        // Read only after Install, which sets the plug-in up.
        Plugin = BleHost.Plugin!;
        Recorder = new GameObject("BLEListener").AddComponent<MessageRecorder>();
        Instance = new Platform.Android.AndroidJavaClass(QXBTAndroidPlugin.ClassName).CallStatic<Platform.Android.AndroidJavaObject>("getInstance");
    }

    public XsensDotPeripheral Dot => Radio.Find<XsensDotPeripheral>()!;
    public PolarStrapPeripheral Polar => Radio.Find<PolarStrapPeripheral>()!;
    public O2RingPeripheral Ring => Radio.Find<O2RingPeripheral>()!;

    public void Connect(VirtualPeripheral p)
    {
        Instance.Call<bool>("connect", p.Address);
        // The call alone doesn't complete the connection: frames are stepped until a success
        // message starting with this address arrives, and the test fails if none does within the
        // limit.
        Assert.True(Rt.StepUntil(() => Recorder.Texts("OnConnectionSuccess").Any(t => t.StartsWith(p.Address)), 5));
    }

    public void Dispose() => BleHost.Uninstall();
}
