/*
 * Drives one call at a time through a panel that survives scene changes. StartCall creates the
 * engine if needed, binds the patient's camera and joins; the engine's events then come back
 * through UserEventHandler, which adds and removes clinician tiles. Push messages toggle the
 * screen share or end the call. LeaveWithwaithPanel announces the end and leads to leave, which
 * resets the panel but keeps the engine for the next call; unloadEngine disposes of it when the
 * panel is destroyed. The uids, isScreenSharing and hasLostCall tie these paths together, so they
 * must change in step with the engine calls.
 */
using System.Collections;
using System.Numerics;
using System.Security.Cryptography;
using Platform.Android;
using Platform.Ui;
using Platform.VideoCall;
using VideoSurface = Platform.VideoCall.VideoSurface;

namespace MiravonHome.Contact;

/// <summary>
/// Runs a video call with the clinician on the call panel "VideoCallPanel": joins the offered channel with the
/// patient's camera, shows the clinician's camera, switches to a small corner layout while the clinician has the
/// screen shared, shows the recording mark, and ends the call once when the clinician goes away, the call is closed,
/// the clinician never shows up or the network is lost. The static flags tell the session's pages that a call ended.
/// </summary>
public class VideoCallHandler : Component, MiravonHome.Accounts.IVideoCallRecording
{
    public const string PanelName = "VideoCallPanel";
    public const string FisioCameraTemplate = "FisioCamera";
    /// <summary>
    /// Counted from the patient's own successful join, in real seconds; see CheckIfFisioInCall.
    /// </summary>
    public const float WaitForClinicianSeconds = 30f;
    /// <summary>
    /// Applied as sizeDelta while the panel is anchored to a single point, where sizeDelta is the
    /// panel's actual width and height.
    /// </summary>
    public static readonly Vector2 ShareSize = new(320, 172);

    private static readonly Ambient<RtcEngine?> engineValue = new();
    public static ref RtcEngine? mRtcEngine => ref engineValue.Value;
    private static readonly Ambient<string> appIdValue = new(static () => "");
    public static ref string AppID => ref appIdValue.Value;
    private static readonly Ambient<VideoCallHandler?> instanceValue = new();
    public static ref VideoCallHandler? instance => ref instanceValue.Value;

    /// <summary>The call is ending or has ended; at most one end per call.</summary>
    private static readonly Ambient<bool> lostCall = new();
    public static ref bool hasLostCall => ref lostCall.Value;
    /// <summary>The call-ended pop-up has been shown for this call.</summary>
    private static readonly Ambient<bool> showPopUpOnce = new();
    public static ref bool doOnceShowPopUp => ref showPopUpOnce.Value;

    public List<string> permissionList = new();
    /// <summary>
    /// 0 means that no clinician has joined since the last join(). UserEventHandler sets it after
    /// onUserJoined returns, so inside that method it still names the previous clinician.
    /// </summary>
    public uint remoteFisioUid;
    public Canvas? canvasVideoCall;
    public bool videoEnabled = true, audioEnabled = true;
    public string fisioCameraTemplate = FisioCameraTemplate;
    public GameObject? patientCamera, buttons, buttons1, fisioDisconnected, recording, recording1;
    /// <summary>
    /// Clinician tiles by uid. An empty dictionary also means "no clinician in the call": the
    /// waiting check and onUserOffline both decide on its count.
    /// </summary>
    public readonly Dictionary<uint, GameObject> remoteCameras = new();
    public float startWait;
    public string channel = "", token = "";
    public string? channel2, token2;
    /// <summary>
    /// Drawn anew as an odd number at each join, while SCREEN_SHARE_UID is drawn as an even one at
    /// each share. The different parity keeps the tablet's two drawn uids from ever being equal in
    /// the same channel.
    /// </summary>
    public int CAMERA_FEED_UID = 1;
    public int SCREEN_SHARE_UID = 2;
    public bool isScreenSharing, isRecording;
    public GameObject? curentFisioCamera;
    public bool doOnceLeaveWithNoInternet;
    /// <summary>
    /// Remembers the channel and uid used to start the share, since the second connection can only
    /// be left by naming it again.
    /// </summary>
    public RtcConnection shareScreenConnection;

