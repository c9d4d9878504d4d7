/*
 * Lets a patient's and a clinician's video engine meet on the rig's call server, and checks
 * joining, pictures, screen sharing, leaving and refusals. Offer is the first step of the tests
 * that join a channel: it places a call and returns the channel with one token for each side. The
 * engines then join with these tokens and report through CallEvents. Results arrive later than the
 * calls that cause them, so the tests wait with Until before they assert.
 */
using Platform.VideoCall;

namespace MiravonHome.Tests.Contact;

[Fixtures.LongFlow(Seconds = 7)]
public sealed class CallEngineTests : IDisposable
{
    private readonly CallRig rig = new();

    public void Dispose() => rig.Dispose();

    private (string channel, string patientToken, string clinicianToken, uint clinicianUid) Offer()
    {
        // The patient listens before the call is placed, so that the offer cannot go out with
        // nobody on the push channel.
        var push = rig.Listen();
        var clinician = rig.SignInClinician();
        var (channel, token, uid) = rig.Place(clinician);
        Assert.True(rig.Until(() => push.Of("call_live") != null), "no offer on the push channel");
        var offer = push.Of("call_live")!;
        Assert.Equal(channel, offer["channel_agora"]);
        // Both sides get the same channel but each its own token; the theory on refused joins
        // relies on that difference.
        Assert.NotEqual(token, offer["token_agora"]);
        return (channel, offer["token_agora"], token, uid);
    }

    private static long Counter(VideoFrame frame)
    {
        // Four bytes for each pixel. seen starts at 0, so the frame already decoded still counts
        // as new and is copied.
        var pixels = new byte[frame.Width * frame.Height * 4];
        long seen = 0;
        Assert.True(frame.CopyTo(pixels, ref seen));
        return TestPattern.ReadCounter(pixels, frame.Width, frame.Height);
    }

    [Fact]
    public void Patient_and_clinician_see_each_other_and_the_patient_is_told_when_the_clinician_leaves()
    {
        var (channel, patientToken, clinicianToken, clinicianUid) = Offer();
        var pe = new CallEvents();
        var ce = new CallEvents();
        var patient = rig.Engine(pe);
        var clinician = rig.Engine(ce);
        const uint patientUid = 123457;

        // 0 says only that the request was taken, not that the engine is in the channel: a refused
        // token returns 0 too. Ready and Joined tell the rest.
        Assert.Equal(0, patient.JoinChannel(patientToken, channel, patientUid, CallRig.Camera()));
        Assert.Equal(0, clinician.JoinChannel(clinicianToken, channel, clinicianUid, CallRig.Camera()));
        Assert.True(rig.Until(() => pe.Ready() && ce.Ready() && pe.Joined.Contains(clinicianUid) && ce.Joined.Contains(patientUid)), string.Join(", ", pe.Log.Concat(ce.Log)));
        Assert.Equal("test pattern", patient.CameraKind);

        // There is no frame object until a first picture has come, so a missing one counts as 0.
        Assert.True(rig.Until(() => (patient.FrameOf(clinicianUid, channel, VideoSourceType.Remote)?.Count ?? 0) >= 10
                                    && (clinician.FrameOf(patientUid, channel, VideoSourceType.Remote)?.Count ?? 0) >= 10), "frames were not decoded both ways");
        // The pictures are the senders' own: the counter drawn into them goes on between two decoded frames.
        var atPatient = patient.FrameOf(clinicianUid, channel, VideoSourceType.Remote)!;
        long first = Counter(atPatient);
        long count = atPatient.Count;
        // The same frame object is filled again as pictures arrive. Waiting for more than three
        // further ones makes sure the counter is read from a later picture than the first.
        Assert.True(rig.Until(() => atPatient.Count > count + 3));
        Assert.True(Counter(atPatient) > first);

        clinician.LeaveChannel();
        Assert.True(rig.Until(() => pe.Offline.Contains(clinicianUid)));
        Assert.Contains("offline " + clinicianUid + " Quit", pe.Log);
        // Leaving must also drop the last picture, or the patient would go on seeing a frozen
        // clinician.
        Assert.Null(patient.FrameOf(clinicianUid, channel, VideoSourceType.Remote));
    }

