using Platform.Android;
using Platform.Push;
using Platform.Scenes;
using Platform.VideoCall;
using MiravonHome.Accounts;
using MiravonHome.Contact;
using MiravonHome.Store;
using MiravonHome.Tests.Accounts;

namespace MiravonHome.Tests.Contact;

/// <summary>
/// The program headless as the demo link patient (signed in over the real push channel of a clinic server on
/// 127.0.0.1) with the call pieces of the patient home, and the clinician's end: an HTTP client and a call engine.
/// </summary>
public sealed class CallFlowRig : IDisposable
{
    public readonly AccountsFixture F = new();
    public readonly CallRig Clinic;
    public readonly PushMessageHandler Push;
    public JoinCallButton Button = null!;
    public VideoCallHandler Panel = null!;
    public readonly Dictionary<string, string> Clinician;

    public CallFlowRig()
    {
        Clinic = new CallRig(F.Rt);
        F.Config.configData.server = Clinic.Server.ApiBase;
        F.Config.configData.server_media = Clinic.Server.MediaBase;
        PushService.Shutdown();
        PushService.Backend = PushMessageHandler.DesktopChannel();
        Push = PushMessageHandler.CreateKept();
        Assert.True(F.Until(() => !string.IsNullOrEmpty(Push.pushToken), 60));

        string code = MiravonHome.Server.Seed.DemoClinic.LinkCode;
        string email = LinkCodeAccount.PseudoEmail(code), password = LinkCodeAccount.Password(code);
        Response? answer = null;
        SignInProtocol.Send(SignInProtocol.LinkUserSignIn, SignInProtocol.LinkUserSignInBody(email, password, Push.pushToken, "1.0.0", "TAB-0042"), email, r => answer = r, F.Caller);
        Assert.True(F.Until(() => answer != null));
        Assert.True(SignInProtocol.TryReadAccepted(answer, out var login), answer!.ToString());
        SignInProtocol.StoreCredentials(email, password, null);
        SignInProtocol.StorePatientCode(login, email, password, Push.pushToken);
        User.email = email;
        User.id = login.data!.patient_id.ToString();
        Clinician = Clinic.SignInClinician();
        VideoCallHandler.mRtcEngine = null;
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        LoadHome();
    }

    /// <summary>Loads a "Patient" scene with the incoming-call card and the call canvas.</summary>
    public void LoadHome(Action? more = null) => F.Load("Patient", () =>
    {
        var canvas = Platform.Ui.UiFactory.Canvas().gameObject;
        Button = JoinCallButtonBuilder.Build(canvas);
        Panel = VideoCallPanelBuilder.Ensure();
        more?.Invoke();
    });

    public bool Until(Func<bool> condition, double realSeconds = 30) => F.Until(condition, realSeconds);

    /// <summary>The clinician places a call; true once the offer reached the tablet and its card shows.</summary>
    public (string channel, string token, uint uid) Offer()
    {
        var call = Clinic.Place(Clinician);
        Assert.True(Until(() => Push.channel == call.channel && Button.gameObject.activeSelf), "the offer did not reach the tablet");
        return call;
    }

    public int Lines(string start) => F.Lines().Count(l => l.StartsWith(start));

    public MiravonHome.Server.Calls.Call Call(string channel) => Clinic.Server.Calls.Find(channel)!;

    public long Received(string kind) => Clinic.Server.Store.Read(u => u.Long("SELECT COUNT(*) FROM received WHERE kind = $0", kind) ?? 0);

    /// <summary>Steps game time (the handler's waits and countdowns run on it).</summary>
    public void Seconds(float s) => F.Rt.Steps((int)Math.Ceiling(s * 60));

    public void Dispose()
    {
        VideoCallHandler.mRtcEngine?.Dispose();
        VideoCallHandler.mRtcEngine = null;
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        Application.Settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Clinic.Dispose();
        F.Dispose();
    }
}