    public static VideoCallHandler? getInstance() => instance;

    /// <summary>A uid of the call: 100000 ≤ r &lt; 999999, made even or odd by adding one.</summary>
    public static int GenerateRandomNumber(bool even)
    {
        int r = RandomNumberGenerator.GetInt32(100000, 999999);
        bool isEven = r % 2 == 0;
        // Asked for odd (false), r = 123456 is even, so 123457 is returned; r = 123457 is returned
        // as it is. The largest r is 999998, so the result is at most 999999.
        return even == isEven ? r : r + 1;
    }

    protected override void Awake()
    {
        Debug.Log("Here is the videocallhandler");
        doOnceLeaveWithNoInternet = false;
        // The first live panel becomes the shared instance and its root is kept across scene
        // loads. A stale reference to a destroyed panel counts as none. A further panel destroys
        // itself and returns before filling its permission list, so it doesn't ask for
        // permissions.
        if (instance == null || !EngineObject.IsAlive(instance))
        {
            instance = this;
            DontDestroyOnLoad(transform.root.gameObject);
        }
        else if (instance != this)
        {
            Destroy(gameObject);
            return;
        }
        permissionList.Add("android.permission.RECORD_AUDIO");
        permissionList.Add("android.permission.CAMERA");
    }

    protected override void OnEnable()
    {
        Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;
        // Removing before adding keeps each handler subscribed once. OnDisable drops the scene
        // event alone, so these three can still be attached when the panel is enabled again, and a
        // share handler attached twice would toggle the share on and straight off.
        MiravonHome.Accounts.PushMessageHandler.OnShareScreen -= ToggleScreenSharing;
        MiravonHome.Accounts.PushMessageHandler.OnShareScreenEnded -= ToggleScreenSharing;
        MiravonHome.Accounts.PushMessageHandler.OnCallEnded -= LeaveWithwaithPanel;
        MiravonHome.Accounts.PushMessageHandler.OnShareScreen += ToggleScreenSharing;
        MiravonHome.Accounts.PushMessageHandler.OnShareScreenEnded += ToggleScreenSharing;
        MiravonHome.Accounts.PushMessageHandler.OnCallEnded += LeaveWithwaithPanel;
    }

    protected override void OnDisable() => Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy()
    {
        Debug.Log("Welll Panel was destory");
        // A duplicate panel destroyed by Awake also gets here; the test keeps it from disposing of
        // the engine that the registered panel is using.
        if (instance == this) unloadEngine();
    }

    protected override void Update()
    {
        foreach (var p in permissionList)
            if (!Permission.HasUserAuthorizedPermission(p)) Permission.RequestUserPermission(p);
        // Losing the network raises no push message, so it is polled here. Without the flag, each
        // frame spent offline would call LeaveWithwaithPanel again.
        if (Application.internetReachability == NetworkReachability.NotReachable && !doOnceLeaveWithNoInternet)
        {
            doOnceLeaveWithNoInternet = true;
            LeaveWithwaithPanel();
        }
    }

    // ---------------------------------------------------------------- starting

    public void StartCall()
    {
        // The order matters: the engine must exist before the camera surface is bound to it and
        // before join can use it. The two panels hidden here belong to the patient scene and are
        // shown again by leave or while the screen is shared.
        videoEnabled = audioEnabled = true;
        Helper.Find("AllenatiPanel")?.SetActive(false);
        Helper.Find("QualityGraph")?.SetActive(false);
        loadEngine();
        SetupLocalCamera();
        join();
    }

