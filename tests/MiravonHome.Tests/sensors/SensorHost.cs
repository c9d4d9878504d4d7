using MiravonHome.Frame;
using MiravonHome.Sensors;
using Platform.Android;
using Platform.Scenes;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Sensors;

/// <summary>The application root for sensor tests: it only becomes <see cref="Base.instance"/>, without the session's managers.</summary>
public class RoutineRoot : Base
{
    protected override void Awake() => instance = this;
}

/// <summary>Calls a feed action once per frame on the main thread (a stand-in for the driver's packet reading).</summary>
public class PacketFeeder : Component
{
    public Action<int>? feed;
    public int frame;

    protected internal override void Update()
    {
        frame++;
        feed?.Invoke(frame);
    }
}

/// <summary>A page stand-in: it polls, every frame, the flag a calibration callback sets.</summary>
public class CalibrationPoller : Component
{
    public volatile CalibEvent? outcome;
    public CalibEvent? seenOnMainThread;
    public int seenAtFrame = -1;

    protected internal override void Update()
    {
        if (seenOnMainThread == null && outcome != null)
        {
            seenOnMainThread = outcome;
            seenAtFrame = Time.frameCount;
        }
    }
}

/// <summary>A headless runtime with a routine root and a temporary data folder.</summary>
internal sealed class SensorHost : IDisposable
{
    private readonly HostSettings oldSettings;
    public Runtime Rt { get; }
    public RoutineRoot Root { get; }
    public string Data { get; }

    public SensorHost(bool withRoot = true)
    {
        oldSettings = Application.Settings;
        Data = Path.Combine(Path.GetTempPath(), "mh-sensors-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        Application.Settings = new HostSettings { PersistentDataPath = Data, ProductName = "Zuvo" };
        Base.Reset();
        Rt = Runtime.CreateHeadless();
        Root = withRoot ? new GameObject("Base").AddComponent<RoutineRoot>() : null!;
    }

    public T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public void Dispose()
    {
        Base.Reset();
        Application.Settings = oldSettings;
        try { Directory.Delete(Data, true); } catch { }
    }
}
