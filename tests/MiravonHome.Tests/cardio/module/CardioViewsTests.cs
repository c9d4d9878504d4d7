/*
 * Drives the module through CardioRig: a test writes its session rows, starts the module, then
 * posts a notification in a view's name or calls the view directly, and checks what is shown,
 * received or queued. Rows go in before Start, since the session the views show is built from
 * them. Time passes only when the test steps the runtime, so waits are written as step counts or
 * as conditions with a limit. Stepped decoding is a static switch of VideoPlayer, turned on for
 * the test and off again in Dispose.
 */
using System.Numerics;
using Fixtures;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Tests.Cardio;

/// <summary>The tools, stretching, pause, strip and sensor-position views of the module.</summary>
public class CardioViewsTests : IDisposable
{
    private readonly CardioRig rig = new();

    public CardioViewsTests() => VideoPlayer.SteppedDecoding = true;

    public void Dispose()
    {
        VideoPlayer.SteppedDecoding = false;
        rig.Dispose();
    }

    private T View<T>(string name) where T : Component => rig.View(name).GetComponent<T>()!;

    /// <summary>
    /// Names of the tools on show, in the order of the container's children. Destroyed and inactive
    /// children are left out, since they may still hang under the container without being on show.
    /// </summary>
    private List<string> PlacedTools() =>
        MiravonHome.ExerciseScreens.ScreenKit.Deep(rig.View("ToolsView"), "Content")!.transform.Children
            .Where(c => !c.gameObject.IsDestroyed && c.gameObject.activeSelf).Select(c => c.gameObject.name).ToList();