    public void loadEngine()
    {
        Debug.Log("initializeEngine");
        // leave() keeps the engine alive, so from the second call on this is the normal way out
        // and the existing engine is used again.
        if (mRtcEngine != null)
        {
            Debug.Log("Engine exists. Please unload it first!");
            return;
        }
        if (string.IsNullOrEmpty(AppID)) AppID = ConfiguredAppId();
        var engine = RtcEngine.CreateAgoraRtcEngine();
        int result = engine.Initialize(new RtcEngineContext
        {
            appId = AppID, server = Helper.ActualUrl(""), channelProfile = ChannelProfile.Communication,
            audioScenario = AudioScenario.Default, areaCode = AreaCode.Europe, logLevel = CallLogLevel.Errors,
        });
        // mRtcEngine is assigned only after a result of 0. After a failure it stays null, and the
        // other methods test for that and skip their engine work.
        if (result != 0)
        {
            Debug.LogError("The video call engine can't start: error " + result);
            return;
        }
        mRtcEngine = engine;
        engine.EnableVideo();
        engine.SetClientRole(ClientRole.Broadcaster);
        // Must follow the assignment of mRtcEngine: InitEventHandler goes through that field and
        // would silently do nothing while it is null.
        InitEventHandler();
    }

    /// <summary>The installation's call application id: the setting in the configuration, else one made for this
    /// installation and kept there.</summary>
    public static string ConfiguredAppId()
    {
        var data = Config.SharedData ?? Helper.Data();
        var id = data?.videocall_app_id ?? "";
        // Only the length is checked. A generated id passes the same test next time, because 16
        // random bytes written as hex give 32 characters.
        if (id.Length == 32) return id;
        id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // Without configuration data the new id is returned but not stored; loadEngine still keeps
        // it in AppID for as long as the program runs.
        if (data != null)
        {
            data.videocall_app_id = id;
            Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.Write();
        }
        return id;
    }

    public virtual void InitEventHandler() => mRtcEngine?.InitEventHandler(new UserEventHandler(this));

    private void BindLocal(GameObject tile)
    {
        // Uses the surface already on the tile or adds one, so it can be called again for the same
        // tile, as happens after each successful join. Uid 0 with no channel stands for the local
        // user.
        var surface = tile.GetComponent<VideoSurface>() ?? tile.AddComponent<VideoSurface>();
        surface.engine = mRtcEngine;
        surface.SetForUser(0, null, VideoSourceType.CameraPrimary);
        surface.SetEnable(true);
    }

    private static void Tint(Color c)
    {
        // White leaves the camera picture as it is and black blanks it, which is how EnableVideo
        // shows that the camera is off.
        var raw = Helper.Find("PatientCamera")?.GetComponent<RawImage>();
        if (raw != null) raw.color = c;
    }

    public void SetupLocalCamera()
    {
        if (patientCamera != null)
        {
            var old = patientCamera.GetComponent<VideoSurface>();
            // The old surface has to go at once. With a delayed Destroy it would still be attached
            // in this frame, and BindLocal could find and bind it instead of the new one.
            if (old != null) DestroyImmediate(old);
            patientCamera.AddComponent<VideoSurface>();
            Tint(Color.white);
            BindLocal(patientCamera);
        }
        if (mRtcEngine == null) return;
        mRtcEngine.EnableVideo();
        mRtcEngine.EnableLocalVideo(true);
    }

