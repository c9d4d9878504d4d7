using MiravonHome.Server.Seed;

namespace MiravonHome.Showcase.Home;

/// <summary>
/// A video call on the desktop from both ends: the home signs the demo link code in, the demo clinician (in this
/// program, over the configured clinic server) calls, the patient's card is answered, and with the share layout
/// asked for, the clinician switches the patient's panel to its corner once pictures flow both ways. Once the
/// asked-for state is on screen the program quits (a screenshot then shows it).
/// </summary>
public static class VideoCallDemoScene
{
    public const string Name = "VideoCall";
    public static readonly string[] Screens = { "full", "share", "incoming", "waiting", "recording", "ended", "popup" };

    public static void Build(Scene scene, string screen)
    {
        if (Helper.Find(CallDemo.ObjectName) == null)
        {
            var go = new GameObject(CallDemo.ObjectName);
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<CallDemo>().screen = screen;
        }
        HomeDemoSignIn.AttachIfAsked(DemoClinic.LinkCode);
        PatientScene.Build(scene);
    }
}

/// <summary>Drives the demo call: links this device to the signed-in code, then plays the clinician.</summary>
public class CallDemo : Component
{
    public const string ObjectName = "CallDemo";
    public string screen = "full";
    private ClinicianEnd? clinician;
    private bool started;

    protected override void Update()
    {
        if (started) return;
        var push = PushMessageHandler.instance;
        if (push == null || string.IsNullOrEmpty(push.pushToken) || string.IsNullOrEmpty(User.id)
            || Runtime.Current.Scenes.ActiveScene.name != PatientScene.Name || push.JoinCallButton == null) return;
        started = true;
        StartRoutine(Run(push));
    }

    private System.Collections.IEnumerator Run(PushMessageHandler push)
    {
        // The device token may have come after the home's sign-in: signing in again links it, so the offer reaches here.
        string email = LinkCodeAccount.PseudoEmail(DemoClinic.LinkCode), password = LinkCodeAccount.Password(DemoClinic.LinkCode);
        bool linked = false;
        SignInProtocol.Send(SignInProtocol.LinkUserSignIn,
            SignInProtocol.LinkUserSignInBody(email, password, push.pushToken, Application.version, SignInProtocol.TabletIdentifier(Helper.Data())),
            email, _ => linked = true, this);
        yield return new WaitUntil(() => linked);

        clinician = new ClinicianEnd(Helper.ActualUrl(""));
        var placing = Task.Run(async () =>
        {
            await clinician.SignIn(DemoClinic.ClinicianEmail, DemoClinic.ClinicianPassword);
            await clinician.Place(email);
        });
        yield return new WaitUntil(() => placing.IsCompleted);
        if (!placing.IsCompletedSuccessfully)
        {
            Debug.LogError("The demo call could not be placed: " + placing.Exception?.GetBaseException().Message);
            yield break;
        }
        var button = push.JoinCallButton;
        yield return new WaitUntil(() => button != null && button.activeSelf);
        if (screen == "incoming")
        {
            yield return Shown();
            yield break;
        }
        if (screen != "waiting") clinician.Join();
        button!.GetComponent<JoinCallButton>()!.Join();
        var panel = VideoCallHandler.instance!;
        if (screen == "waiting")
        {
            yield return new WaitForSecondsRealtime(2f);
            yield return Shown();
            yield break;
        }
        yield return new WaitUntil(() => panel.remoteCameras.Count > 0 && clinician.PatientUid != 0 && (clinician.FrameOf(clinician.PatientUid)?.Count ?? 0) > 10);
        Debug.Log("Demo call: pictures flow both ways");
        var patientEngine = VideoCallHandler.mRtcEngine;
        yield return new WaitUntil(() => (patientEngine?.SoundOf(clinician.Uid, clinician.Channel)?.SamplesDecoded ?? 0) >= 48000
                                         && (clinician.SoundOf(clinician.PatientUid)?.SamplesDecoded ?? 0) >= 48000);
        var heard = patientEngine!.SoundOf(clinician.Uid, clinician.Channel)!;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Demo call: the patient hears the clinician (sending {0}: {1} packets, {2:0.0} s decoded, {3:0.0} s played), the clinician the patient (sending {4})",
            clinician.Engine?.SoundKind, heard.PacketsReceived, heard.SamplesDecoded / 48000.0, heard.SamplesPlayed / 48000.0, patientEngine.SoundKind));
        switch (screen)
        {
            case "share":
                _ = clinician.Share(true);
                yield return new WaitUntil(() => panel.isScreenSharing && clinician.ShareUid != 0 && (clinician.FrameOf(clinician.ShareUid)?.Count ?? 0) > 10);
                Debug.Log("Demo call: the clinician receives the shared screen (" + VideoCallHandler.mRtcEngine?.ScreenKind + ")");
                break;
            case "recording":
                _ = clinician.Record(true);
                yield return new WaitUntil(() => panel.isRecording);
                break;
            case "ended":
                _ = clinician.Hangup();
                yield return new WaitUntil(() => panel.fisioDisconnected != null && panel.fisioDisconnected.activeSelf);
                break;
            case "popup":
                _ = clinician.Hangup();
                yield return new WaitUntil(() => !panel.gameObject.activeSelf);
                // As the session's pages do after an activity once a call was lost.
                Helper.Find("VideoCallEndedPopUp")?.SetActive(true);
                break;
        }
        yield return Shown();
    }

    /// <summary>Lets the state settle on screen, then quits.</summary>
    private static System.Collections.IEnumerator Shown()
    {
        yield return new WaitForSecondsRealtime(1f);
        Application.Quit();
    }

    protected override void OnDestroy() => clinician?.Dispose();
}
