using Platform.Scenes;
using System.Collections;
using Platform.Push;

namespace MiravonHome.Accounts;

/// <summary>
/// The one component that talks to the push service: keeps the device token that sign-ins send, keeps the data of an
/// offered call and turns each data message into its effect (call events, the join-call button, pausing a running
/// biofeedback exercise). Lives on the kept object "PushMessageHandler"; the first handler that starts wins.
/// </summary>
public class PushMessageHandler : Component
{
    public const string ObjectName = "PushMessageHandler";
    public const string Prefix = "VIDEOCALL - ";
    public const string PatientScene = "Patient";
    public const string ExerciseScene = "main";

    /// <summary>The picture an offer shows until it names its own (the join-call button shows the stored avatar anyway).</summary>
    public const string DefaultImageUrl = "";

    private static readonly Ambient<PushMessageHandler?> instanceValue = new();
    public static ref PushMessageHandler? instance => ref instanceValue.Value;

    /// <summary>Raised when the clinician starts and stops sharing the screen, and when the call is closed.</summary>
    public static event Action? OnShareScreen { add { lock (eventsGate) shareScreen.Value += value; } remove { lock (eventsGate) shareScreen.Value -= value; } }
    public static event Action? OnShareScreenEnded { add { lock (eventsGate) shareScreenEnded.Value += value; } remove { lock (eventsGate) shareScreenEnded.Value -= value; } }
    public static event Action? OnCallEnded { add { lock (eventsGate) callEnded.Value += value; } remove { lock (eventsGate) callEnded.Value -= value; } }
    private static readonly Ambient<Action?> shareScreen = new(), shareScreenEnded = new(), callEnded = new();
    private static readonly object eventsGate = new();

    public PushApp? app;

    private volatile string? _pushToken;
    /// <summary>The device token last received; none until the first arrives, empty after logout.</summary>
    public string? pushToken { get => _pushToken; set => _pushToken = value; }

    public string? token { get; set; }
    public string? channel { get; set; }
    public string? tokenSharing { get; set; }
    public string? channelSharing { get; set; }
    public string? imageUrl = DefaultImageUrl;

    private GameObject? joinCallButton;
    /// <summary>The join-call button of the current scene; a destroyed object counts as none.</summary>
    public GameObject? JoinCallButton
    {
        get => EngineObject.IsAlive(joinCallButton) ? joinCallButton : null;
        set => joinCallButton = value;
    }

    public bool callInterrupted;

    private Routine? waiting;
    private bool subscribed;

    /// <summary>Creates the kept handler object (a second one would destroy itself at start).</summary>
    public static PushMessageHandler CreateKept()
    {
        var go = new GameObject(ObjectName);
        // Kept from the start: a scene loaded before its first frame must not take it away.
        DontDestroyOnLoad(go);
        return go.AddComponent<PushMessageHandler>();
    }

    /// <summary>The desktop build's push backend: the push channel of the configured server, asked for with the tablet identifier.</summary>
    public static IPushBackend DesktopChannel() =>
        new ServerPushChannel(() => Config.SharedData?.server ?? "", () => SignInProtocol.TabletIdentifier(Config.SharedData));

