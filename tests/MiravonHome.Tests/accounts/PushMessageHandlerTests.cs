/*
 * Runs the push message handler against a scripted push service and checks what it stores, logs
 * and does to the scene. The constructor creates one kept handler and waits for the service to
 * start; each test then sends key/value messages through Send, which also advances the runtime,
 * and asserts afterwards. Small recording components stand in for the exercise page, the join
 * button and the call panel, so a test can count the calls the handler makes on them. The
 * handler's events and its instance are static, so subscriptions must be removed again and the
 * fixture disposed after each test.
 */
using Platform.Scenes;
using MiravonHome.Accounts;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Accounts;

public sealed class PushMessageHandlerTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly PushMessageHandler handler;

    public sealed class RecordingPage : Component, IBiofeedbackPage
    {
        public int pauses;
        public void pause() => pauses++;
    }

    public sealed class RecordingButton : Component, IJoinCallButton
    {
        public List<string?> images = new();
        public void SetImageFromUrl(string? url) => images.Add(url);
    }

    public sealed class RecordingPanel : Component, IVideoCallRecording
    {
        public List<bool> marks = new();
        public void Recording(bool on) => marks.Add(on);
    }

    public PushMessageHandlerTests()
    {
        // Messages and tokens are sent only after the service reports that it has started, so no
        // test depends on how many steps the start-up takes.
        handler = PushMessageHandler.CreateKept();
        Assert.True(f.Until(() => f.Push.Started));
    }

    public void Dispose() => f.Dispose();

    private void Send(params (string key, string value)[] data) => Send("clinic-3", data);

    /// <summary>
    /// Keys must be unique within one call, because ToDictionary throws on a duplicate. Both steps
    /// run before control returns, so callers assert on the effects straight away without stepping
    /// themselves.
    /// </summary>
    private void Send(string from, params (string key, string value)[] data)
    {
        f.Push.Send(from, data.ToDictionary(d => d.key, d => d.value));
        f.Rt.Step();
        f.Rt.Step();
    }

    /// <summary>
    /// Loads the patient scene with a join button in the chosen starting state. The button is
    /// assigned inside the build callback, so Load must have run that callback by the time it
    /// returns; otherwise the result would be null.
    /// </summary>
    private RecordingButton PatientSceneWithButton(bool active = false)
    {
        RecordingButton? button = null;
        f.Load("Patient", () =>
        {
            var go = new GameObject("JoinCallButton");
            button = go.AddComponent<RecordingButton>();
            go.SetActive(active);
        });
        return button!;
    }

    /// <summary>
    /// Types are matched exactly. "call_created" followed by two spaces is the known type, while
    /// the same word without them is unknown, and "Call_Live" fails on its capitals. Trimming or
    /// lower-casing the type would break these rows. The line for call_registering_stopped says
    /// call_recording_stopped, so that text cannot be built from the type.
    /// </summary>
    [Theory]
    [InlineData("call_created  ", "VIDEOCALL - created call from: clinic-3")]
    [InlineData("call_created", "VIDEOCALL - Received message with unknown type: call_created from: clinic-3")]
    [InlineData("Call_Live", "VIDEOCALL - Received message with unknown type: Call_Live from: clinic-3")]
    [InlineData("call_registering_started", "Received call_registering_started without call being open: clinic-3")]
    [InlineData("call_registering_stopped", "VIDEOCALL - Received call_recording_stopped without call being open: clinic-3")]
    public void Each_type_has_its_logged_effect(string type, string line)
    {
        Send(("type", type));

        Assert.Contains("VIDEOCALL - Receiving message " + type, f.Lines());
        Assert.Contains(line, f.Lines());
    }

    [Fact]
    public void A_message_without_a_type_is_logged_with_its_sender()
    {
        // The message carries a token but no type, so the null token below proves that the type is
        // checked before call data is stored.
        Send("clinic-9", ("token_agora", "t"));

        Assert.Contains("VIDEOCALL - Received a new message without data from: clinic-9", f.Lines());
        Assert.Null(handler.token);
    }

    [Fact]
    public void A_token_from_the_service_is_kept_and_never_logged()
    {
        f.Push.IssueToken("secret-device-token-abcdefghijklmnopqrstuvwxyz");
        f.Rt.Step();

        Assert.Equal("secret-device-token-abcdefghijklmnopqrstuvwxyz", handler.pushToken);
        Assert.Contains("VIDEOCALL - Received Registration Token: ", f.Lines());
        // The log line ends after its prefix; searching for a part of the token also catches a
        // shortened copy of it.
        Assert.DoesNotContain(f.Lines(), l => l.Contains("secret-device-token"));

        handler.ResetTokenToEmpty();
        Assert.Equal("", handler.pushToken);
    }

    [Fact]
    public void An_offer_stores_the_call_and_missing_keys_keep_their_values_except_the_picture()
    {
        Send(("type", "call_live"), ("token_agora", "tok-A"), ("channel_agora", "chan-A"), ("token_agora_2", "tok-B"),
            ("channel_agora_2", "chan-B"), ("image_url", "http://pic/1.png"));
        // The second offer brings only token_agora. It replaces tok-A with tok-C, while chan-A,
        // tok-B and chan-B stay from the first offer; image_url is absent and therefore becomes
        // null, so an old picture cannot appear with a new call.
        Send(("type", "call_live"), ("token_agora", "tok-C"));

        Assert.Equal("tok-C", handler.token);
        Assert.Equal("chan-A", handler.channel);
        Assert.Equal("tok-B", handler.tokenSharing);
        Assert.Equal("chan-B", handler.channelSharing);
        Assert.Null(handler.imageUrl);
        Assert.Contains("VIDEOCALL - channel_agora chan-A", f.Lines());
        Assert.DoesNotContain(f.Lines(), l => l.Contains("tok-A") || l.Contains("tok-C"));
        // The key name token_agora_2 may be logged, but the values of token_agora may not.
        Assert.Contains(f.Lines(), l => l.StartsWith("VIDEOCALL - ") && l.Contains("token_agora_2"));
    }

    [Fact]
    public void Two_offers_before_the_home_opens_show_the_button_once_with_the_second_offer()
    {
        // No patient scene is loaded yet, so both offers have to wait. The images list ends as
        // just "second", which shows that the later offer replaces the waiting one instead of
        // queueing behind it.
        Send(("type", "call_live"), ("image_url", "first"));
        Send(("type", "call_live"), ("image_url", "second"));
        var button = PatientSceneWithButton();
        f.Rt.Steps(3);

        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(new string?[] { "second" }, button.images);
    }

    [Fact]
    public void A_call_closed_while_the_offer_waits_raises_the_end_and_the_button_stays_hidden()
    {
        int ended = 0;
        // The delegate is kept in a variable so that the finally block removes the same one. The
        // event is static, and a leftover subscription would outlive this test.
        Action onEnd = () => ended++;
        PushMessageHandler.OnCallEnded += onEnd;
        try
        {
            Send(("type", "call_live"), ("image_url", "p"));
            Send(("type", "call_closed"));
            Assert.Equal(1, ended);
            // The button starts active here, so finding it inactive proves that the handler hid it
            // and not merely that nothing showed it.
            var button = PatientSceneWithButton(active: true);
            f.Rt.Steps(3);

            Assert.False(button.gameObject.activeSelf);
            Assert.Empty(button.images);
        }
        finally { PushMessageHandler.OnCallEnded -= onEnd; }
    }

    [Fact]
    public void An_answer_without_a_known_button_changes_nothing_and_the_waiting_offer_still_shows()
    {
        // With no button known, the answer leaves callInterrupted false and does not discard the
        // offer. Once the scene has loaded and the button is showing, the same message hides it
        // and sets the flag.
        Send(("type", "call_live"));
        Send(("type", "call_answered"));
        Assert.False(handler.callInterrupted);

        var button = PatientSceneWithButton();
        f.Rt.Steps(3);
        Assert.True(button.gameObject.activeSelf);

        Send(("type", "call_answered"));
        Assert.False(button.gameObject.activeSelf);
        Assert.True(handler.callInterrupted);
    }

    [Fact]
    public void An_offer_during_an_exercise_pauses_the_visible_biofeedback_page_before_the_button_shows()
    {
        RecordingPage? shown = null, hidden = null;
        RecordingButton? button = null;
        f.Load("main", () =>
        {
            // Both pages sit under BiofeedbackMenu, and only the second is inactive. The expected
            // counts, 1 and 0, show that the handler looks at whether a page is active before
            // pausing it.
            var menu = new GameObject("BiofeedbackMenu");
            var a = new GameObject("repetitionPage");
            a.transform.SetParent(menu.transform, false);
            shown = a.AddComponent<RecordingPage>();
            var b = new GameObject("balancePage");
            b.transform.SetParent(menu.transform, false);
            hidden = b.AddComponent<RecordingPage>();
            b.SetActive(false);
            var go = new GameObject("JoinCallButton");
            button = go.AddComponent<RecordingButton>();
            go.SetActive(false);
        });
        // The exercise scene's button is handed to the handler directly, before the offer is sent.
        handler.JoinCallButton = button!.gameObject;

        Send(("type", "call_live"), ("image_url", "x"));

        Assert.Equal(1, shown!.pauses);
        Assert.Equal(0, hidden!.pauses);
        Assert.True(button.gameObject.activeSelf);

        // An ended call takes the button away in the exercise scene too: it would answer a call that is over.
        Send(("type", "call_not_answered"));
        Assert.True(handler.callInterrupted);
        Assert.False(button.gameObject.activeSelf);
    }

    [Fact]
    public void Share_and_recording_messages_reach_their_subscribers_and_the_open_call_panel()
    {
        int starts = 0, stops = 0;
        Action a = () => starts++, b = () => stops++;
        PushMessageHandler.OnShareScreen += a;
        PushMessageHandler.OnShareScreenEnded += b;
        try
        {
            var panel = new GameObject("VideoCallPanel").AddComponent<RecordingPanel>();
            Send(("type", "screen_share_start"));
            Send(("type", "screen_share_stop"));
            Send(("type", "call_registering_started"));
            Send(("type", "call_registering_stopped"));
            // The panel is hidden before the third recording message. The marks therefore stay at
            // true, false: a start that arrives while the panel is inactive must not reach it.
            panel.gameObject.SetActive(false);
            Send(("type", "call_registering_started"));

            Assert.Equal((1, 1), (starts, stops));
            Assert.Equal(new[] { true, false }, panel.marks);
        }
        finally
        {
            PushMessageHandler.OnShareScreen -= a;
            PushMessageHandler.OnShareScreenEnded -= b;
        }
    }

    [Fact]
    public void A_second_handler_destroys_itself_and_the_first_keeps_its_token_across_scenes()
    {
        // The token is issued before the second handler exists, so finding it afterwards shows
        // that the surviving handler is the one that received it, and that neither the duplicate
        // nor the scene load cleared it.
        f.Push.IssueToken("token-of-the-first-handler-0123456789");
        f.Rt.Step();
        var second = PushMessageHandler.CreateKept();
        f.Rt.Steps(2);
        f.Load("Patient");

        Assert.True(second.IsDestroyed);
        Assert.Same(handler, PushMessageHandler.instance);
        Assert.False(handler.IsDestroyed);
        Assert.Equal("token-of-the-first-handler-0123456789", handler.pushToken);
    }

    [Fact]
    public void Without_an_available_push_service_no_token_arrives_and_an_error_names_the_status()
    {
        // The constructor has already started a working service, so that fixture is closed before
        // another is built with a failing status. The status must be set before CreateKept, and
        // the first fixture's Dispose runs again when the test class is disposed, so it has to
        // tolerate a second call.
        f.Dispose();
        using var g = new AccountsFixture();
        g.Push.Status = Platform.Push.PushDependencyStatus.UnavailableInvalid;
        var h = PushMessageHandler.CreateKept();

        Assert.True(g.Until(() => g.Lines(LogType.Error).Any(l => l.Contains("UnavailableInvalid"))));
        Assert.False(g.Push.Started);
        Assert.Null(h.pushToken);
    }
}