    public void join()
    {
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        // Speech listening is stopped before the call takes the microphone; leave() starts it
        // again.
        if (bridge != null && bridge.isEnabled) bridge.StopListeningAndUnMute();
        var push = Helper.Find(MiravonHome.Accounts.PushMessageHandler.ObjectName)?.GetComponent<MiravonHome.Accounts.PushMessageHandler>();
        // The push handler holds the offer's channel and token. If it is missing, both become
        // empty strings rather than null.
        channel = push?.channel ?? "";
        token = push?.token ?? "";
        channel2 = push?.channelSharing;
        token2 = push?.tokenSharing;
        Debug.Log("calling join (channel = " + channel + ")");
        // Reset before the engine test, so that even a call without an engine can be ended once by
        // LeaveWithwaithPanel and show its pop-up.
        doOnceShowPopUp = false;
        hasLostCall = false;
        // A clinician who comes back in a later call with the uid of an earlier one gets a tile again.
        remoteFisioUid = 0;
        if (mRtcEngine == null) return;
        var options = new ChannelMediaOptions
        {
            publishMicrophoneTrack = true, publishCameraTrack = true, autoSubscribeAudio = true, publishScreenTrack = false,
            autoSubscribeVideo = true, channelProfile = ChannelProfile.LiveBroadcasting, clientRoleType = ClientRole.Broadcaster,
        };
        mRtcEngine.UpdateChannelMediaOptions(options);
        Debug.Log("resultenable " + mRtcEngine.EnableVideo());
        videoEnabled = audioEnabled = true;
        mRtcEngine.EnableLocalVideo(true);
        mRtcEngine.MuteLocalVideoStream(false);
        Tint(Color.white);
        mRtcEngine.EnableLocalAudio(true);
        // A microphone muted in an earlier call would stay muted while the panel says it is on, and its button
        // would then mute by unmuting: each call starts with both sent and both toggles showing it.
        mRtcEngine.MuteLocalAudioStream(false);
        VideoCallPanelBuilder.ShowOn(buttons);
        VideoCallPanelBuilder.ShowOn(buttons1);
        // Must be set before JoinChannel, because UserEventHandler compares incoming uids with
        // this field.
        CAMERA_FEED_UID = GenerateRandomNumber(false);
        patientCamera?.SetActive(true);
        Debug.Log("camera feed uid " + CAMERA_FEED_UID);
        Debug.Log("strt call " + mRtcEngine.JoinChannel(token, channel, (uint)CAMERA_FEED_UID, options));
        fisioDisconnected?.SetActive(false);
        recording?.SetActive(false);
        recording1?.SetActive(false);
        if (canvasVideoCall != null) canvasVideoCall.sortingOrder = 100;
        // Despite its name the flag covers the whole call, not just the screen share: it is set
        // here and cleared in leave().
        AudioMgr._isInShare = true;
    }

    // ---------------------------------------------------------------- engine events

    public void onJoinChannelSuccess(string channelName, int elapsed)
    {
        Debug.Log("JoinChannelSuccessHandler: uid = " + channelName);
        StartRoutine(CheckIfFisioInCall());
        if (patientCamera != null) BindLocal(patientCamera);
    }

    /// <summary>
    /// Started once the patient has joined. The wait ends when a tile exists or the time is up, and
    /// the count then tells which it was: a clinician arriving after 12 seconds leaves a count of 1
    /// and the call goes on, while nobody after just over 30 seconds leaves 0 and the call ends.
    /// </summary>
    public IEnumerator CheckIfFisioInCall()
    {
        startWait = Time.realtimeSinceStartup;
        yield return new WaitUntil(Check);
        if (remoteCameras.Count == 0) LeaveWithwaithPanel();
    }

    /// <summary>
    /// Uses real time since startup, so a paused or slowed game clock doesn't lengthen the wait.
    /// </summary>
    public bool Check() => remoteCameras.Count > 0 || Time.realtimeSinceStartup - startWait > WaitForClinicianSeconds;

    public void onUserJoined(uint uid, string channelName, int elapsed)
    {
        // Ignores a clinician already known and the tablet's own two uids, so a repeated event
        // doesn't add a second tile.
        if (uid == remoteFisioUid || remoteCameras.ContainsKey(uid) || uid == (uint)SCREEN_SHARE_UID || uid == (uint)CAMERA_FEED_UID) return;
        // One clinician is shown at a time. If A has a tile and B joins, remoteFisioUid is still A
        // here, so A's tile is removed before B's is made.
        if (remoteCameras.Count > 0 && remoteCameras.Remove(remoteFisioUid, out var previous)) Destroy(previous);
        var tile = Runtime.Current.Templates.Instantiate(fisioCameraTemplate, transform);
        // As second child the tile is drawn over the first child and under the later ones, so it
        // doesn't cover them.
        tile.transform.SetSiblingIndex(1);
        var surface = tile.AddComponent<VideoSurface>();
        surface.engine = mRtcEngine;
        surface.SetForUser(uid, channelName, VideoSourceType.Remote);
        Stretch(tile);
        surface.SetEnable(true);
        remoteCameras[uid] = tile;
        curentFisioCamera = tile;
    }