    protected override void Start()
    {
        if (instance != null && instance != this && EngineObject.IsAlive(instance))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        // Continued on a worker thread: it touches only the application object, the subscriptions and the log.
        PushService.CheckDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : PushDependencyStatus.UnavailableOther;
            if (status == PushDependencyStatus.Available)
            {
                app = PushService.DefaultApp;
                InitializePushNotifications();
            }
            else Debug.LogError(Prefix + "Could not resolve all push dependencies: " + status);
        }, TaskScheduler.Default);
    }

    private void InitializePushNotifications()
    {
        Debug.Log(Prefix + "Push notifications initialized");
        lock (eventsGate)
        {
            if (subscribed || IsDestroyed) return;
            subscribed = true;
            PushService.TokenReceived += OnTokenReceived;
            PushService.MessageReceived += OnMessageReceived;
        }
    }

    protected override void OnEnable() => Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy()
    {
        if (instance != this) return;
        lock (eventsGate)
        {
            PushService.TokenReceived -= OnTokenReceived;
            PushService.MessageReceived -= OnMessageReceived;
            subscribed = false;
        }
    }

    public void OnSceneLoaded(Scene scene)
    {
        // The exercise scene carries a card too: an offer made during a session shows there.
        if (scene.name == PatientScene || scene.name == ExerciseScene) JoinCallButton = Helper.Find("JoinCallButton");
    }

    public const string LinkTokenPath = "commons/link_push_token";

    public void OnTokenReceived(object? sender, PushTokenEventArgs token)
    {
        pushToken = token.Token;
        Debug.Log(Prefix + "Received Registration Token: ");
    }

    private string? linkedFor;

    /// <summary>A sign-in made before the device token came (or while it was coming) could not name it: once both
    /// are there, the clinic is told which account the token is for, once per account and token (else its calls
    /// would never reach this device).</summary>
    protected override void Update()
    {
        var token = pushToken;
        var who = User.email;
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(who) || string.IsNullOrEmpty(Config.SharedData?.server)) return;
        var key = who + "\n" + token;
        if (key == linkedFor) return;
        linkedFor = key;
        var body = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["token"] = token });
        StartRoutine(new Post(who).do_call(Helper.ActualUrl(LinkTokenPath), body, r => Debug.Log(Prefix + "push token linked: " + r.code), this, -1));
    }

    /// <summary>Logout: the token is gone once the service deleted it (called from the deletion's continuation, any thread).</summary>
    public void ResetTokenToEmpty() => pushToken = "";

    public void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        try
        {
            var message = e?.Message ?? throw new InvalidOperationException("notification has no message");
            if (!message.Data.TryGetValue("type", out var type))
            {
                Debug.Log(Prefix + "Received a new message without data from: " + message.From);
                return;
            }
            Debug.Log(Prefix + "Receiving message " + type);
            Dispatch(type, message);
        }
        catch (Exception ex)
        {
            Debug.LogError(Prefix + ex.Message);
        }
    }

    private void Dispatch(string type, PushMessage message)
    {
        switch (type)
        {
            case "call_created  ":
                Debug.Log(Prefix + "created call from: " + message.From);
                break;
            case "call_live":
                Offer(message.Data);
                break;
            case "call_answered":
                if (JoinCallButton != null)
                {
                    JoinCallButton.SetActive(false);
                    callInterrupted = true;
                }
                break;
            case "call_not_answered":
                callInterrupted = true;
                HideButtonOnPatientScene();
                break;
            case "call_closed":
                Raise(callEnded.Value);
                callInterrupted = true;
                HideButtonOnPatientScene();
                break;
            case "screen_share_start":
                Raise(shareScreen.Value);
                break;
            case "screen_share_stop":
                Raise(shareScreenEnded.Value);
                break;
            case "call_registering_started":
                if (OpenCallPanel() is { } started) started.Recording(true);
                else Debug.Log("Received call_registering_started without call being open: " + message.From);
                break;
            case "call_registering_stopped":
                if (OpenCallPanel() is { } stopped) stopped.Recording(false);
                else Debug.Log(Prefix + "Received call_recording_stopped without call being open: " + message.From);
                break;
            default:
                Debug.Log(Prefix + "Received message with unknown type: " + type + " from: " + message.From);
                break;
        }
    }

    private void Offer(IReadOnlyDictionary<string, string> data)
    {
        if (data.TryGetValue("token_agora", out var t)) token = t;
        else Debug.LogWarning(Prefix + "call_live without token_agora");
        if (data.TryGetValue("channel_agora", out var c)) channel = c;
        if (data.TryGetValue("token_agora_2", out var t2)) tokenSharing = t2;
        else Debug.LogWarning(Prefix + "call_live without token_agora_2");
        if (data.TryGetValue("channel_agora_2", out var c2)) channelSharing = c2;
        else Debug.LogWarning(Prefix + "call_live without channel_agora_2");
        imageUrl = data.TryGetValue("image_url", out var img) ? img : null;

        Debug.Log(Prefix + "channel_agora " + channel);
        Debug.Log(Prefix + "channelSharing " + channelSharing);
        Debug.Log(Prefix + "token_agora " + (string.IsNullOrEmpty(token) ? "missing" : "present"));
        Debug.Log(Prefix + "token_agora_2 " + (string.IsNullOrEmpty(tokenSharing) ? "missing" : "present"));

        callInterrupted = false;
        if (waiting != null) StopRoutine(waiting);
        waiting = StartRoutine(waitForPatientScene());
    }

    /// <summary>A call that is over takes its card away wherever the card shows: a card left in the exercise scene
    /// would answer a closed call and open a panel no clinician ever joins.</summary>
    private void HideButtonOnPatientScene()
    {
        var scene = ActiveScene();
        if ((scene == PatientScene || scene == ExerciseScene) && JoinCallButton != null) JoinCallButton.SetActive(false);
    }

    private static IVideoCallRecording? OpenCallPanel()
    {
        var panel = Helper.Find("VideoCallPanel");
        if (panel == null || !panel.activeInHierarchy) return null;
        return panel.GetComponent<IVideoCallRecording>();
    }

    private static string ActiveScene() => Runtime.Current.Scenes.ActiveScene.name;

    /// <summary>Shows the join-call button for the offered call once the patient home or the exercise scene has one.</summary>
    public IEnumerator waitForPatientScene()
    {
        while (!((ActiveScene() == PatientScene || ActiveScene() == ExerciseScene) && JoinCallButton != null))
            yield return null;
        if (ActiveScene() == ExerciseScene)
        {
            var menu = Helper.Find("BiofeedbackMenu");
            if (menu != null && menu.activeInHierarchy)
                foreach (var child in menu.transform.Children.ToArray())
                    if (child.gameObject.activeInHierarchy && child.gameObject.GetComponent<IBiofeedbackPage>() is { } page)
                        page.pause();
        }
        var button = JoinCallButton!;
        button.SetActive(!callInterrupted);
        if (!callInterrupted) button.GetComponent<IJoinCallButton>()?.SetImageFromUrl(imageUrl);
    }

    /// <summary>Calls the subscribers in subscription order on this thread; one that fails is logged, the others still run.</summary>
    private static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) PushService.Shutdown();
    }
}