    /// <summary>
    /// The first case stores the step before the chair and expects the chair first, so the order
    /// shown is not the order of the rows.
    /// </summary>
    [Theory]
    // a step and a chair: two tools, in play order
    [InlineData(new[] { "STEP", "CHAIR" }, new[] { "chair", "step" }, "TOOLS_TITLE_VELKOS")]
    // the chair twice: once
    [InlineData(new[] { "CHAIR", "CHAIR" }, new[] { "chair" }, "TOOLS_TITLE_VELKOS")]
    // glasses have no picture, as no tool has: the title says no tools are needed
    [InlineData(new[] { "GLASS", "" }, new string[0], "NO_TOOLS_TITLE_VELKOS")]
    public void The_tools_view_shows_each_tool_the_session_needs_once(string[] tools, string[] shown, string title)
    {
        CardioRows.Sequence("SEQ", -1, 5);
        CardioRows.Session("SEQ", "SEQ0", 1);
        for (int i = 0; i < tools.Length; i++)
        {
            // Catalogue ids start at 1 and codes at EX0; the exercise row with the same code is
            // what brings the tool into the session.
            CardioRows.Catalogue((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "EX" + i, 2, tool: tools[i]);
            CardioRows.Exercise("SEQ0", "EX" + i);
        }
        rig.Start();
        // Instantiated copies carry "(Clone)" in their names, so it is cut off before comparing.
        Assert.Equal(shown, PlacedTools().Select(n => n.Replace("(Clone)", "")));
        Assert.Equal(title, View<ToolsView>("ToolsView").Title!.code);
        // The tools are pictures to look at, so the buttons inside them must not take touches.
        Assert.All(MiravonHome.ExerciseScreens.ScreenKit.Deep(rig.View("ToolsView"), "Content")!.GetComponentsInChildren<Button>(true), b => Assert.False(b.enabled));
    }

    [Fact]
    public void A_session_without_exercises_shows_no_tool_at_all()
    {
        rig.Start();
        Assert.Empty(PlacedTools());
        Assert.Equal("0", View<ToolsView>("ToolsView").TotalExercises!.text);
        // With no exercise the title stays the ordinary one; the "no tools" title belongs to a
        // session whose exercises need nothing that can be shown.
        Assert.Equal("TOOLS_TITLE_VELKOS", View<ToolsView>("ToolsView").Title!.code);
    }

    [Fact]
    public void The_strips_show_every_place_of_the_session_and_hide_when_the_view_hides()
    {
        rig.Session(1200, ("LEGS", 3, "both"), ("WRIST", 2, "right"));
        // rig.Session takes no sensor place, so the wrist is written into the catalogue row
        // afterwards, and before Start.
        DB.Instance.UpdateSet("used_exercises", new Dictionary<string, string> { ["sensor_position"] = "SENSOR_WRIST" },
            new Dictionary<string, string> { ["code"] = "WRIST" });
        rig.Start();
        rig.Post("CheckPanel", CardioModuleNotification.ExerciseStarted);
        var places = View<StripView>("StripView").BodyPartsContainer!;
        // The exercise for both sides gives two places and the right-sided one a single place.
        // Sorting by ordinal takes the order of the children out of the comparison.
        Assert.Equal(new[] { "THIGHleft", "THIGHright", "WRISTright" },
            places.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).OrderBy(n => n, StringComparer.Ordinal));
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        // The same post that moves on from the strips must also switch off their places, or they
        // would still be active when the view is next shown.
        Assert.DoesNotContain(places.transform.Children, c => c.gameObject.activeSelf);

        // The sensor view shows the current exercise's place only, in the figure and zoomed in.
        var sensor = View<SensorView>("SensorView");
        // A place's object is named by strap position followed by the side in lower case, such as
        // THIGHright.
        string current = rig.Controller.Session!.CurrentExercise.StripPosition + rig.Controller.Session.CurrentExercise.Side.ToString().ToLowerInvariant();
        foreach (var container in new[] { sensor.BodyPartsContainer!, sensor.ZoomedBodyPartsContainer! })
            Assert.Equal(new[] { current }, container.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name));
    }

    /// <summary>
    /// The card is 770 high with the pain button and 600 without it, at the same width.
    /// </summary>
    [Theory]
    [InlineData("AllungamentoView", false, 960, 600)]
    [InlineData("ExerciseView", true, 960, 770)]
    public void The_pause_dialog_offers_the_pain_scale_only_over_an_exercise(string paused, bool pain, float width, float height)
    {
        rig.Session(1200, ("SQUAT", 3, "right")).Start();
        // The views are switched by hand, so the paused one is showing without playing through the
        // steps before it.
        rig.View("ToolsView").SetActive(false);
        rig.View(paused).SetActive(true);
        rig.Post(paused, CardioModuleNotification.ActivityPaused);
        var view = View<PauseView>("PauseView");
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal(pain, view.PainButton!.activeSelf);
        // Child 1 is the dialog's main card and child 2 the pain scale, which has to stay closed
        // until the patient asks for it.
        Assert.Equal(new Vector2(width, height), view.transform.GetChild(1).gameObject.GetComponent<RectTransform>()!.sizeDelta);
        Assert.False(view.transform.GetChild(2).gameObject.activeSelf);
        Assert.Same(rig.View(paused), view.Paused());
    }

    /// <summary>
    /// Follows one answer through the whole dialog: the scale opens, 7 is chosen and the others
    /// turn grey, and continuing stores the value on the current exercise and puts the scale back
    /// as it was.
    /// </summary>
    [Fact]
    public void Continuing_with_pain_7_sends_it_for_the_paused_exercise_and_resets_the_scale()
    {
        rig.Session(1200, ("SQUAT", 3, "right")).Start();
        rig.View("ToolsView").SetActive(false);
        rig.Exercise.gameObject.SetActive(true);
        rig.Post("ExerciseView", CardioModuleNotification.ActivityPaused);
        var view = View<PauseView>("PauseView");
        view.OnPainScale();
        var seven = view.buttons[7];
        // Taken before the click, to compare with the colour after the reset.
        var colour = seven.GetComponent<Image>()!.color;
        view.OnPainButtonClicked(seven);
        Assert.Equal(PauseView.Grey, view.buttons[3].GetComponent<Image>()!.color);
        Assert.True(view.infoButtons!.activeSelf);

        view.OnContinueWithPain();

        Assert.Contains("ExerciseView.pause.painContinue", rig.Controller.Received);
        // Single also fails if the value was stored twice.
        Assert.Equal(7, rig.Controller.Session!.CurrentExercise.PainValues.Single().Value);
        Assert.Equal(0, view.currentPain);
        Assert.True(view.infoText!.activeSelf);
        Assert.False(view.infoButtons.activeSelf);
        Assert.Equal(colour, seven.GetComponent<Image>()!.color);
        Assert.NotEqual(PauseView.Grey, view.buttons[3].GetComponent<Image>()!.color);
    }

    /// <summary>
    /// Neither name ends in a number, so no pain value can be read from it: the choice stays 0 and
    /// the answer buttons stay hidden.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_a_pain_value_is_refused()
    {
        rig.Session(1200, ("SQUAT", 3, "right")).Start();
        var view = View<PauseView>("PauseView");
        view.OnPainButtonClicked(new GameObject("buttonX"));
        view.OnPainButtonClicked(new GameObject("closeButton"));
        Assert.Equal(0, view.currentPain);
        Assert.False(view.infoButtons!.activeSelf);
    }

    /// <summary>The stretching view with a clip of <paramref name="seconds"/>, shown from the tools view and prepared.</summary>
    private AllungamentoView Stretching(double seconds)
    {
        rig.Session(1200, ("SQUAT", 3, "right")).Start();
        var view = View<AllungamentoView>("AllungamentoView");
        // The clip must be set before the post below, which is what shows the view and starts
        // preparing the video.
        view.ClipPath = MediaFiles.TestVideo(seconds: seconds);
        rig.Post("ToolsView", CardioModuleNotification.ButtonClicked);
        // A length above zero is the sign that the clip is prepared.
        Assert.True(rig.Rt.StepUntilAnswered(() => view.ClipLength > 0, 20));
        return view;
    }

    [Fact]
    public void The_stretching_plays_its_video_then_ends_and_its_records_are_queued_as_completed()
    {
        var view = Stretching(3);
        Assert.Equal("00:03", view.TimerText!.text);
        Assert.True(rig.Rt.StepUntilAnswered(() => view.Started, 10));
        Assert.True(rig.View("AllungamentoView").transform.Children.First(c => c.gameObject.name == "PauseListener").gameObject.activeSelf);
        Assert.True(rig.Rt.StepUntilAnswered(() => rig.Shown("CheckPanel"), 20));
        Assert.False(rig.Shown("AllungamentoView"));
        // The view must not leave before the clip is over: at most 0.001 s early, and up to 0.1 s
        // late to allow for the last step.
        Assert.InRange(view.CurrentTime, view.ClipLength - 0.001, view.ClipLength + 0.1);
        var queued = rig.Queued();
        // The sequence record is queued ahead of the results, so queued[1] below is the results
        // record.
        Assert.Equal(new[] { CardioRecords.SequencesAddress, CardioRecords.ResultsAddress }, queued.Select(q => q.resource));
        Assert.Contains("\"state\": \"completed\"", queued[1].json);
        // The cast drops the fraction, so the expected text is worked out from the view's own
        // time: 3.05 s is sent as 3.
        Assert.Contains("\"warmup_duration\": \"" + (int)view.CurrentTime + "\"", queued[1].json);
    }

    [Fact]
    public void Stretching_paused_during_the_first_fade_waits_2_s_after_resuming_then_plays()
    {
        var view = Stretching(3);
        view.OnPauseClicked();
        Assert.True(rig.Shown("PauseView"));
        // The pause does not stop the fade itself, only what follows it: the fade ends and its
        // image is hidden, yet the video does not start.
        Assert.True(rig.Rt.StepUntilAnswered(() => view.FadeImage!.fadeFinished, 5));
        rig.Rt.Steps(180);
        Assert.False(view.Started);
        Assert.False(view.FadeImage!.gameObject.activeSelf);

        rig.Post("AllungamentoView", CardioModuleNotification.PauseContinue);
        Assert.False(rig.Shown("PauseView"));
        // At 60 steps a second this is about 1.83 s, just short of the 2 s wait, so the video must
        // still be standing.
        rig.Rt.Steps(110);
        Assert.False(view.Started);
        Assert.True(rig.Rt.StepUntilAnswered(() => view.Started, 3));
    }

    /// <summary>
    /// The counterpart of playing to the end, where two records are queued: leaving from the pause
    /// returns to the patient with the queue empty.
    /// </summary>
    [Fact]
    public void Leaving_the_stretching_from_the_pause_queues_no_record()
    {
        Stretching(3);
        rig.Post("AllungamentoView", CardioModuleNotification.PauseExit);
        Assert.True(rig.LeftForPatient());
        Assert.Empty(rig.Queued());
    }
}
