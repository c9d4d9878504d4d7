/*
 * Shows the recap page in a headless runtime and checks its wording, countdown, set cards and
 * layout. A test creates a ResultsRig, loads activities with the index of the one that has just
 * ended, inserts result rows if scores matter, shows the page, and steps time before it asserts.
 * Enter bundles the steps for tests that need no rows, Stored writes a row and Speak switches the
 * language. Window size and language live in static state, so layout tests set the size before
 * they create the rig, and the constructor puts it back for the next test.
 */
using System.Globalization;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using Xunit;
using Side = MiravonHome.Engine.Activity.Side;

namespace MiravonHome.Tests.Results;

[Fixtures.LongFlow(Seconds = 7)]
public class ExerRecapPageTests
{
    // a test that lays the page out at another window size must not leave it to the next one
    public ExerRecapPageTests() => Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(1920, 1080);

    /// <summary>
    /// Activities with the same group are sets of one exercise; a new group with another name, as
    /// in Set(1, 1, name: "EY"), starts the next exercise. The strap state matters when two
    /// neighbouring activities differ in side, because it decides which strap picture is shown, or
    /// that none is.
    /// </summary>
    private static ResultActivity Set(int group, int set, Side side = Side.NONE, ActivityMgr.STRAP_STATE strap = ActivityMgr.STRAP_STATE.THIGH, string name = "EX") =>
        new(60, group, set, side, name: name) { strapState = strap };

    /// <summary>
    /// Reads the translation code behind a text instead of the text itself, so the assertion holds
    /// whatever language is loaded.
    /// </summary>
    private static string Key(ResultsRig rig, string text) =>
        rig.Recap.m_Texts!.comps[text].GetComponent<Translation>()!.code;

    /// <summary>
    /// The activities come as a function so that they are built after the rig exists. Loading
    /// precedes Show, because the page reads the current activity when it opens. The caller owns
    /// the returned rig and disposes it.
    /// </summary>
    private static ResultsRig Enter(Func<List<Activity>> acts, int current)
    {
        var rig = new ResultsRig();
        rig.Load(acts(), current);
        rig.Show(ExerRecapPage.PageId);
        return rig;
    }