    private static void Stretch(GameObject tile)
    {
        var rect = tile.GetComponent<RectTransform>();
        if (rect == null)
        {
            Debug.LogError("The clinician's camera tile has no rectangle");
            return;
        }
        // Anchors in opposite corners with zero offsets make the tile fill its parent, so it
        // follows when the panel shrinks for a share and grows back.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }

    public void onUserOffline(uint uid, UserOfflineReason reason)
    {
        Debug.Log("onUserOffline: uid = " + uid + " reason = " + (int)reason);
        // The call ends only when no tile is left. If B has replaced A and A's offline event comes
        // late, nothing is removed, the count stays 1 and the call with B goes on.
        if (remoteCameras.Remove(uid, out var tile)) Destroy(tile);
        if (remoteCameras.Count == 0) LeaveWithwaithPanel();
    }

    // ---------------------------------------------------------------- ending

    private static string Body(string channel) => System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["channel"] = channel });

    /// <summary>Sends a call-control post as the signed-in user on the kept push handler (it outlives the panel);
    /// the body is let through the guard of recent bodies, which holds the answer's equal body.</summary>
    public static void PostControl(Component fallback, string path, string channel, Action<Response> answer, bool letThrough)
    {
        var body = Body(channel);
        if (letThrough) MiravonHome.Accounts.GuardedBodies.Forget(body);
        // The post needs a host that stays active: leave() deactivates the panel, which would stop
        // a routine running on it. The panel serves only when no live push handler exists.
        Component host = MiravonHome.Accounts.PushMessageHandler.instance is { } push && EngineObject.IsAlive(push) ? push : fallback;
        host.StartRoutine(new Post(User.email ?? "").do_call(Helper.ActualUrl(path), body, answer, host, -1));
    }

    /// <summary>
    /// Common end for the push message, a lost network, the clinician going offline and the waiting
    /// time running out. Several of these can happen for the same call, so the flag is set before
    /// anything else and later ones return early. join() clears it for the next call.
    /// </summary>
    public void LeaveWithwaithPanel()
    {
        if (hasLostCall)
        {
            Debug.Log("The call is already being left");
            return;
        }
        hasLostCall = true;
        PostControl(this, "calls/close", channel, r => Helper.LogV("close post result: " + r.text), true);
        if (Runtime.Current.Scenes.ActiveScene.name.ToLowerInvariant() == "patient")
        {
            fisioDisconnected?.SetActive(true);
            if (isScreenSharing)
            {
                // The flag is cleared here because StopScreenSharing doesn't touch it; otherwise
                // leave() would stop the share a second time. StopScreenSharing also shows the
                // patient's camera again, so hiding the camera has to come after it.
                isScreenSharing = false;
                StopScreenSharing();
                Debug.Log("stopped the share");
            }
            patientCamera?.SetActive(false);
            // The countdown component runs the routine and gets leave as its callback. Without
            // one, the call is left immediately.
            var countdown = fisioDisconnected?.GetComponent<SkipCountdown>();
            if (countdown != null) countdown.StartRoutine(countdown.CoutdownAndSkip(leave, 3));
            else leave();
            return;
        }
        // Outside the patient scene the notice depends on the open view: the exercise view is
        // tried first, then the biofeedback menu, and the pop-up is used when neither is active.
        var exercise = Helper.Find("ExerciseView");
        var biofeedback = Helper.Find("BiofeedbackMenu");
        if (exercise != null && exercise.activeSelf)
        {
            Helper.Find("VideoCallEndedBanner")?.SetActive(false);
            Helper.Find("VideoCallEndedBannerCard")?.SetActive(true);
        }
        else if (biofeedback != null && biofeedback.activeSelf)
        {
            Helper.Find("VideoCallEndedBanner")?.SetActive(false);
            Helper.Find("VideoCallEndedBannerMot")?.SetActive(true);
        }
        else if (!doOnceShowPopUp)
        {
            Helper.Find("VideoCallEndedPopUp")?.SetActive(true);
            doOnceShowPopUp = true;
        }
        // leave() deactivates the panel, so it is delayed by three seconds while the notice is
        // already visible.
        StartRoutine(CallLeave());
    }

    public IEnumerator CallLeave()
    {
        yield return new WaitForSeconds(3f);
        leave();
    }

    /// <summary>
    /// Also called directly by the call-ended pop-up's exit, so it can't rely on
    /// LeaveWithwaithPanel having run. It takes down the share, the marks, the tiles and the
    /// channel, but not the engine.
    /// </summary>
    public void leave()
    {
        if (isScreenSharing)
        {
            isScreenSharing = false;
            StopScreenSharing();
            Debug.Log("stopped the share");
        }
        if (isRecording)
        {
            recording?.SetActive(false);
            recording1?.SetActive(false);
        }
        // The next call starts without the mark of this one.
        isRecording = false;
        AudioMgr._isInShare = false;
        // Has to follow StopScreenSharing, which switches the patient's camera back on.
        if (patientCamera != null && patientCamera.activeSelf) patientCamera.SetActive(false);
        if (mRtcEngine != null)
        {
            mRtcEngine.LeaveChannel();
            mRtcEngine.DisableVideo();
        }
        else Debug.Log("RtcEngin is null, check for errors");
        if (Runtime.Current.Scenes.ActiveScene.name.ToLowerInvariant() == "patient")
        {
            // Has to follow StopScreenSharing too: in this scene that method hides both panels for
            // the full-size call.
            Helper.Find("AllenatiPanel")?.SetActive(true);
            Helper.Find("QualityGraph")?.SetActive(true);
        }
        foreach (var tile in remoteCameras.Values) Destroy(tile);
        remoteCameras.Clear();
        gameObject.SetActive(false);
        fisioDisconnected?.SetActive(false);
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (bridge != null && bridge.isEnabled) bridge.StartListeningAndMute();
        // Deactivating the panel doesn't remove these, so they are dropped here; otherwise a push
        // message arriving between calls would still reach the panel. OnEnable adds them again.
        MiravonHome.Accounts.PushMessageHandler.OnShareScreen -= ToggleScreenSharing;
        MiravonHome.Accounts.PushMessageHandler.OnShareScreenEnded -= ToggleScreenSharing;
        MiravonHome.Accounts.PushMessageHandler.OnCallEnded -= LeaveWithwaithPanel;
        Debug.Log("calling leave");
    }

    // ---------------------------------------------------------------- screen share

    public void ToggleScreenSharing()
    {
        // Handles both the start and the end message, so isScreenSharing alone decides the
        // direction. The recording mark moves along with the layout: recording belongs to the full
        // panel and recording1 to the small one.
        GameObject? shown;
        if (isScreenSharing)
        {
            if (isRecording) { recording1?.SetActive(false); recording?.SetActive(true); }
            StopScreenSharing();
            shown = buttons;
        }
        else
        {
            if (isRecording) { recording1?.SetActive(true); recording?.SetActive(false); }
            StartScreenSharing();
            shown = buttons1;
        }
        if (!audioEnabled && shown != null && shown.transform.childCount > 1)
            shown.transform.GetChild(1).gameObject.GetComponent<SwichImage>()?.SwitchImage();
        // Changed only after the switch, because the lines above read the old state.
        // StartScreenSharing and StopScreenSharing leave the flag to their callers.
        isScreenSharing = !isScreenSharing;
    }

    public void StartScreenSharing()
    {
        if (mRtcEngine != null)
        {
            mRtcEngine.StartScreenCapture();
            // The share is a second connection to the same channel. It publishes only the screen
            // and subscribes to nothing, since the first connection already carries the camera,
            // the microphone and the clinician's stream.
            var options = new ChannelMediaOptions
            {
                autoSubscribeAudio = false, autoSubscribeVideo = false, publishScreenCaptureVideo = true, publishScreenCaptureAudio = false,
                publishCameraTrack = false, publishScreenTrack = true, publishMicrophoneTrack = false,
                channelProfile = ChannelProfile.LiveBroadcasting, clientRoleType = ClientRole.Broadcaster,
            };
            // Drawn before joining, so that UserEventHandler can recognise the share's events as
            // the tablet's own.
            SCREEN_SHARE_UID = GenerateRandomNumber(true);
            Debug.Log("SCREEN_SHARE_UID " + SCREEN_SHARE_UID);
            shareScreenConnection = new RtcConnection(channel, (uint)SCREEN_SHARE_UID);
            int result = mRtcEngine.JoinChannelEx(token, shareScreenConnection, options);
            if (result != 0) Debug.LogError(string.Format("Failed to join test2. Error Code: {0}", result));
            Debug.Log("At the share screen " + result);
        }
        // CenterLeft puts the panel's centre 170 from the left edge. With a width of 320 it
        // reaches from 10 to 330, leaving a margin of 10.
        SwitchPositionOnProfesionalCameraInShareScreen(AnchorVideoCallPosition.CenterLeft);
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect != null) rect.sizeDelta = ShareSize;
        // Raised from the 100 of the full layout so that the small panel stays above the content
        // being shared.
        if (canvasVideoCall != null) canvasVideoCall.sortingOrder = 1000;
        patientCamera?.SetActive(false);
        buttons?.SetActive(false);
        buttons1?.SetActive(true);
        if (Runtime.Current.Scenes.ActiveScene.name.ToLowerInvariant() == "patient")
        {
            Helper.Find("AllenatiPanel")?.SetActive(true);
            Helper.Find("QualityGraph")?.SetActive(true);
        }
    }

    public void StopScreenSharing()
    {
        if (mRtcEngine != null)
        {
            mRtcEngine.StopScreenCapture();
            mRtcEngine.LeaveChannelEx(shareScreenConnection);
        }
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            // Undoes the corner layout: anchors in opposite corners with a zero sizeDelta make the
            // panel fill its parent again, replacing ShareSize.
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.sizeDelta = Vector2.Zero;
            rect.anchoredPosition = Vector2.Zero;
        }
        buttons?.SetActive(true);
        buttons1?.SetActive(false);
        patientCamera?.SetActive(true);
        if (canvasVideoCall != null) canvasVideoCall.sortingOrder = 100;
        if (Runtime.Current.Scenes.ActiveScene.name.ToLowerInvariant() == "patient")
        {
            Helper.Find("AllenatiPanel")?.SetActive(false);
            Helper.Find("QualityGraph")?.SetActive(false);
        }
    }

    public void Recording(bool rec)
    {
        // The flag is kept as well as the mark, because ToggleScreenSharing needs it to move the
        // mark to the other layout.
        isRecording = rec;
        (isScreenSharing ? recording1 : recording)?.SetActive(rec);
    }

    public void EnableVideo()
    {
        if (mRtcEngine == null) return;
        // The flag is flipped first, so its opposite is the mute value: from on it becomes false
        // and the stream is muted.
        videoEnabled = !videoEnabled;
        mRtcEngine.MuteLocalVideoStream(!videoEnabled);
        Tint(videoEnabled ? Color.white : Color.black);
    }

    public void EnableAudio()
    {
        if (mRtcEngine == null) return;
        // Here the old value is passed before the flip: audio that is on (true) mutes the stream,
        // and audio that is off (false) unmutes it.
        mRtcEngine.MuteLocalAudioStream(audioEnabled);
        audioEnabled = !audioEnabled;
    }

    // ---------------------------------------------------------------- placement

    public void SwitchPositionOnProfesionalCameraInShareScreen(AnchorVideoCallPosition position)
    {
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect != null) SetAnchorPosition(rect, position);
    }

    public static void SetAnchorPosition(RectTransform element, AnchorVideoCallPosition position)
    {
        // Each case gives the anchor as a fraction of the parent, with (0, 0) at the bottom left,
        // and the offset of the panel's centre from it. Offsets point inwards, so they are
        // negative at the right and top edges. Any other value centres the panel.
        var (anchor, at) = position switch
        {
            AnchorVideoCallPosition.TopLeft => (new Vector2(0, 1), new Vector2(50, -50)),
            AnchorVideoCallPosition.TopRight => (new Vector2(1, 1), new Vector2(-50, -50)),
            AnchorVideoCallPosition.BottomLeft => (new Vector2(0, 0), new Vector2(50, 50)),
            AnchorVideoCallPosition.BottomRight => (new Vector2(1, 0), new Vector2(-50, 50)),
            AnchorVideoCallPosition.CenterLeft => (new Vector2(0, 0.5f), new Vector2(170, 70)),
            AnchorVideoCallPosition.CenterRight => (new Vector2(1, 0.5f), new Vector2(-170, 70)),
            _ => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        };
        SetAnchors(element, anchor, anchor);
        element.anchoredPosition = at;
    }

    public static void SetAnchors(RectTransform element, Vector2 anchorMin, Vector2 anchorMax)
    {
        element.anchorMin = anchorMin;
        element.anchorMax = anchorMax;
        // With the pivot in the middle, anchoredPosition places the element's centre, which the
        // offsets in SetAnchorPosition count on.
        element.pivot = new Vector2(0.5f, 0.5f);
    }

    // ---------------------------------------------------------------- scenes and engine

    public void OnSceneLoaded(Scene scene)
    {
        Debug.Log(string.Format("Scene Loaded: {0}, Mode: {1}", scene.name, "Single"));
        // The panel outlives the scene, so its surfaces are made anew and bound to the engine
        // after each load. The field isn't cleared when a tile is destroyed, hence the test that
        // it is still alive.
        if (curentFisioCamera != null && EngineObject.IsAlive(curentFisioCamera))
        {
            var old = curentFisioCamera.GetComponent<VideoSurface>();
            Debug.Log("Destroying existing fiso camera surface");
            if (old != null) DestroyImmediate(old);
            // Without a clinician's uid there is no stream to bind, so the old surface is removed
            // and none is added.
            if (remoteFisioUid != 0)
            {
                var surface = curentFisioCamera.AddComponent<VideoSurface>();
                surface.engine = mRtcEngine;
                surface.SetForUser(remoteFisioUid, channel, VideoSourceType.Remote);
                Stretch(curentFisioCamera);
                surface.SetEnable(true);
            }
        }
        if (patientCamera != null)
        {
            var old = patientCamera.GetComponent<VideoSurface>();
            Debug.Log("Destroying existing patient camera surface");
            if (old != null) DestroyImmediate(old);
            patientCamera.AddComponent<VideoSurface>();
            Tint(Color.white);
            BindLocal(patientCamera);
        }
        if (mRtcEngine != null)
        {
            mRtcEngine.EnableVideo();
            mRtcEngine.EnableLocalVideo(true);
        }
    }

    public void unloadEngine()
    {
        // Both channel connections are left and the capture is stopped while the engine still
        // exists; Dispose comes last. Setting the field to null lets loadEngine create a new
        // engine and makes a second call here do nothing.
        if (mRtcEngine == null) return;
        mRtcEngine.LeaveChannel();
        mRtcEngine.DisableVideo();
        if (isScreenSharing)
        {
            mRtcEngine.StopScreenCapture();
            mRtcEngine.LeaveChannelEx(shareScreenConnection);
        }
        mRtcEngine.Dispose();
        mRtcEngine = null;
    }
}