    /// <summary>
    /// "patient" stands for the patient's real token; any other text is passed as the token itself.
    /// A null error marks the case refused at once by the return value, while the others return 0
    /// and are refused later by an event.
    /// </summary>
    [Theory]
    [InlineData("wrong", 123457u, "join refused: wrong token")]
    [InlineData("", 123457u, null)]
    [InlineData("patient", 99999u, "join refused: uid out of range")]
    [InlineData("patient", 0u, "join refused: wrong token")]
    public void A_join_without_the_calls_token_is_refused(string which, uint uid, string? error)
    {
        var (channel, patientToken, _, clinicianUid) = Offer();
        var events = new CallEvents();
        var engine = rig.Engine(events);
        // uid 0 stands for the clinician's uid taken with the patient's token.
        if (uid == 0) uid = clinicianUid;
        var token = which == "patient" ? patientToken : which;
        int result = engine.JoinChannel(token, channel, uid, CallRig.Camera());
        if (error == null)
        {
            Assert.Equal(RtcEngine.ErrInvalidArgument, result);
            return;
        }
        Assert.Equal(0, result);
        Assert.True(rig.Until(() => events.Log.Any(l => l.StartsWith("error"))), string.Join(", ", events.Log));
        // Single also demands that the refusal is reported once, not repeated.
        Assert.Equal("error " + error, events.Log.Single(l => l.StartsWith("error")));
        Assert.False(events.Ready());
    }

    [Fact]
    public void The_share_connection_joins_with_the_camera_token_and_sends_the_screen()
    {
        var (channel, patientToken, clinicianToken, clinicianUid) = Offer();
        var pe = new CallEvents();
        var ce = new CallEvents();
        var patient = rig.Engine(pe);
        var clinician = rig.Engine(ce);
        Assert.Equal(0, clinician.JoinChannel(clinicianToken, channel, clinicianUid, CallRig.Camera()));
        Assert.True(rig.Until(() => ce.Ready()));

        // A second connection to the same channel under its own uid, so the clinician sees the
        // screen as a separate participant.
        var share = new RtcConnection(channel, 222222);
        Assert.Equal(0, patient.StartScreenCapture());
        // The patient's token serves here for a uid other than the camera's. The options publish
        // the screen, whose capture was started just before.
        Assert.Equal(0, patient.JoinChannelEx(patientToken, share, new ChannelMediaOptions { publishScreenTrack = true, publishScreenCaptureVideo = true }));
        Assert.True(rig.Until(() => pe.Ready(share) && ce.Joined.Contains(222222u)));
        Assert.True(rig.Until(() => (clinician.FrameOf(222222, channel, VideoSourceType.Remote)?.Count ?? 0) >= 5), "the shared screen did not arrive");
        // The share connection subscribes to nothing: the clinician's picture is not decoded on it.
        Assert.Null(patient.FrameOf(clinicianUid, channel, VideoSourceType.Remote));

        patient.LeaveChannelEx(share);
        // Only the share's uid has to go offline for the clinician.
        Assert.True(rig.Until(() => ce.Offline.Contains(222222u)));
    }

    [Fact]
    public void An_engine_needs_an_application_id_of_32_hexadecimal_digits()
    {
        var e = RtcEngine.CreateAgoraRtcEngine();
        // This id has 32 hexadecimal digits, written in capitals, and is still refused.
        Assert.Equal(RtcEngine.ErrInvalidAppId, e.Initialize(new RtcEngineContext { appId = "0123456789ABCDEF0123456789ABCDEF", server = rig.Server.ApiBase }));
        // A failed Initialize leaves the engine uninitialized, so joining is refused before the
        // token is looked at. The same engine can then be initialized with a valid id.
        Assert.Equal(RtcEngine.ErrNotInitialized, e.JoinChannel("t", "c", 1, CallRig.Camera()));
        Assert.Equal(0, e.Initialize(new RtcEngineContext { appId = CallRig.AppId, server = rig.Server.ApiBase }));
    }
}
