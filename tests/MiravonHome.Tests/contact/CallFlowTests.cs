/*
 * Plays whole video calls between the headless patient home and a clinician's engine, over a
 * clinic server on 127.0.0.1. Each test starts from its own CallFlowRig, gets an offer, then
 * answers, refuses or lets it wait, and compares the panel's objects, the app's log lines and the
 * call as the server holds it. Work that crosses the network is awaited with r.Until, which is
 * bounded by real seconds, while the handler's countdowns are driven by r.Seconds in game time.
 * Keep the two apart when changing a test: stepping game time does not wait for an HTTP answer.
 */
using System.Numerics;
using Platform.Android;
using Platform.VideoCall;
using MiravonHome.Contact;
using MiravonHome.Server.Calls;
using VideoSurface = Platform.VideoCall.VideoSurface;

namespace MiravonHome.Tests.Contact;

[Fixtures.LongFlow(Seconds = 7)]
public sealed class CallFlowTests : IDisposable
{
    private readonly CallFlowRig r = new();

    public void Dispose() => r.Dispose();

    /// <summary>
    /// Brings a call to the point where both ends are in the channel. The tablet answers first,
    /// then a separate engine joins with the token and uid the server gave the clinician. It
    /// returns only when the panel holds a tile under that uid, so callers may index
    /// remoteCameras[uid] at once.
    /// </summary>
    private (string channel, RtcEngine engine, CallEvents events, uint uid) AnsweredWithClinician()
    {
        var (channel, token, uid) = r.Offer();
        r.Button.Join();
        Assert.True(r.Panel.gameObject.activeSelf);
        Assert.False(r.Button.gameObject.activeSelf);
        var events = new CallEvents();
        var clinician = r.Clinic.Engine(events);
        // Zero only says that the engine took the request; the wait below shows that the tablet
        // saw the clinician arrive.
        Assert.Equal(0, clinician.JoinChannel(token, channel, uid, CallRig.Camera()));
        Assert.True(r.Until(() => r.Panel.remoteCameras.ContainsKey(uid)), string.Join("\n", r.F.Lines().TakeLast(20)));
        return (channel, clinician, events, uid);
    }

    [Fact]
    public void An_offered_call_is_answered_and_both_ends_see_each_others_pictures_until_the_clinician_leaves()
    {
        var (channel, clinician, events, uid) = AnsweredWithClinician();

        var patientUid = (uint)r.Panel.CAMERA_FEED_UID;
        // The camera uid has six digits and is odd, the share uid even, so parity alone tells the
        // tablet's two streams apart: 123457 passes here, 123456 would not.
        Assert.True(patientUid % 2 == 1 && patientUid >= 100000 && patientUid <= 999999, "camera uid " + patientUid);
        var tile = r.Panel.remoteCameras[uid];
        Assert.Equal(1, tile.transform.GetSiblingIndex());
        // Three counts are needed: the clinician's picture on the tablet, the tablet's own
        // preview, and the tablet's picture at the clinician's engine. FrameOf gives null until a
        // first frame exists, so the fallback to 0 keeps the wait going. Five frames show a
        // running stream, where one could be a single still.
        Assert.True(r.Until(() => tile.GetComponent<VideoSurface>()!.FramesShown >= 5
                                  && r.Panel.patientCamera!.GetComponent<VideoSurface>()!.FramesShown >= 5
                                  && (clinician.FrameOf(patientUid, channel, VideoSourceType.Remote)?.Count ?? 0) >= 5), "frames did not go both ways");
        Assert.True(r.Until(() => r.Call(channel).State == CallState.Answered && r.Received("call_answer") == 1), "the answer did not reach the server");

        clinician.LeaveChannel();
        Assert.True(r.Until(() => r.Panel.fisioDisconnected!.activeSelf));
        Assert.True(VideoCallHandler.hasLostCall);
        Assert.True(r.Until(() => r.Call(channel).State == CallState.Closed && r.Received("call_close") == 1), "the close did not reach the server");
        Assert.False(r.Panel.patientCamera!.activeSelf);
        // Three and a half seconds are 210 steps, just past the 3 seconds the ended notice stays
        // up before the panel leaves.
        r.Seconds(3.5f);
        Assert.False(r.Panel.gameObject.activeSelf);
        Assert.False(r.Panel.fisioDisconnected!.activeSelf);
        // The engine object outlives the call; only its connection is gone, so a later call can
        // use it again.
        Assert.Null(VideoCallHandler.mRtcEngine!.PrimaryConnection);
        Assert.Contains("calling leave", r.F.Lines());
        // The call's token is a secret: neither end's log has it.
        Assert.DoesNotContain(r.F.Lines(), l => l.Contains(r.Push.token!));
    }

