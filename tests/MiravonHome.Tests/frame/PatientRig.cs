using System.Globalization;
using Fixtures;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Android;
using Platform.Scenes;

namespace MiravonHome.Tests.Frame;

/// <summary>
/// A signed-in patient on a temporary data folder, the start-up objects built, a scripted server on 127.0.0.1 as the
/// configured address, nothing buffered for sending, and the application clock's wall time held at <see cref="Clock"/>
/// (<see cref="Now"/> until a test moves it). Everything it changes is put back when it is disposed.
/// </summary>
internal abstract class PatientRig : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 10, 14, 7, 9);
    public static string Day(int offset) => Now.Date.AddDays(offset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private readonly FrameHost host;
    public ScriptedHttpServer Server { get; } = new();
    public Runtime Rt => host.Rt;
    public DB Db => DB.Instance;
    /// <summary>The application clock's wall time, held where the rig or a test puts it.</summary>
    public DateTime Clock { get => AppClock.Now; set => AppClock.Stepping.HoldWall(value); }

    protected PatientRig(string email, string id, int xp)
    {
        host = new FrameHost();
        DB.ResetForTests();
        Bootstrap.Run();
        var settings = Application.Settings;
        settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.Settings = settings;
        Helper.Data().server = Server.BaseUrl;
        AppClock.Stepping.HoldWall(Now);
        BufferClass.buffer.Clear();
        User.email = email;
        User.id = id;
        User.uid = email;
        User.xp = xp;
        User.currPlan = null;
        User.singlePlan = null;
        VideoCallHandler.hasLostCall = false;
    }

    public bool Logged(string text) => host.Logged(text);
    public bool LoggedContaining(string part, LogType type) => host.LoggedContaining(part, type);
    public IEnumerable<string> LogLines => host.Logs.Select(l => l.text);

    public virtual void Dispose()
    {
        Server.Dispose();
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }
}