    /// <summary>
    /// Index 2 is the third set and index 3 shares its group, which selects the set wording on both
    /// halves. Between sets of one exercise the timer runs as soon as the page is shown, without
    /// waiting for results.
    /// </summary>
    [Fact]
    public void A_third_set_with_a_fourth_to_come_tells_the_set_and_previews_the_next_one()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1), Set(0, 2), Set(0, 3), Set(0, 4) }, 2);
        Assert.Equal("THIRD_SET_ENDED", Key(rig, "upTitle"));
        Assert.Equal("NEXT_SET", Key(rig, "downTitle"));
        Assert.Equal(rig.Recap.originalSize.X + 500, rig.Recap.background!.sizeDelta.X);
        Assert.True(rig.Recap.startTimer);
    }

    /// <summary>
    /// The next activity belongs to group 1, so the exercise is over after its second set. Here the
    /// page holds the countdown back: the waiting flag is set and the timer is still off right
    /// after Show.
    /// </summary>
    [Fact]
    public void The_last_set_of_an_exercise_waits_for_its_results_before_counting_down_to_the_next_exercise()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1), Set(0, 2), Set(1, 1, name: "EY") }, 1);
        Assert.Equal("EXERCISE_ENDED", Key(rig, "upTitle"));
        Assert.Equal("NEXT_EXERCISE", Key(rig, "downTitle"));
        Assert.True(rig.Recap.shouldWaitForCountdown);
        Assert.False(rig.Recap.startTimer);
    }

    /// <summary>
    /// Both activities are set 1 and differ in side alone, which the page takes as a sensor move.
    /// The strap picture replaces the scrolling list of cards, so one is active and the other is
    /// not. THIGH selects the Thighs group of pictures, and within it child 3 belongs to a move to
    /// the left.
    /// </summary>
    [Fact]
    public void Moving_the_sensor_from_the_right_thigh_to_the_left_shows_where_to_strap_it_and_counts_down_at_once()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1, Side.RIGHT), Set(0, 1, Side.LEFT) }, 0);
        Assert.Equal("FIRST_SET_ENDED", Key(rig, "upTitle"));
        Assert.Equal("MOVE_SENSOR_LEFT", rig.Recap.sideIndication!.code);
        Assert.True(rig.Recap.sensorPositiongBetweenSides!.activeSelf);
        Assert.False(rig.Recap.scrollCont!.activeSelf);
        var pictures = rig.Recap.sideImgSensorPositioning!;
        Assert.True(pictures.Thighs!.activeSelf);
        Assert.False(pictures.Legs!.activeSelf);
        Assert.False(pictures.Thighs.transform.GetChild(2).gameObject.activeSelf);
        Assert.True(pictures.Thighs.transform.GetChild(3).gameObject.activeSelf);
        Assert.True(rig.Recap.startTimer);
    }

    /// <summary>
    /// The mirror of the move from right to left: when the left side ends first the title has a key
    /// of its own, while right first uses the plain FIRST_SET_ENDED. WRIST selects the Wrists
    /// group, whose child 3 must now be off because the sensor goes to the right.
    /// </summary>
    [Fact]
    public void The_left_side_ending_before_the_right_tells_its_own_key_and_shows_the_right_side_picture()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1, Side.LEFT, ActivityMgr.STRAP_STATE.WRIST), Set(0, 1, Side.RIGHT, ActivityMgr.STRAP_STATE.WRIST) }, 0);
        Assert.Equal("FIRST_SET_LEFT_ENDED", Key(rig, "upTitle"));
        Assert.Equal("MOVE_SENSOR_RIGHT", rig.Recap.sideIndication!.code);
        Assert.True(rig.Recap.sideImgSensorPositioning!.Wrists!.activeSelf);
        Assert.False(rig.Recap.sideImgSensorPositioning.Wrists.transform.GetChild(3).gameObject.activeSelf);
    }

    /// <summary>
    /// With TRUNK on both sides there is nothing to move, so the change of side leaves the card
    /// list in place and is told through the lower title instead of a picture.
    /// </summary>
    [Fact]
    public void A_sensor_on_the_trunk_stays_put_and_the_next_side_is_named()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1, Side.RIGHT, ActivityMgr.STRAP_STATE.TRUNK), Set(0, 1, Side.LEFT, ActivityMgr.STRAP_STATE.TRUNK) }, 0);
        Assert.Equal("NEXT_LEFT_SIDE", Key(rig, "downTitle"));
        Assert.True(rig.Recap.scrollCont!.activeSelf);
        Assert.False(rig.Recap.sensorPositiongBetweenSides!.activeSelf);
    }

    [Fact]
    public void The_countdown_runs_from_eleven_and_starts_the_next_activity_once_with_half_a_second_left()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1), Set(0, 2), Set(0, 3) }, 0);
        var shown = new HashSet<string>();
        // 600 frames of 1/60 s make ten seconds. The countdown starts at eleven and fires with
        // half a second left, thus after about 10.5 s, so the runner must still be on activity 0
        // when the loop ends.
        for (int i = 0; i < 60 * 10; i++)
        {
            rig.Rt.Step(1f / 60);
            shown.Add(rig.Recap.countdownText!.text);
        }
        Assert.Equal(0, rig.Runner.currActIndex);
        Assert.Contains("10", shown);
        Assert.Contains("1", shown);
        // One more second passes the 10.5 s mark and the index moves from 0 to 1. The two seconds
        // after that prove that the start fires once: a repeated start would move the index on to
        // 2.
        rig.Steps(1f);
        Assert.Equal(1, rig.Runner.currActIndex);
        Assert.Equal("0", rig.Recap.countdownText!.text);
        rig.Steps(2f);
        Assert.Equal(1, rig.Runner.currActIndex);
    }

    /// <summary>
    /// Index 1 is the last activity and no session row names a cool-down, so nothing is left to
    /// announce below. The cool-down test loads the same activities but adds that row, and there
    /// the lower part stays.
    /// </summary>
    [Fact]
    public void Without_a_next_activity_the_lower_part_is_hidden()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1), Set(0, 2) }, 1);
        Assert.False(rig.Recap.down!.activeSelf);
        Assert.Equal("EXERCISE_ENDED", Key(rig, "upTitle"));
    }

    [Fact]
    public void After_the_last_exercise_the_cool_down_is_the_next_card_with_its_clip_and_minutes_counted_down_to()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        // The clip is found through a chain that has to be complete before Show: cool_down_code
        // "CD" in the session row matches the code in generic_videos, whose path "cd_clip" becomes
        // LocalAssets/Videos/cd_clip.mp4.
        var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "Videos");
        Directory.CreateDirectory(dir);
        File.Copy(Fixtures.MediaFiles.TestVideo(64, 48, 10, 2), Path.Combine(dir, "cd_clip.mp4"), true);
        rig.Load(new List<Activity> { Set(0, 1), Set(0, 2) }, 1);
        rig.Db.Insert("seq_sessions", new Dictionary<string, string>
        {
            ["session_id"] = "sess-1", ["cool_down_code"] = "CD", ["cool_down_time"] = "120",
        }, false);
        rig.Db.Insert("generic_videos", new Dictionary<string, string> { ["code"] = "CD", ["path"] = "cd_clip" }, false);
        rig.Show(ExerRecapPage.PageId);

        Assert.True(rig.Recap.down!.activeSelf, "the lower part is blank while the page counts down to the cool-down");
        Assert.Equal("RECAP_UP_NEXT", Key(rig, "downTitle"));
        Assert.Equal(I18nMgr.instance._("COOL_DOWN"), rig.Recap.nextExerciseName!.text);
        // The stored 120 seconds are shown as 2 minutes. The trailing space in the expected start
        // keeps a value such as 20 from passing, and the separate dose unit is hidden because this
        // text carries its own.
        Assert.StartsWith("2 ", rig.Recap.nextExerciseDose!.text);
        Assert.False(rig.Recap.nextExerciseDoseUnit!.gameObject.activeInHierarchy);
        var picture = rig.Recap.videoPlayer!.GetComponent<Platform.Ui.RawImage>()!;
        // The picture is transparent until the clip can be shown, so full alpha is the sign to
        // wait for. Loading takes an unknown number of frames, which is why the test steps until
        // the condition holds instead of for a fixed time.
        Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(rig.Rt, () => picture.color.a >= 1, 20), "the cool-down clip never showed");
        Assert.EndsWith("LocalAssets/Videos/cd_clip.mp4", rig.Recap.videoPlayer.url);
        Assert.True(rig.Recap.countdownText!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_two_sided_set_card_names_each_side_under_its_value()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        // The language is set before Show, so that the page's texts are laid out in it from the
        // start.
        Speak("el-GR");
        rig.Load(new List<Activity> { Set(0, 1, Side.LEFT), Set(0, 1, Side.RIGHT) }, 1);
        Stored(rig, "left", 1, 79);
        Stored(rig, "right", 1, 88);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(6f);
        // Single also asserts that the left and right results of set 1 end up in one card. The
        // lookup by object name below needs unique names among the card's texts, since
        // ToDictionary throws on a duplicate.
        var card = rig.Recap.prevListParent!.Children.Single();
        var texts = card.GetComponentsInChildren<Platform.Ui.Text>(true).ToDictionary(t => t.gameObject.name, t => t);
        foreach (var (letter, key) in new[] { ("sideLetterLeft", "SIDE_LETTER_LEFT"), ("sideLetterRight", "SIDE_LETTER_RIGHT") })
        {
            Assert.True(texts[letter].gameObject.activeInHierarchy, letter + " is hidden");
            Assert.Equal(I18nMgr.instance._(key), texts[letter].text);
        }
        // each letter whole and clear of the values above it
        var problems = Frame.TextFit.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Writes a result row for session "sess-1", exercise "EX" and group 0, so it matches
    /// activities made with Set(0, ...) under the default name. A one-sided set passes an empty
    /// side, and the two sides of a set are two rows with the same set number. A max of 0 stands
    /// for a set without a measured angle. Insert the rows before Show.
    /// </summary>
    private static void Stored(ResultsRig rig, string side, int set, int score, int max = 40) =>
        rig.Db.Insert("patients_results", new Dictionary<string, string>
        {
            ["uid"] = "57", ["session_id"] = "sess-1", ["exercise_name"] = "EX", ["score"] = score.ToString(CultureInfo.InvariantCulture),
            ["side"] = side, ["currSet"] = set.ToString(CultureInfo.InvariantCulture), ["actGroup"] = "0", ["max"] = max.ToString(CultureInfo.InvariantCulture),
        }, false);

    [Fact]
    public void Both_sides_of_a_set_share_one_widget_newest_first()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        // Four activities and four rows must fold into two widgets, as rows are paired by set
        // number. Index 3, the right side of set 2, has just ended, so set 2 comes first with 100
        // and 90, then set 1 with 70 and 7.
        rig.Load(new List<Activity> { Set(0, 1, Side.LEFT), Set(0, 1, Side.RIGHT), Set(0, 2, Side.LEFT), Set(0, 2, Side.RIGHT) }, 3);
        Stored(rig, "left", 1, 70);
        Stored(rig, "right", 1, 7);
        Stored(rig, "left", 2, 100);
        Stored(rig, "right", 2, 90);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(6f);
        var widgets = rig.Recap.prevListParent!.Children.Select(c => c.GetComponent<setResult>()!).ToList();
        Assert.Equal(2, widgets.Count);
        Assert.All(widgets, w => Assert.True(w.bilateral!.activeSelf));
        Assert.Equal((100f, 90f), (widgets[0].experienceValueLeft, widgets[0].experienceValueRight));
        Assert.Equal((70f, 7f), (widgets[1].experienceValueLeft, widgets[1].experienceValueRight));
        var texts = widgets[1].GetComponentsInChildren<Platform.Ui.Text>(true).ToDictionary(t => t.gameObject.name, t => t);
        // Scores below ten are padded to two digits: 7 reads "07".
        Assert.Equal("07", texts["expValueRight"].text);
        Assert.Equal(50, widgets[0].GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "expValueLeft").fontSize);
        Assert.True(rig.Recap.ended);
        Assert.Equal(0.44f, widgets[0].experienceBilateral!.fillImageLeft!.fillAmount, 2);
    }

    [Fact]
    public void A_skipped_set_s_card_shows_no_score_and_the_set_done_before_it_keeps_its_own()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        var acts = new List<Activity> { Set(0, 1), Set(0, 2) };
        // The skipped set still has a row, with score 0. Its card must show the NoScore mark
        // instead of that 0, and must not borrow the 70 of the set before it.
        acts[1].skipped = true;
        rig.Load(acts, 1);
        Stored(rig, "", 1, 70);
        Stored(rig, "", 2, 0);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(6f);
        var values = rig.Recap.prevListParent!.Children
            .Select(c => c.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "expValue").text).ToList();
        Assert.Equal(new[] { setResult.NoScore, "70" }, values);
    }

    [Fact]
    public void A_repetition_set_without_a_measured_angle_says_it_cannot_be_computed()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        rig.Load(new List<Activity> { Set(0, 1), Set(0, 2) }, 0);
        // The score of 55 is there, but max is 0, so there is no angle to show and the page turns
        // on the label that says so.
        Stored(rig, "", 1, 55, max: 0);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(2f);
        Assert.True(Helper.Find("cantComputeLabel")!.activeSelf);
    }

    [Fact]
    public void Three_one_sided_sets_list_the_newest_first_and_fade_in_one_after_another()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        rig.Load(new List<Activity> { Set(0, 1), Set(0, 2), Set(0, 3), Set(1, 1, name: "EY") }, 2);
        Stored(rig, "", 1, 60);
        Stored(rig, "", 2, 70);
        Stored(rig, "", 3, 80);
        rig.Show(ExerRecapPage.PageId);
        string Label(Platform.Scenes.Transform w) => w.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "setLabel").text;
        // Time is sampled at three moments. After 2.5 s the newest card stands alone at full
        // alpha. After 4 s the others are listed behind it. Six seconds later the fades are over.
        rig.Steps(2.5f);
        Assert.Equal(new[] { "SET 3" }, rig.Recap.prevListParent!.Children.Select(Label));
        Assert.Equal(1, rig.Recap.prevListParent.GetChild(0).GetComponent<Platform.Ui.CanvasGroup>()!.alpha);
        Assert.False(rig.Recap.ended);
        rig.Steps(1.5f);
        var widgets = rig.Recap.prevListParent.Children.ToList();
        Assert.Equal(new[] { "SET 3", "SET 2", "SET 1" }, widgets.Select(Label));
        // The ended flag is set once the last card has been added, while that card is still fading
        // in, as the next assertion shows. Code that needs the cards fully visible cannot rely on
        // the flag alone.
        Assert.True(rig.Recap.ended);
        Assert.True(widgets[2].GetComponent<Platform.Ui.CanvasGroup>()!.alpha < 1);
        rig.Steps(6f);
        Assert.All(widgets, w => Assert.Equal(1, w.GetComponent<Platform.Ui.CanvasGroup>()!.alpha));
        // The next activity is a new exercise, so the countdown had to wait for the results and
        // has started by now.
        Assert.True(rig.Recap.startTimer);
    }

    /// <summary>
    /// The newest card steps aside while the next one comes in and then stands in its own card again: its ring,
    /// label and slider centred in the white card, not hanging half out of it on the left.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void After_the_cards_come_in_every_card_s_content_sits_in_its_own_card(int sets)
    {
        var rig = new ResultsRig();
        using var _ = rig;
        // The extra "EY" activity makes the last loaded set the end of its exercise. With sets = 3
        // the list holds four activities and the current index is 2.
        var acts = Enumerable.Range(1, sets).Select(s => (Activity)Set(0, s)).Append(Set(1, 1, name: "EY")).ToList();
        rig.Load(acts, sets - 1);
        for (int s = 1; s <= sets; s++) Stored(rig, "", s, 50 + s);
        rig.Show(ExerRecapPage.PageId);
        // Twelve seconds outlast the moves of all cards, so positions are measured at rest. Card
        // and content are then compared by their centres, which works even though the two differ
        // in size.
        rig.Steps(12f);
        Assert.True(rig.Recap.ended);
        var cards = rig.Recap.prevListParent!.Children.ToList();
        Assert.Equal(sets, cards.Count);
        foreach (var card in cards)
        {
            var outer = Platform.Ui.RectTransform.Of(card.gameObject).WorldRect();
            var inner = Platform.Ui.RectTransform.Of(card.Find("BigContainer")!.gameObject).WorldRect();
            Assert.Equal(outer.x + outer.width / 2, inner.x + inner.width / 2, 1);
            Assert.Equal(outer.y + outer.height / 2, inner.y + inner.height / 2, 1);
        }
    }

    /// <summary>
    /// The next-exercise card tells what comes: the exercise's name and its dose, sets × repetitions for a
    /// repetition exercise (its sets counted over its rows, one row per set) and sets × seconds for a balance.
    /// </summary>
    [Theory]
    [InlineData(Activity.Typology.REPETITION, 3, 10, 45f, "3 × 10", "RECAP_NEXT_SETS_REPS")]
    [InlineData(Activity.Typology.STABILITY, 1, 1, 30f, "1 × 30", "RECAP_NEXT_SETS_SECONDS")]
    public void The_next_exercise_card_shows_its_name_and_dose(Activity.Typology kind, int sets, int reps, float seconds, string dose, string unit)
    {
        var rig = new ResultsRig();
        using var _ = rig;
        var acts = new List<Activity> { Set(0, 1), Set(0, 2) };
        // Each set is an activity of its own, so three rows with 10 repetitions give "3 × 10".
        // Both kinds carry repetitions and time; the kind decides which one is shown, so the 45
        // seconds must not appear in the repetition dose, nor the 1 repetition in "1 × 30".
        for (int s = 1; s <= sets; s++)
            acts.Add(new ResultActivity(0, 1, s, kind: kind, name: "EY") { repetitions = reps, time = seconds });
        rig.Load(acts, 1);
        Stored(rig, "", 1, 60);
        Stored(rig, "", 2, 70);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(1f);
        Assert.Equal("EY", rig.Recap.nextExerciseName!.text);
        Assert.Equal(dose, rig.Recap.nextExerciseDose!.text);
        Assert.Equal(unit, rig.Recap.nextExerciseDoseUnit!.GetComponent<Translation>()!.code);
        Assert.True(rig.Recap.nextExerciseDoseUnit.gameObject.activeInHierarchy);
        // the card keeps clear of the countdown ring beside it
        var card = Platform.Ui.RectTransform.Of(rig.Recap.nextExerciseName.transform.parent!.gameObject).WorldRect();
        var ring = Platform.Ui.RectTransform.Of(rig.Recap.countdownText!.transform.parent!.gameObject).WorldRect();
        Assert.True(card.x + card.width < ring.x, "the next-exercise card runs under the countdown");
    }

    [Fact]
    public void The_next_exercise_card_plays_the_exercise_s_clip_in_its_frame()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "ExercisesVideos");
        Directory.CreateDirectory(dir);
        File.Copy(Fixtures.MediaFiles.TestVideo(64, 48, 10, 2), Path.Combine(dir, "ey.mp4"), true);
        // The clip is looked up by tutVideoName in LocalAssets/ExercisesVideos, a different folder
        // from the cool-down's, so the file is copied there before the page is shown.
        var next = new ResultActivity(0, 1, 1, name: "EY") { repetitions = 10, tutVideoName = "ey.mp4" };
        rig.Load(new List<Activity> { Set(0, 1), Set(0, 2), next }, 1);
        Stored(rig, "", 1, 60);
        Stored(rig, "", 2, 70);
        rig.Show(ExerRecapPage.PageId);
        var picture = rig.Recap.videoPlayer!.GetComponent<Platform.Ui.RawImage>()!;
        Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(rig.Rt, () => picture.color.a >= 1, 20), "the clip never showed");
        Assert.NotNull(rig.Recap.videoPlayer.texture);
        // The picture has to display the very texture the player draws into; another texture would
        // not follow the playing clip.
        Assert.Same(rig.Recap.videoPlayer.texture, picture.texture);
    }

    [Fact]
    public void A_balance_set_stores_its_quality_as_the_share_of_the_prescribed_time_held()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        StabilityRTLogic? logic = null;
        rig.Load(new List<Activity>
        {
            new ResultActivity(0, 0, 1, kind: Activity.Typology.STABILITY, elapsed: 30, logic: logic = new StabilityRTLogic(null)),
            new ResultActivity(0, 0, 2, kind: Activity.Typology.STABILITY),
        }, 0);
        // The points are read before Show, because the page writes the quality while it opens. The
        // same logic object was handed to the activity above, which lets the test read the result
        // back from it.
        float xp = logic!.Xp();
        rig.Show(ExerRecapPage.PageId);
        // 30 of 60 seconds held gives half the points: an Xp of 80 would be stored as 40. The log
        // line carries the three inputs, with the number in invariant format so that the machine's
        // culture cannot change it.
        Assert.Equal(xp * 30 / 60, logic.quality, 4);
        Assert.True(rig.Logged("bal xp " + xp.ToString(CultureInfo.InvariantCulture) + " 30 60"));
    }

    [Fact]
    public void Going_on_is_the_filled_primary_button_and_the_band_s_captions_read_on_the_band()
    {
        using var rig = Enter(() => new List<Activity> { Set(0, 1), Set(0, 2), Set(1, 1, name: "EY") }, 0);
        Platform.Ui.Image Fill(string name) => rig.Recap.m_Widgets!.comps[name].GetComponent<Platform.Ui.Image>()!;
        Assert.Equal(ResultsLook.Strong, Fill("exitBtn").color);
        Assert.NotEqual(ResultsLook.Strong, Fill("skipBtn").color);
        var band = rig.Recap.background!.WorldRect();
        // One pixel is allowed for rounding against the 1920 wide window set in the constructor.
        Assert.True(band.width >= 1920 - 1, "the band covers only part of the width");
        var bandColor = rig.Recap.background.GetComponent<Platform.Ui.Graphic>()!.color;
        foreach (var name in new[] { "expLabel", "cantComputeLabel", "maximalLabel" })
        {
            var text = rig.Recap.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == name);
            var r = text.rectTransform.WorldRect();
            // Two opposite corners inside the band mean that the whole caption rectangle is inside
            // it. Contrast is then measured against the band's own colour, so recolouring the band
            // can fail this test without any text being touched.
            Assert.True(band.Contains(new System.Numerics.Vector2(r.x, r.y)) && band.Contains(new System.Numerics.Vector2(r.x + r.width, r.y + r.height)), name + " is not on the band");
            Assert.True(MiravonHome.Frame.Contrast.Ratio(text.color, bandColor) >= 4.5f, name + " is not readable on the band");
        }
        // The first set card starts under the captions, not beside a caption of its own.
        var firstCard = Platform.Ui.RectTransform.Of(rig.Recap.prevListParent!.gameObject).WorldRect();
        var caption = rig.Recap.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "expLabel").rectTransform.WorldRect();
        // The caption has to begin more than two card widths to the right of the list's left edge,
        // which leaves the place of the first card free.
        Assert.True(caption.x > firstCard.x + ExerRecapPageBuilder.WidgetWidth * 2, "the experience caption sits over the first set card");
    }

    /// <summary>A balance set's recap reads its card as sway, never as an angle, in the patient's language.</summary>
    [Theory]
    [InlineData("el-GR", Activity.Typology.STABILITY, "Ταλάντευση: λιγότερη, καλύτερα")]
    [InlineData("zh-CN", Activity.Typology.STABILITY, "晃动：越小越稳")]
    [InlineData("zh-CN", Activity.Typology.REPETITION, "最佳角度")]
    public void The_band_s_caption_names_what_the_set_card_shows(string locale, Activity.Typology kind, string caption)
    {
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(1024, 600);
        var rig = new ResultsRig();
        using var _ = rig;
        Speak(locale);
        rig.Load(new List<Activity> { new ResultActivity(60, 0, 1, kind: kind), new ResultActivity(60, 0, 2, kind: kind) }, 0);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(2f);
        // Passing false leaves inactive objects out. Since the expected list has a single entry,
        // the test proves both that the right caption is shown and that the other of the two
        // labels is hidden.
        var shown = rig.Recap.GetComponentsInChildren<Platform.Ui.Text>(false)
            .Where(t => t.gameObject.name is "maximalLabel" or "balanceLabel").Select(t => t.text).ToList();
        Assert.Equal(new[] { caption }, shown);
        var problems = Frame.TextFit.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Writes the general and the exercise translations of a locale where the app keeps its local
    /// assets, then points the translation manager there and switches to it. Files and path are in
    /// place before setLocale is called. The manager is a shared instance, so the choice outlives
    /// the rig that was showing it.
    /// </summary>
    private static void Speak(string locale)
    {
        var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, locale + ".json"), MiravonHome.Server.Seed.DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(dir, locale + "_exe.json"), MiravonHome.Server.Seed.DemoTranslations.File("exe", locale));
        I18nMgr.instance._localePath = dir + "/";
        I18nMgr.instance.setLocale(locale);
    }

    /// <summary>
    /// The columns are window width, window height, locale and whether the sensor moves to the
    /// other side. Two theories use the table, so a new row adds a case to both.
    /// </summary>
    public static readonly TheoryData<int, int, string, bool> Screens = new()
    {
        { 1024, 600, "el-GR", false }, { 1024, 600, "el-GR", true },
        { 1366, 768, "de-DE", false }, { 1366, 768, "de-DE", true },
        { 1920, 1080, "el-GR", false }, { 1920, 1080, "el-GR", true },
        { 1920, 1080, "zh-CN", false }, { 1920, 1080, "zh-CN", true },
        { 2560, 1440, "de-DE", true }, { 1080, 1920, "el-GR", true }, { 1080, 1920, "zh-CN", false }, { 800, 1280, "de-DE", false },
    };

    /// <summary>
    /// The recap between sets in the long languages and in Chinese at every window size: the band's captions, the
    /// set cards and, when the sensor moves to the other side, the hint beside its countdown, all whole and apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_recap_between_sets_keeps_its_captions_and_hints_whole_and_apart(int width, int height, string locale, bool moving)
    {
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        var rig = new ResultsRig();
        using var _ = rig;
        Speak(locale);
        // When moving, the right side of set 1 has just ended and the left comes next. Otherwise
        // set 2 of 3 has ended. The stored side and max below follow the same switch, as a row
        // with the wrong side would not belong to the set shown.
        if (moving) rig.Load(new List<Activity> { Set(0, 1, Side.RIGHT), Set(0, 1, Side.LEFT) }, 0);
        else rig.Load(new List<Activity> { Set(0, 1), Set(0, 2), Set(0, 3) }, 1);
        Stored(rig, moving ? "right" : "", 1, 55, max: moving ? 40 : 0);
        if (!moving) Stored(rig, "", 2, 80);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(3f);
        Assert.Equal(moving, rig.Recap.sensorPositiongBetweenSides!.activeSelf);
        // The two checks cover different failures: the first collects texts that do not fit on the
        // screen, the second those that fit at too small a size. Problems are joined into the
        // message so that a failure lists them all.
        var problems = Frame.TextFit.OnScreenProblems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var small = Frame.TextFit.TooSmall();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    /// <summary>
    /// The band's captions are each led by the mark they name on the set cards: just before the caption's first word,
    /// clear of its text and of the title, on the band, in every language and window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_band_caption_is_led_by_the_mark_it_names_on_the_cards(int width, int height, string locale, bool moving)
    {
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        var rig = new ResultsRig();
        using var _ = rig;
        Speak(locale);
        if (moving) rig.Load(new List<Activity> { Set(0, 1, Side.RIGHT), Set(0, 1, Side.LEFT) }, 0);
        else rig.Load(new List<Activity> { Set(0, 1), Set(0, 2), Set(0, 3) }, 1);
        Stored(rig, moving ? "right" : "", 1, 55, max: moving ? 40 : 0);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(3f);
        var band = Platform.Ui.RectTransform.Of(rig.Recap.background!.gameObject).WorldRect();
        var title = rig.Recap.m_Texts!.comps["upTitle"];
        // Converts the title's text width from layout units to window pixels. With a rectangle 400
        // units wide shown at 200 pixels, a preferred width of 300 ends the text 150 pixels from
        // its left edge.
        var titleEnd = title.rectTransform.WorldRect().x + title.preferredWidth * title.rectTransform.WorldRect().width / title.rectTransform.rect.width;
        foreach (var name in new[] { "expLabel", "maximalLabel" })
        {
            var caption = rig.Recap.m_Texts.comps[name];
            var key = caption.transform.Find("key")!;
            Assert.True(key.gameObject.activeInHierarchy, name + " has no mark");
            var k = Platform.Ui.RectTransform.Of(key.gameObject).WorldRect();
            var c = caption.rectTransform.WorldRect();
            float scale = c.width / caption.rectTransform.rect.width;
            // The captions end at the right edge of their rectangle, so the text's start is
            // measured back from there. At scale 0.5, with x 100, width 200 and a preferred width
            // of 300 units, it starts at 100 + 200 - 150 = 150. Min caps a wrapped caption, whose
            // preferred width exceeds its rectangle, at the rectangle's own start.
            float textStart = c.x + c.width - Math.Min(caption.preferredWidth, caption.rectTransform.rect.width) * scale;
            Assert.True(k.x + k.width <= textStart, $"{name}'s mark ({k}) runs into its text from {textStart}");
            // The permitted gap is in layout units and scales with the window: at scale 0.5 the
            // mark must end less than 12 pixels before the text.
            Assert.True(textStart - (k.x + k.width) < 24 * scale, $"{name}'s mark stands apart from its text");
            Assert.True(k.x >= band.x && k.y >= band.y && k.y + k.height <= band.y + band.height, $"{name}'s mark ({k}) is off the band ({band})");
            // The title can be covered only by a mark on its own row. If the two differ in y by at
            // least the mark's height, its horizontal place does not matter and the check is
            // skipped.
            if (Math.Abs(k.y - title.rectTransform.WorldRect().y) < k.height) Assert.True(k.x > titleEnd, $"{name}'s mark covers the title");
        }
    }

    /// <summary>
    /// The recap after a fourth set in a portrait window: the second row of cards lies on the grown band, what comes
    /// next (the next exercise's card or the strap picture) stays clear of the band, and every text stays whole.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "el-GR", false)]
    [InlineData(1080, 1920, "zh-CN", true)]
    [InlineData(800, 1280, "el-GR", true)]
    [InlineData(800, 1280, "de-DE", false)]
    public void Four_sets_in_a_portrait_window_keep_every_card_on_the_band(int width, int height, string locale, bool moving)
    {
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        var rig = new ResultsRig();
        using var _ = rig;
        Speak(locale);
        var acts = new List<Activity>();
        // The first four activities are the sets just done, and index 3 is the last of them. The
        // fifth decides what comes next: the left side of the same exercise brings up the strap
        // picture, another exercise its card.
        for (int set = 1; set <= 4; set++) acts.Add(Set(0, set, moving ? Side.RIGHT : Side.NONE));
        acts.Add(moving ? Set(0, 1, Side.LEFT) : Set(1, 1, name: "EY"));
        rig.Load(acts, 3);
        for (int set = 1; set <= 4; set++) Stored(rig, moving ? "right" : "", set, 40 + set * 10, max: moving ? 40 : 0);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(9f);
        Assert.Equal(moving, rig.Recap.sensorPositiongBetweenSides!.activeSelf);
        var band = rig.Recap.background!.WorldRect();
        var cards = rig.Recap.prevListParent!.Children.Select(c => Platform.Ui.RectTransform.Of(c.gameObject).WorldRect()).ToList();
        Assert.Equal(4, cards.Count);
        foreach (var card in cards)
            Assert.True(card.y >= band.y - 0.5f && card.yMax <= band.yMax + 0.5f && card.x >= band.x - 0.5f,
                $"a set card ({card}) lies outside the band ({band})");
        // The search includes inactive objects, so it finds the part by name whether or not it is
        // showing. It must end before the band begins or begin after the band ends.
        var next = Platform.Ui.RectTransform.Of(rig.Recap.GetComponentsInChildren<Platform.Ui.RectTransform>(true)
            .First(t => t.gameObject.name == (moving ? "sensorPicture" : "videoCard")).gameObject).WorldRect();
        Assert.True(next.yMax <= band.y + 0.5f || next.y >= band.yMax - 0.5f, $"what comes next ({next}) runs under the band ({band})");
        var problems = Frame.TextFit.OnScreenProblems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1080, 1920, "el-GR")]
    [InlineData(800, 1280, "el-GR")]
    [InlineData(1080, 1920, "de-DE")]
    [InlineData(1920, 1080, "el-GR")]
    public void The_next_exercises_card_and_its_name_stay_clear_of_the_countdown_ring(int width, int height, string locale)
    {
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        var rig = new ResultsRig();
        using var _ = rig;
        Speak(locale);
        rig.Load(new List<Activity> { Set(0, 1, Side.NONE), Set(1, 1, name: "EY") }, 1);
        Stored(rig, "", 1, 60, max: 0);
        rig.Show(ExerRecapPage.PageId);
        rig.Steps(9f);
        // Finds a part by its object name, inactive ones included, and takes the first match.
        // First throws if the name is gone, so renaming a part in the page fails here instead of
        // passing unnoticed.
        Platform.Ui.RectTransform Named(string name) => Platform.Ui.RectTransform.Of(rig.Recap.GetComponentsInChildren<Platform.Ui.RectTransform>(true)
            .First(t => t.gameObject.name == name).gameObject);
        var ring = Named("countdown").WorldRect();
        foreach (var part in new[] { "videoCard", "nextExerciseName", "nextExerciseDose", "nextExerciseDoseUnit" })
        {
            var r = Named(part).WorldRect();
            // Two rectangles are apart if they are separated on at least one axis, so one true
            // condition is enough. With a ring from x 600 to 800, a part that ends at 600.4 passes
            // and one that ends at 601 needs to be clear vertically.
            Assert.True(r.xMax <= ring.x + 0.5f || r.x >= ring.xMax - 0.5f || r.yMax <= ring.y + 0.5f || r.y >= ring.yMax - 0.5f,
                $"{part} ({r}) runs under the countdown ring ({ring})");
        }
        var problems = Frame.TextFit.OnScreenProblems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
