/*
 * Sends push messages to the running exercise scene and checks what becomes of the incoming-call
 * card and which requests reach the server. The constructor starts the push service and the kept
 * handler, waits until messages get through, and only then starts the scene. From there a test
 * calls Offer, steps frames until the card shows, and refuses the call or sends a message that
 * ends it. The handler and the call canvas are reached through static instances, which the
 * constructor clears before use and Dispose clears again.
 */
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Contact;
using MiravonHome.Frame;
using Platform.Push;
using Platform.Scenes;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>A clinician's call offered while the scene "main" as the program builds it runs: its own incoming-call
/// card and the kept call canvas, answered or refused there.</summary>
public sealed class CallInMainTests : IDisposable
{
    private readonly MainSceneRig r = new();
    private readonly InjectedPush push;
    private readonly PushMessageHandler handler;

    public CallInMainTests()
    {
        // The rig, a field, exists by now. The statics are cleared before CreateKept so that no
        // handler or canvas from another test is taken for this one's.
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        PushMessageHandler.instance = null;
        push = InjectedPush.Install();
        handler = PushMessageHandler.CreateKept();
        Assert.True(r.Rt.StepUntil(() => push.Started, 5), "the push service never started");
        // The backend starts at the first subscription; the message one follows on the same worker a moment later.
        Assert.True(r.Until(() =>
        {
            // Sent again on each try, because a message that arrives before the subscription would
            // be lost; the handler's log line shows that one was heard.
            push.Send("clinic-3", new Dictionary<string, string> { ["type"] = "hello" });
            r.Rt.Steps(2);
            return r.Logged("Receiving message hello");
        }, 5), "the handler never listened to messages");
        r.Start();
    }

    public void Dispose()
    {
        // The push service goes first and the rig last, so no message arrives while the runtime is
        // being taken down.
        PushService.Shutdown();
        PushMessageHandler.instance = null;
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        r.Dispose();
    }

    private void Send(params (string key, string value)[] data)
    {
        // The two frames give the handler time to act on the message on the main thread.
        push.Send("clinic-3", data.ToDictionary(d => d.key, d => d.value));
        r.Rt.Steps(2);
    }

    private void Offer(string channel = "room-7") =>
        Send(("type", "call_live"), ("channel_agora", channel), ("token_agora", "t1"), ("channel_agora_2", channel), ("token_agora_2", "t2"));

    /// <summary>
    /// Read from the handler on each use and required to exist, so a lost card fails here and not
    /// as a null further on.
    /// </summary>
    private GameObject Card
    {
        get
        {
            var card = handler.JoinCallButton;
            Assert.NotNull(card);
            return card!;
        }
    }

    [Fact]
    public void The_scene_carries_a_card_and_the_call_canvas_and_the_card_waits_hidden_for_an_offer()
    {
        Assert.Equal(MiravonHome.ExerciseScreens.MainScene.Name, Runtime.Current.Scenes.ActiveScene.name);
        Assert.NotNull(Card.GetComponent<JoinCallButton>());
        Assert.False(Card.activeSelf);
        Assert.NotNull(Helper.Find(VideoCallHandler.PanelName)?.GetComponent<VideoCallHandler>());
        Assert.NotNull(Helper.Find("VideoCallEndedPopUp"));
    }

    [Fact]
    public void An_offer_during_the_session_shows_the_card_and_a_refusal_there_tells_the_server_once()
    {
        Offer();
        Assert.True(r.Rt.StepUntil(() => Card.activeInHierarchy, 2), "the offer brought up no card in the exercise scene");

        r.Click("RefuseCall");
        // The card goes away with the server's answer and not with the click, hence the wait.
        Assert.True(r.Until(() => !Card.activeSelf, 10), "the refusal's answer never took the card away");
        var hangup = Assert.Single(r.Server.Requests, q => q.Path.EndsWith("calls/hangup"));
        Assert.Contains("\"room-7\"", hangup.Body);

        // The same call refused again (a second offer of it): its body is held back, the card stays.
        Offer();
        Assert.True(r.Rt.StepUntil(() => Card.activeInHierarchy, 2));
        r.Click("RefuseCall");
        // At 60 frames a second this is two seconds, time enough for a second request to show up
        // if one were sent.
        r.Rt.Steps(120);
        Assert.Single(r.Server.Requests, q => q.Path.EndsWith("calls/hangup"));
        Assert.True(Card.activeSelf);
    }

    /// <summary>
    /// These three types close an offer that nobody has answered here, and they leave the same
    /// state behind: card hidden, callInterrupted set.
    /// </summary>
    [Theory]
    [InlineData("call_closed")]
    [InlineData("call_not_answered")]
    [InlineData("call_answered")]
    public void A_call_over_before_the_patient_answers_takes_its_card_away_in_the_exercise_scene(string type)
    {
        Offer();
        Assert.True(r.Rt.StepUntil(() => Card.activeInHierarchy, 2));
        Send(("type", type));
        Assert.False(Card.activeSelf);
        Assert.True(handler.callInterrupted);
    }
}
