/*
 * Puts the call panel and the incoming-call card through their states by calling their methods and
 * raising UserEventHandler events by hand. The constructor builds a "Patient" scene through Home,
 * Open brings the panel into a call, and each test then acts and reads the resulting objects. The
 * panel is kept in static fields and survives scene loads, so those fields are cleared before and
 * after each test. Time passes only when a test steps the runtime, at 60 steps to a game second.
 */
using System.Numerics;
using Platform.Ui;
using Platform.VideoCall;
using MiravonHome.Contact;
using MiravonHome.Frame;
using Platform.Scenes;
using MiravonHome.Tests.Accounts;
using VideoSurface = Platform.VideoCall.VideoSurface;

namespace MiravonHome.Tests.Contact;

/// <summary>The call panel's states without a server: the engine is absent, events are handed in as the engine would.</summary>
public sealed class CallPanelTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private VideoCallHandler panel = null!;
    private JoinCallButton button = null!;

    public CallPanelTests()
    {
        // These statics outlive a test, so they are cleared before Home builds anything. The null
        // engine is also what lets join and leave run here without a connection.
        VideoCallHandler.mRtcEngine = null;
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        Home();
    }

    /// <summary>
    /// Loads a scene and points button and panel at what it holds, so a test that calls this again
    /// must not keep using an earlier button. The extra action runs last, when the card and the
    /// panel already exist.
    /// </summary>
    private void Home(string scene = "Patient", Action? more = null) => f.Load(scene, () =>
    {
        button = JoinCallButtonBuilder.Build(UiFactory.Canvas().gameObject);
        panel = VideoCallPanelBuilder.Ensure();
        more?.Invoke();
    });

    public void Dispose()
    {
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        f.Dispose();
    }

    /// <summary>
    /// Activates the panel before joining, then steps once so that a frame has passed in the call
    /// before the test acts.
    /// </summary>
    private void Open()
    {
        panel.gameObject.SetActive(true);
        panel.join();
        f.Rt.Step();
    }

    [Fact]
    public void The_tablets_own_streams_never_get_a_tile_and_a_new_clinician_replaces_the_old_one()
    {
        Open();
        // No share is started here, so its uid is set by hand, even as a real one would be.
        panel.SCREEN_SHARE_UID = 200002;
        var events = new UserEventHandler(panel);
        var camera = new RtcConnection("room", (uint)panel.CAMERA_FEED_UID);
        // Three reports must be ignored: the tablet's camera, its share seen from the camera
        // connection, and a clinician seen from the share connection. The last is a real
        // clinician, but the camera connection reports the same person, and taking both would
        // handle one arrival twice.
        events.OnUserJoined(camera, (uint)panel.CAMERA_FEED_UID, 0);
        events.OnUserJoined(camera, 200002, 0);
        events.OnUserJoined(new RtcConnection("room", 200002), 700001, 0);
        Assert.Empty(panel.remoteCameras);

        events.OnUserJoined(camera, 700001, 0);
        var first = panel.remoteCameras[700001];
        // The second clinician arrives without an offline event for the first, so the join alone
        // must remove the tile of 700001 and leave only 700003.
        events.OnUserJoined(camera, 700003, 0);
        f.Rt.Step();
        Assert.Equal(new uint[] { 700003 }, panel.remoteCameras.Keys.ToArray());
        Assert.False(EngineObject.IsAlive(first));
        var tile = panel.remoteCameras[700003];
        Assert.Equal(1, tile.transform.GetSiblingIndex());
        var rect = tile.GetComponent<RectTransform>()!;
        // Anchors from 0 to 1 with zero offsets make the tile fill its parent whatever the window
        // size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax));
        var surface = tile.GetComponent<VideoSurface>()!;
        Assert.Equal((700003u, "room", VideoSourceType.Remote, true), (surface.uid, surface.channelId, surface.sourceType, surface.surfaceEnabled));
        Assert.Equal(700003u, panel.remoteFisioUid);
    }

    [Fact]
    public void A_clinician_back_in_a_later_call_with_the_same_uid_gets_a_tile_again()
    {
        Open();
        var events = new UserEventHandler(panel);
        events.OnUserJoined(new RtcConnection("room", (uint)panel.CAMERA_FEED_UID), 700001, 0);
        panel.leave();
        Assert.Empty(panel.remoteCameras);

        Open();
        // The remembered clinician uid must be back at 0. If 700001 were still held, the same
        // clinician joining again could pass for one already shown and get no tile.
        Assert.Equal(0u, panel.remoteFisioUid);
        events.OnUserJoined(new RtcConnection("room", (uint)panel.CAMERA_FEED_UID), 700001, 0);
        Assert.True(panel.remoteCameras.ContainsKey(700001));
    }

    /// <summary>
    /// Each row gives the anchor point, then the offset from it. Offsets point into the screen, so
    /// their sign flips with the side: BottomRight is anchored at (1, 0) and moves by (-50, 50),
    /// TopLeft at (0, 1) and moves by (50, -50). The two side positions use 170 across and 70 up
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(AnchorVideoCallPosition.Center, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(AnchorVideoCallPosition.TopLeft, 0f, 1f, 50f, -50f)]
    [InlineData(AnchorVideoCallPosition.TopRight, 1f, 1f, -50f, -50f)]
    [InlineData(AnchorVideoCallPosition.BottomLeft, 0f, 0f, 50f, 50f)]
    [InlineData(AnchorVideoCallPosition.BottomRight, 1f, 0f, -50f, 50f)]
    [InlineData(AnchorVideoCallPosition.CenterLeft, 0f, 0.5f, 170f, 70f)]
    [InlineData(AnchorVideoCallPosition.CenterRight, 1f, 0.5f, -170f, 70f)]
    public void The_panel_is_placed_by_its_anchor_point(AnchorVideoCallPosition at, float ax, float ay, float x, float y)
    {
        panel.SwitchPositionOnProfesionalCameraInShareScreen(at);
        var rect = panel.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(ax, ay), rect.anchorMin);
        Assert.Equal(new Vector2(ax, ay), rect.anchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.pivot);
        Assert.Equal(new Vector2(x, y), rect.anchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Uids_are_six_digits_odd_for_the_camera_and_even_for_the_share(bool even)
    {
        // The numbers are random, so many draws are taken; a single one could have the right
        // parity by chance.
        for (int i = 0; i < 2000; i++)
        {
            int uid = VideoCallHandler.GenerateRandomNumber(even);
            Assert.InRange(uid, 100000, 999999);
            Assert.Equal(even ? 0 : 1, uid % 2);
        }
    }

    [Fact]
    public void With_the_microphone_off_the_row_shown_by_a_share_toggle_shows_it_off()
    {
        Open();
        // Only the field is set, so the picture is still the "on" one until a share toggle brings
        // up the other button row and refreshes it. Child 1 of each row is the microphone button,
        // and isSecond marks its "off" picture.
        panel.audioEnabled = false;
        var mic1 = panel.buttons1!.transform.GetChild(1).gameObject.GetComponent<SwichImage>()!;
        Assert.False(mic1.isSecond);
        panel.ToggleScreenSharing();
        Assert.True(panel.isScreenSharing);
        Assert.True(mic1.isSecond);
        panel.ToggleScreenSharing();
        Assert.False(panel.isScreenSharing);
        Assert.True(panel.buttons!.transform.GetChild(1).gameObject.GetComponent<SwichImage>()!.isSecond);
    }

    [Fact]
    public void The_recording_mark_follows_the_layout_and_a_call_ends_without_it()
    {
        Open();
        panel.Recording(true);
        Assert.True(panel.recording!.activeSelf);
        panel.ToggleScreenSharing();
        Assert.True(panel.recording1!.activeSelf);
        Assert.False(panel.recording.activeSelf);
        panel.leave();
        Assert.False(panel.isRecording);
        Assert.False(panel.recording1.activeSelf);

        // A second call in the same panel shows that the mark is not carried over: the share
        // layout comes up without it.
        Open();
        panel.ToggleScreenSharing();
        Assert.False(panel.recording1.activeSelf);
    }

    [Fact]
    public void The_card_enabled_while_a_call_runs_hides_itself()
    {
        Open();
        button.gameObject.SetActive(true);
        // The card was active for a moment and its own enable code hid it again; the log line
        // below proves that this code ran.
        Assert.False(button.gameObject.activeSelf);
        Assert.Contains("JoinCallButton OnEnableTrue", f.Lines());
    }

    [Fact]
    public void Without_a_stored_avatar_the_card_keeps_its_own_picture()
    {
        var before = button.image!.sprite;
        // Without this check, two null sprites would count as the same picture below.
        Assert.NotNull(before);
        button.SetImageFromUrl("http://127.0.0.1/none.png");
        Assert.Same(before, button.image.sprite);
    }

    [Fact]
    public void Outside_the_home_an_ending_call_shows_the_banner_of_the_active_page_and_leaves_3_seconds_later()
    {
        GameObject? menu = null;
        Home("main", () =>
        {
            // This object makes the biofeedback page the active one, which decides that the "Mot"
            // banner is shown and not the pop-up.
            menu = new GameObject("BiofeedbackMenu");
            menu.AddComponent<RectTransform>();
        });
        Open();
        panel.LeaveWithwaithPanel();
        Assert.True(Helper.Find("VideoCallEndedBannerMot")!.activeSelf);
        Assert.False(Helper.Find("VideoCallEndedPopUp")!.activeSelf);
        // 170 steps are about 2.8 seconds and 20 more make about 3.2, so the two checks bracket
        // the 3 second delay.
        f.Rt.Steps(170);
        Assert.True(panel.gameObject.activeSelf);
        f.Rt.Steps(20);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_scene_change_during_a_call_binds_both_pictures_again()
    {
        Open();
        new UserEventHandler(panel).OnUserJoined(new RtcConnection("room", (uint)panel.CAMERA_FEED_UID), 700001, 0);
        // Taken before the scene changes, to show later that the panel's own picture got a new
        // surface and did not keep the old one.
        var own = panel.patientCamera!.GetComponent<VideoSurface>();
        Home("GamesChoice");
        Assert.Same(panel, VideoCallHandler.instance);
        Assert.True(panel.gameObject.activeSelf);
        var again = panel.patientCamera!.GetComponent<VideoSurface>()!;
        Assert.NotSame(own, again);
        Assert.True(again.surfaceEnabled);
        var clinician = panel.curentFisioCamera!.GetComponent<VideoSurface>()!;
        Assert.Equal((700001u, VideoSourceType.Remote, true), (clinician.uid, clinician.sourceType, clinician.surfaceEnabled));
        // Home asks for a panel again in the new scene, and the kept one must be used, not joined
        // by a second.
        Assert.Single(Helper.FindAll(VideoCallHandler.PanelName));
    }

    /// <summary>
    /// Notes the key of each notification it gets, so a test can read what the banner sent and in
    /// which order.
    /// </summary>
    public sealed class RecordingController : Controller
    {
        public readonly List<string> keys = new();
        public override void OnNotification(string eventPath, object target, object[] data) => keys.Add(KeyOf(eventPath, target));
    }

    [Theory]
    [InlineData("Zuvo")]
    [InlineData("CardioModule")]
    public void The_banners_exit_leaves_the_call_and_goes_home(string root)
    {
        // Stays null for "Zuvo", which goes home by loading the scene itself; only "CardioModule"
        // hands the exit to a controller.
        RecordingController? controller = null;
        Home("main", () =>
        {
            new GameObject(root).AddComponent<RectTransform>();
            if (root == "CardioModule")
            {
                controller = new GameObject("CardioController").AddComponent<RecordingController>();
                new GameObject("Application").AddComponent<MiravonHomeApplication>();
            }
        });
        // The exit needs a "Patient" scene to load, so an empty one is registered if none is
        // there.
        if (!f.Rt.Scenes.IsRegistered("Patient")) f.Rt.Scenes.Register("Patient", _ => { });
        Open();
        var popUp = Helper.Find("VideoCallEndedPopUp")!;
        popUp.SetActive(true);
        popUp.GetComponent<VideoCallEnded>()!.OnExitClick();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Contains("calling leave", f.Lines());
        if (root == "Zuvo")
        {
            // The panel closes at once, but the scene change takes further steps and has to be
            // waited for.
            Assert.True(f.Until(() => f.Rt.Scenes.ActiveScene.name == "Patient", 5));
        }
        else
        {
            Assert.Equal(new[] { "VideoCallEndedPopUp.videocall.exit" }, controller!.keys);
        }
    }
}
