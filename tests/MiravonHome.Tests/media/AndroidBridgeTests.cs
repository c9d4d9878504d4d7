/*
 * Tests the bridge between the speech host and the app's voice commands: recognised text runs
 * bound actions, host status drives the icon, and listening and muting are posted as host calls.
 * Commands are bound by translation code, so the constructor installs the translations first, and
 * each command test starts with ClearComands, which is also where the bridge receives the icon.
 * Messages from the host arrive on the next frame, while calls to the host wait until HostCalls
 * runs them. The last test feeds a sound file to the offline recogniser.
 */
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Media;
using Platform.Audio;
using Platform.Input;
using Platform.Scenes;
using Platform.Speech;
using static MiravonHome.Media.SpeechIcon;

namespace MiravonHome.Tests.Media;

public sealed class AndroidBridgeTests : IDisposable
{
    private readonly AudioHost h = new();
    private readonly AndroidBridge bridge;
    private readonly SpeechIcon icon;

    public AndroidBridgeTests()
    {
        h.Translations(AudioHost.CommandWords);
        bridge = h.Bridge;
        icon = AudioHost.NewIcon();
    }

    public void Dispose()
    {
        // The offline recogniser test replaces this static input with a file, so the microphone is
        // restored for later tests.
        SpeechHost.OpenInput = SpeechInput.Microphone;
        h.Dispose();
    }

    /// <summary>
    /// True only if the given status object is active and no other one is.
    /// </summary>
    private static bool Shown(SpeechIcon i, SpeechSTATUS s) => i.statuses[(int)s]!.activeSelf && i.statuses.Count(x => x!.activeSelf) == 1;

    /// <summary>A message from the host, as it arrives: queued, then delivered on the main thread at the next frame.</summary>
    private void Host(string method, string text)
    {
        SpeechHost.Deliver(method, text);
        h.Rt.Step(0.02f);
    }

    [Fact]
    public void Every_matching_word_of_every_alternative_runs_its_command_and_case_counts()
    {
        int forward = 0;
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_FORWARD", () => forward++);
        // "~" separates alternatives and spaces separate words. The first "forward" matches,
        // "Forward" fails on case, and the "forward" in "forward now" matches again, giving 2.
        Host("OnResult", "forward~Forward~forward now");
        Assert.Equal(2, forward);
        Assert.True(h.Frame.Logged("SPEECH RECOGNITION - Result is: forward~Forward~forward now"));
        Assert.True(h.Frame.LoggedContaining("SPEECH RECOGNITION - Executing method ", LogType.Log));
        Assert.Equal(SpeechSTATUS.ELABORATION, icon.curretStatus);
    }

    [Fact]
    public void An_empty_or_unknown_result_shows_not_recognised()
    {
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_BACK", () => { });
        // A command is bound, but an empty text holds no word that could match it.
        Host("OnResult", "");
        Assert.Equal(SpeechSTATUS.NOT_RECOGNIZED, icon.curretStatus);
        Assert.True(Shown(icon, SpeechSTATUS.NOT_RECOGNIZED));
    }

