/*
 * Checks the screens driven by speech: the status icon, the countdown that can be stopped by
 * voice, the voice command tutorial, the two small animations and the command label. The
 * constructor loads the translated command words and then takes the host's speech bridge. Spoken
 * words go in through Say, the bridge runs the command bound to a word, and the tests look at
 * which objects are active, which commands are bound and what was stored. Settings, the user id
 * and the database are reached through static members, so NewTutorial sets them again for each
 * tutorial test.
 */
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Media;
using MiravonHome.Store;
using Platform.Scenes;
using Platform.Ui;
using static MiravonHome.Media.SpeechIcon;

namespace MiravonHome.Tests.Media;

public sealed class SpeechScreensTests : IDisposable
{
    private readonly AudioHost h = new();
    private readonly AndroidBridge bridge;

    public SpeechScreensTests()
    {
        h.Translations(AudioHost.CommandWords);
        bridge = h.Bridge;
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Hands the words over as a recognition result and then steps one frame, so their effect can
    /// be checked as soon as this returns.
    /// </summary>
    private void Say(string words)
    {
        Platform.Speech.SpeechHost.Deliver("OnResult", words);
        h.Rt.Step(0.05f);
    }

    [Fact]
    public void Not_recognised_stays_2_s_and_a_later_change_comes_2_s_after_it_was_asked()
    {
        var icon = AudioHost.NewIcon();
        icon.ChangeStatus(SpeechSTATUS.NOT_RECOGNIZED);
        h.Run(0.5f);
        // Asked at 0.5 s, so it is due at 2.5 s: still waiting at 2.4 s, applied by 2.55 s. The
        // delay counts from the request, not from the moment the earlier status appeared.
        icon.ChangeStatus(SpeechSTATUS.LISTENING);
        h.Run(1.9f);
        Assert.Equal(SpeechSTATUS.NOT_RECOGNIZED, icon.curretStatus);
        h.Run(0.15f);
        Assert.Equal(SpeechSTATUS.LISTENING, icon.curretStatus);
        // The statuses array is indexed by the status number, 0 for LISTENING and 3 for
        // NOT_RECOGNIZED, as in the logged line.
        Assert.True(icon.statuses[0]!.activeSelf);
        Assert.False(icon.statuses[3]!.activeSelf);
        Assert.True(h.Frame.Logged("SPEECH RECOGNITION - From 3-NOT_RECOGNIZED to 0-LISTENING"));
    }

    /// <summary>
    /// The countdown is returned inactive and fully wired. CoutdownAndSkip shows it, so the tests
    /// run that routine on a separate active object, Page.
    /// </summary>
    private SkipCountdown NewCountdown()
    {
        var go = new GameObject("SkipCountdown");
        go.AddComponent<RectTransform>();
        var label = new GameObject("countdown");
        label.AddComponent<RectTransform>();
        label.transform.SetParent(go.transform, false);
        var c = go.AddComponent<SkipCountdown>();
        c.countdown = label.AddComponent<Text>();
        c.SpeechIcon = AudioHost.NewIcon();
        go.SetActive(false);
        return c;
    }

    [Fact]
    public void A_countdown_of_5_shows_5_to_0_a_second_apart_and_runs_its_command_at_0()
    {
        var c = NewCountdown();
        var host = new GameObject("Page").AddComponent<RectTransform>();
        int ran = 0;
        var shown = new List<string>();
        host.StartRoutine(c.CoutdownAndSkip(() => ran++, 5));
        // Samples the label once per 0.05 s frame and keeps a text when it differs from the last
        // one kept. The limit of 200 frames, 10 s, ends the loop if the command never runs.
        for (int i = 0; i < 200 && ran == 0; i++)
        {
            if (shown.LastOrDefault() != c.countdown!.text) shown.Add(c.countdown.text);
            h.Rt.Step(0.05f);
        }
        // The loop ends as soon as the command has run, before the label of that last frame is
        // sampled, so the final 0 is picked up here.
        if (shown.LastOrDefault() != c.countdown!.text) shown.Add(c.countdown.text);
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        Assert.Equal(1, ran);
        // No frame was stepped before the countdown began, so the host's clock equals the
        // countdown's own duration.
        Assert.InRange(h.Rt.RealNow, 5f, 5.2f);
        Assert.False(c.gameObject.activeSelf);
    }

    [Fact]
    public void A_countdown_of_0_runs_at_once()
    {
        var c = NewCountdown();
        var host = new GameObject("Page").AddComponent<RectTransform>();
        int ran = 0;
        // StartRoutine runs the routine up to its first wait, and a countdown of 0 has none before
        // its command, so no frame step is needed.
        host.StartRoutine(c.CoutdownAndSkip(() => ran++, 0));
        Assert.Equal(1, ran);
        Assert.Equal("0", c.countdown!.text);
    }

    [Fact]
    public void The_stop_word_in_the_last_second_halts_the_countdown_and_is_its_only_command()
    {
        bridge.Enable();
        bridge.ClearComands(null);
        bool forward = false;
        bridge.AddComand("COMAND_FORWARD", () => forward = true);
        var c = NewCountdown();
        var host = new GameObject("Page").AddComponent<RectTransform>();
        int ran = 0;
        host.StartRoutine(c.CoutdownAndSkip(() => ran++, 3));
        // Starting the countdown drops the forward command bound above and leaves stop alone, so
        // the word forward said below has no effect.
        Assert.Equal(new[] { "stop" }, bridge.comands.Keys);
        Assert.Same(c.SpeechIcon, bridge.icon);
        // At 2.5 s a countdown from 3 shows 1, so the stop word comes within the last second.
        h.Run(2.5f);
        Say("forward stop");
        h.Run(2f);
        Assert.False(forward);
        // The label still reaches 0, but the command does not run and the countdown stays on
        // screen.
        Assert.Equal(0, ran);
        Assert.True(c.gameObject.activeSelf);
        Assert.Equal("0", c.countdown!.text);
        Assert.True(h.Frame.Logged("SPEECH RECOGNITION - Said stop"));
    }

    /// <summary>
    /// Holds the parts of a tutorial screen that the tests look at. NewTutorial fills the fields,
    /// which is why they can start as null!; backs counts the clicks on the back button.
    /// </summary>
    private sealed class Tutorial
    {
        public SpeechTutorial t = null!;
        public GameObject activate = null!, active = null!, activateButton = null!, deactivateButton = null!;
        public Toggle toggle = null!;
        public int backs;
    }

    private Tutorial NewTutorial(int seen, bool music = true)
    {
        // The row's id matches User.id set below, so seen is the value that the tutorial finds for
        // the current user: 0 not yet seen, 1 already seen.
        DB.Instance.Insert("patients", new Dictionary<string, string> { ["id"] = "7", ["speech_tutorial"] = seen.ToString() }, true);
        User.id = "7";
        Helper.Data().music = music;
        var x = new Tutorial();
        var home = new GameObject("Home");
        GameObject Child(string name, GameObject parent)
        {
            var g = new GameObject(name);
            g.AddComponent<RectTransform>();
            g.transform.SetParent(parent.transform, false);
            return g;
        }
        var panel = Child("SpeechTutorial", home);
        // The panel stays inactive while its parts are wired, so the tutorial starts when a test
        // activates it, with its references in place.
        panel.SetActive(false);
        x.activate = Child("Activate", panel);
        x.active = Child("Active", panel);
        x.activateButton = Child("ActivateSpeechButton", home);
        x.deactivateButton = Child("DeactivateSpeechButton", home);
        x.deactivateButton.AddComponent<DeactivateSpeech>();
        x.deactivateButton.SetActive(false);
        var back = Child("BackButton", home).AddComponent<Button>();
        // A voice command bound to going back shows up as a click on this button.
        back.onClick.AddListener(() => x.backs++);
        var start = home.AddComponent<StartProgram>();
        x.toggle = Child("DontShowAgain", panel).AddComponent<Toggle>();
        x.t = panel.AddComponent<SpeechTutorial>();
        x.t.activate = x.activate;
        x.t.active = x.active;
        x.t.activateButton = x.activateButton;
        x.t.deactivateButton = x.deactivateButton;
        x.t.backButton = back;
        x.t.startProgram = start;
        x.t.toggle = x.toggle;
        x.t.icon = AudioHost.NewIcon("TutorialIcon");
        x.t.programIcon = AudioHost.NewIcon("ProgramIcon");
        return x;
    }

    /// <summary>
    /// Reads the first patient row, so it needs the row that NewTutorial inserts.
    /// </summary>
    private string SeenInStore() => DB.Instance.Get("patients", new[] { "speech_tutorial" })[0]["speech_tutorial"];

    [Fact]
    public void Leaving_the_tutorial_by_voice_with_the_toggle_on_remembers_it_and_turns_commands_off()
    {
        var x = NewTutorial(seen: 0);
        x.t.gameObject.SetActive(true);
        Assert.True(x.activate.activeSelf);
        Assert.False(x.active.activeSelf);
        Assert.True(bridge.isEnabled);
        Assert.Equal(new[] { "forward", "back" }, bridge.comands.Keys);
        // The toggle has to be on before leaving, because leaving is what writes the 1 to the
        // store.
        x.toggle.isOn = true;
        Say("back");
        Assert.Equal("1", SeenInStore());
        Assert.False(x.t.gameObject.activeSelf);
        Assert.False(bridge.isEnabled);
        Assert.True(Helper.Data().music);
    }

    [Fact]
    public void Accepting_ends_the_tutorial_after_3_s_with_music_off_and_commands_bound_to_start_and_back()
    {
        var x = NewTutorial(seen: 0);
        x.t.gameObject.SetActive(true);
        // The music setting is remembered on this first frame, before accepting turns the music
        // off; without the step there would be nothing to restore later.
        h.Rt.Step(0.05f);
        Assert.True(x.t.currentMusicSetting);
        Say("forward");
        Assert.True(x.active.activeSelf);
        Assert.True(Helper.Data().speechComands);
        // The setting must have reached the config file as well as memory; either JSON spacing is
        // accepted.
        Assert.True(File.ReadAllText(h.Frame.ConfigFile).Contains("\"speechComands\":true") || File.ReadAllText(h.Frame.ConfigFile).Contains("\"speechComands\": true"));
        // The word took one 0.05 s frame, so this reaches 2.95 s, just before the 3 s end, and the
        // next 0.2 s passes it.
        h.Run(2.9f);
        Assert.True(x.t.gameObject.activeSelf);
        h.Run(0.2f);
        Assert.False(x.t.gameObject.activeSelf);
        Assert.False(Helper.Data().music);
        Assert.False(x.activateButton.activeSelf);
        Assert.True(x.deactivateButton.activeSelf);
        // The music setting from before the tutorial has been handed to the deactivate button,
        // which is how OnClick can later switch music on again.
        Assert.True(x.deactivateButton.GetComponent<DeactivateSpeech>()!.currentMusicSetting);
        Assert.True(bridge.isEnabled);
        Assert.Same(x.t.programIcon, bridge.icon);
        Say("back");
        Assert.Equal(1, x.backs);
        // The toggle was left off, so accepting does not mark the tutorial as seen.
        Assert.Equal("0", SeenInStore());

        // Turning commands off gives the music its switch back.
        h.Rt.Step(0.05f);
        x.deactivateButton.GetComponent<DeactivateSpeech>()!.OnClick();
        Assert.False(Helper.Data().speechComands);
        Assert.True(Helper.Data().music);
        Assert.False(bridge.isEnabled);
        Assert.False(x.deactivateButton.activeSelf);
    }

    [Fact]
    public void A_tutorial_already_seen_ends_at_once_and_keeps_voice_commands_on()
    {
        var x = NewTutorial(seen: 1);
        x.t.gameObject.SetActive(true);
        h.Rt.Step(0.05f);
        Assert.False(x.t.gameObject.activeSelf);
        // The accepted state is applied although nothing was said: the deactivate button shows and
        // the commands are bound, as after accepting by voice.
        Assert.True(x.active.activeSelf);
        Assert.True(x.deactivateButton.activeSelf);
        Assert.True(bridge.isEnabled);
        Assert.Equal(new[] { "forward", "back" }, bridge.comands.Keys);
        // The showing that ended at once did not count as the tutorial's first start.
        Assert.False(x.t.currentMusicSetting);
    }

    [Fact]
    public void The_listening_circle_breathes_and_the_elaboration_circle_turns()
    {
        var circle = new GameObject("Circle");
        var listen = new GameObject("Listen").AddComponent<ListenAnim>();
        listen.coloredCircle = circle;
        h.Rt.Step(0.05f);
        Assert.Equal(1f + ListenAnim.Step, circle.transform.localScale.X, 5);
        // Placed at the upper limit by hand. The circle still grows by one Step in the next frame
        // and turns round after that, so the frame after it comes back to 1.1.
        circle.transform.localScale = new System.Numerics.Vector3(1.1f);
        h.Rt.Step(0.05f);
        Assert.False(listen.growing);
        Assert.Equal(1.1f + ListenAnim.Step, circle.transform.localScale.X, 5);
        h.Rt.Step(0.05f);
        Assert.Equal(1.1f, circle.transform.localScale.X, 5);

        var turning = new GameObject("Turning");
        var spin = new GameObject("Elaborating").AddComponent<ElaboratingAnim>();
        spin.coloredCircle = turning;
        // 20 frames of 0.05 s make 1 s, in which the circle turns by -25 degrees.
        h.Rt.Steps(20, 0.05f);
        Assert.Equal(-25f, turning.transform.localEulerZ, 1);
    }

    [Fact]
    public void A_command_label_names_the_word_of_its_parents_command_and_describes_it()
    {
        var parent = new GameObject("ForwardCommand");
        parent.AddComponent<RectTransform>();
        var label = new GameObject("Label");
        label.AddComponent<RectTransform>();
        label.transform.SetParent(parent.transform, false);
        // The label is inactive while Text and SpeechCommandText are added, so the text is filled
        // in on activation, when both are present.
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        label.AddComponent<SpeechCommandText>();
        label.SetActive(true);
        // The word follows from the parent's name, ForwardCommand, and is shown capitalised, in
        // bold and in colour, with the description after it.
        Assert.Equal("<font=Poppins-Bold SDF><color=#A778FF>Forward</color></font> to go on", text.text);
    }
}