    [Fact]
    public void A_clinician_who_never_joins_ends_the_call_after_30_seconds_with_one_close()
    {
        var (channel, _, _) = r.Offer();
        r.Button.Join();
        // Counting starts once the tablet's own join is logged, so time spent connecting does not
        // blur the limits below: still waiting after 29 seconds, ended by 31. The log line carries
        // the channel after "uid = ".
        Assert.True(r.Until(() => r.F.Lines().Contains("JoinChannelSuccessHandler: uid = " + channel)));
        r.Seconds(29);
        Assert.False(VideoCallHandler.hasLostCall);
        r.Seconds(2);
        Assert.True(VideoCallHandler.hasLostCall);
        Assert.True(r.Until(() => r.Lines("close post result: ") == 1));
        Assert.Equal(CallState.Closed, r.Call(channel).State);
        // "call_closed" arriving later is the same end: nothing more is sent.
        r.Panel.LeaveWithwaithPanel();
        // Four seconds outlast the closing delay, so a second close post would have had time to be
        // logged before the count.
        r.Seconds(4);
        Assert.Equal(1, r.Lines("close post result: "));
        Assert.Contains("The call is already being left", r.F.Lines());
        Assert.False(r.Panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_shared_screen_puts_the_panel_in_the_corner_and_sends_a_second_stream()
    {
        var (channel, clinician, events, uid) = AnsweredWithClinician();
        r.Panel.Recording(true);
        Assert.True(r.Panel.recording!.activeSelf);

        // The request goes through the server's push channel rather than straight to the panel, so
        // delivery and message handling are tested too.
        r.Clinic.Server.Push.SendToAccount(AccountOfPatient(), "clinic", new Dictionary<string, string> { ["type"] = "screen_share_start" });
        Assert.True(r.Until(() => r.Panel.isScreenSharing));
        var rect = r.Panel.GetComponent<Platform.Ui.RectTransform>()!;
        Assert.Equal(new Vector2(320, 172), rect.sizeDelta);
        Assert.Equal(new Vector2(0, 0.5f), rect.anchorMin);
        // With the pivot in the middle, x = 170 and a width of 320 put the panel's left edge at
        // 170 - 160 = 10 from the screen's edge.
        Assert.Equal(new Vector2(170, 70), rect.anchoredPosition);
        Assert.Equal(1000, r.Panel.canvasVideoCall!.sortingOrder);
        Assert.True(r.Panel.buttons1!.activeSelf);
        Assert.False(r.Panel.buttons!.activeSelf);
        Assert.False(r.Panel.patientCamera!.activeSelf);
        Assert.True(r.Panel.recording1!.activeSelf);
        Assert.False(r.Panel.recording.activeSelf);
        var shareUid = (uint)r.Panel.SCREEN_SHARE_UID;
        Assert.True(shareUid % 2 == 0 && shareUid >= 100000 && shareUid <= 999999, "share uid " + shareUid);
        Assert.True(r.Until(() => (clinician.FrameOf(shareUid, channel, VideoSourceType.Remote)?.Count ?? 0) >= 5), "the shared screen did not arrive");
        // The tablet's own share stream never becomes a clinician tile.
        Assert.Single(r.Panel.remoteCameras);

        r.Clinic.Server.Push.SendToAccount(AccountOfPatient(), "clinic", new Dictionary<string, string> { ["type"] = "screen_share_stop" });
        Assert.True(r.Until(() => !r.Panel.isScreenSharing));
        Assert.Equal(Vector2.One, rect.anchorMax);
        Assert.Equal(Vector2.Zero, rect.sizeDelta);
        Assert.Equal(100, r.Panel.canvasVideoCall.sortingOrder);
        Assert.True(r.Panel.buttons.activeSelf);
        Assert.True(r.Panel.recording.activeSelf);
        // The clinician's engine must see the share uid go offline, which proves that the second
        // stream left the channel and was not merely hidden on the tablet.
        Assert.True(r.Until(() => events.Offline.Contains(shareUid)));

        r.Panel.leave();
        Assert.False(r.Panel.isRecording);
    }

    /// <summary>
    /// Finds the account by the tablet's push token, so it works only while that token is bound to
    /// a signed-in account; otherwise reading Value throws.
    /// </summary>
    private long AccountOfPatient() => r.Clinic.Server.Push.AccountOf(r.Push.pushToken!)!.Value;

    [Fact]
    public void Only_the_first_loss_of_the_network_ends_a_call()
    {
        AnsweredWithClinician();
        Application.Settings.Reachability = NetworkReachability.NotReachable;
        r.Seconds(0.1f);
        Assert.True(VideoCallHandler.hasLostCall);
        Assert.True(r.Until(() => r.Lines("close post result: ") == 1));
        // The network must be back before the next offer, and the four seconds let the first call
        // finish closing its panel.
        Application.Settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        r.Seconds(4);
        Assert.False(r.Panel.gameObject.activeSelf);

        AnsweredWithClinician();
        // The flag is static, so false here shows that the new call cleared what the first one had
        // set.
        Assert.False(VideoCallHandler.hasLostCall);
        Application.Settings.Reachability = NetworkReachability.NotReachable;
        r.Seconds(1);
        Assert.False(VideoCallHandler.hasLostCall);
        Assert.True(r.Panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_refusal_sends_one_hangup_and_hides_the_card_when_answered()
    {
        var (channel, _, _) = r.Offer();
        r.Button.Refuse();
        // The second press comes before the first hangup is answered, and the card is still up
        // because it hides only on that answer.
        r.Button.Refuse();
        Assert.True(r.Button.gameObject.activeSelf);
        Assert.True(r.Until(() => !r.Button.gameObject.activeSelf));
        r.Seconds(1);
        Assert.Equal(1, r.Lines("hangup post result: "));
        Assert.Equal(CallState.Refused, r.Call(channel).State);
        // The call is over: the tablet can no longer join it.
        Assert.Equal("the call is over", CallRegistry.Refusal(r.Call(channel), "x", 123457));
    }
}