    [Fact]
    public void A_command_bound_by_an_action_that_ran_matches_a_later_word_of_the_same_text()
    {
        var said = new List<string>();
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_FORWARD", () =>
        {
            said.Add("forward");
            // The action replaces the whole command table while the text is still being worked
            // through. "back" is bound only now, so it runs only if each word is looked up in the
            // current table, not in a copy taken at the start.
            bridge.ClearComands(icon);
            bridge.AddComand("COMAND_BACK", () => said.Add("back"));
        });
        Host("OnResult", "forward back");
        Assert.Equal(new[] { "forward", "back" }, said);
    }

    [Fact]
    public void A_word_bound_twice_keeps_its_first_binding_and_a_missing_translation_binds_the_code()
    {
        var said = new List<string>();
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_STOP", () => said.Add("first"));
        bridge.AddComand("COMAND_STOP", () => said.Add("second"));
        // CommandWords has no entry for this code, so the code itself becomes the word to say.
        bridge.AddComand("COMAND_UNKNOWN", () => said.Add("code"));
        Assert.True(h.Frame.LoggedContaining("Command word already bound: stop", LogType.Error));
        Host("OnResult", "stop COMAND_UNKNOWN");
        Assert.Equal(new[] { "first", "code" }, said);
        // The rejected second "stop" is not listed twice; the words stand in the order they were
        // bound.
        Assert.Equal(new[] { "stop", "COMAND_UNKNOWN" }, SpeechHost.Keywords);
    }

    [Theory]
    [InlineData("Ready", SpeechSTATUS.LISTENING)]
    [InlineData("Beginning", SpeechSTATUS.HEARING)]
    [InlineData("End", SpeechSTATUS.ELABORATION)]
    [InlineData("Start", SpeechSTATUS.LISTENING)]
    [InlineData("Stop", SpeechSTATUS.INACTIVE)]
    public void The_recognisers_status_drives_the_icon_only_while_commands_are_on(string status, SpeechSTATUS shown)
    {
        bridge.ClearComands(icon);
        icon.ChangeStatus(SpeechSTATUS.ELABORATION);
        // "End" leads to ELABORATION, so that case has to begin in another status for the change
        // to be visible.
        var before = status == "End" ? SpeechSTATUS.HEARING : SpeechSTATUS.ELABORATION;
        icon.ChangeStatus(before);
        Host("Status", status);
        // Commands are not enabled yet, so the status message must leave the icon alone.
        Assert.Equal(before, icon.curretStatus);
        bridge.Enable();
        Host("Status", status);
        Assert.Equal(shown, icon.curretStatus);
        // An unknown status is ignored, even while commands are on.
        Host("Status", "Whatever");
        Assert.Equal(shown, icon.curretStatus);
    }

    [Fact]
    public void Stop_then_start_posts_stop_mute_start_and_the_unmute_half_a_second_later()
    {
        bridge.StopListeningAndUnMute();
        // Starting again does not cancel the unmute that stopping has scheduled, so it still
        // arrives after the new mute.
        bridge.StartListeningAndMute();
        Assert.Equal(new[] { "StopListening", "MuteAudio", "StartListening" }, h.HostCalls());
        Assert.True(AudioDevice.HostMuted);
        // 24 frames of 0.02 s make 0.48 s, just short of the half second; the two further frames
        // below make 0.52 s and let the unmute through.
        h.Rt.Steps(24, 0.02f);
        Assert.Equal(3, h.HostCalls().Length);
        h.Rt.Steps(2, 0.02f);
        Assert.Equal(new[] { "StopListening", "MuteAudio", "StartListening", "UnMuteAudio" }, h.HostCalls());
        Assert.False(AudioDevice.HostMuted);
    }

    [Fact]
    public void Enabling_listens_with_the_output_muted_and_disabling_hides_the_icon_and_unmutes()
    {
        bridge.ClearComands(icon);
        bridge.Enable();
        Assert.True(bridge.isEnabled);
        // HostCalls also runs the posted calls, so the recogniser is listening only from here on.
        Assert.Equal(new[] { "MuteAudio", "StartListening" }, h.HostCalls());
        Assert.True(SpeechHost.Listening);
        h.Rt.Step(0.02f); // the host's "Ready"
        Assert.Equal(SpeechSTATUS.LISTENING, icon.curretStatus);
        bridge.Disable();
        Assert.False(bridge.isEnabled);
        Assert.All(icon.statuses, s => Assert.False(s!.activeSelf));
        // 0.6 s, enough for the delayed unmute. The list of calls keeps growing, so the first two
        // entries are still in it.
        h.Rt.Steps(30, 0.02f);
        Assert.Equal(new[] { "MuteAudio", "StartListening", "StopListening", "UnMuteAudio" }, h.HostCalls());
        Assert.False(AudioDevice.HostMuted);
        Assert.False(SpeechHost.Listening);
    }

    [Fact]
    public void The_bridge_is_kept_across_scenes_and_a_second_one_removes_itself()
    {
        var second = new GameObject("AndroidBridge").AddComponent<AndroidBridge>();
        h.Rt.Step(0.02f);
        // The duplicate is gone one frame after it was added, and the static instance still points
        // to the first.
        Assert.True(second.IsDestroyed);
        Assert.Same(bridge, AndroidBridge.speechReconitionInstance);
        h.Rt.Scenes.Register("Patient", _ => { });
        h.Rt.Scenes.LoadSceneNow("Patient");
        // h.Bridge searches by name, so this shows that the object itself outlived the scene load,
        // not just the static reference.
        Assert.Same(bridge, h.Bridge);
    }

    [Fact]
    public void Typed_words_reach_the_commands_through_the_same_result_message()
    {
        int back = 0;
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_BACK", () => back++);
        // The simulated keyboard is attached before its keys are used.
        Input.EnsureAttached();
        var keys = Input.Headless;
        var field = Helper.Find("TypedSpeechCanvas")!.GetComponent<TypedSpeechField>()!;
        keys.TapKey(TypedSpeechField.OpenKey);
        h.Rt.Step(0.02f);
        Assert.True(field.IsOpen);
        // The typing slip tests editing: "go bacc" loses its last letter to Backspace and gains
        // "k", which makes "go back". A frame runs after each input so the field can take it in.
        keys.TypeText("go bacc");
        h.Rt.Step(0.02f);
        keys.TapKey(KeyCode.Backspace);
        h.Rt.Step(0.02f);
        keys.TypeText("k");
        h.Rt.Step(0.02f);
        Assert.Equal("go back", field.Typed);
        keys.TapKey(KeyCode.Return);
        // One frame handles Return and queues the result, the next delivers it to the bridge.
        h.Rt.Steps(2, 0.02f);
        Assert.False(field.IsOpen);
        Assert.Equal(1, back);
        Assert.True(h.Frame.Logged("SPEECH RECOGNITION - Result is: go back"));
    }

    [PocketSphinxFact]
    public void The_offline_recogniser_hears_a_spoken_command_and_runs_it()
    {
        var wav = MediaFiles.SpokenWav("please go back now");
        Assert.NotNull(wav);
        // Replaced before Enable, so that the recogniser opens the file and not the microphone.
        SpeechHost.OpenInput = () => SpeechInput.File(wav!);
        int back = 0;
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_BACK", () => back++);
        // Adds 100, so a wrongly heard "forward" can't pass for the single expected "back".
        bridge.AddComand("COMAND_FORWARD", () => back += 100);
        bridge.Enable();
        // Runs the posted StartListening; without it the recogniser would not start and the wait
        // below would run out.
        h.HostCalls();
        Assert.True(h.Rt.StepUntilAnswered(() => back > 0, 20));
        // A few more frames give a repeated result the chance to show up before the count is
        // checked.
        h.Rt.Steps(3, 0.02f);
        Assert.Equal(1, back);
        Assert.True(h.Frame.Logged("SPEECH RECOGNITION - Result is: back"));
    }
}
