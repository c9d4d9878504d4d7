/*
 * Tests the page shown at the end of a session: group means and bars, experience and level rings,
 * sending of results, timed or early leaving, and the rows of earlier days. Most tests load
 * activities into a ResultsRig, show the page, advance the clock with Steps and then read texts,
 * ring angles or the current page. The expected totals build on the 180 XP the rig's patient holds
 * beforehand. Steps adds up within a test, so the twelve second limit is checked just before and
 * just after it passes.
 */
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Store;
using Xunit;

namespace MiravonHome.Tests.Results;

public class ResultBioPageTests
{
    /// <summary>
    /// Keeps the order of the arguments, which matters because neighbouring sets with the same
    /// group number form one entry on the page.
    /// </summary>
    private static List<Activity> Groups(params (int group, float xp)[] sets) =>
        sets.Select(s => (Activity)new ResultActivity(s.xp, s.group)).ToList();

    [Fact]
    public void Each_run_of_a_group_gets_its_mean_and_the_bars_alternate_between_the_columns()
    {
        using var rig = new ResultsRig();
        rig.Load(Groups((1, 80), (1, 60), (2, 90), (2, 90), (2, 60), (1, 40)), 5);
        rig.Show(ResultBioPage.PageId);
        // The sets fall into three runs: (80 + 60) / 2 = 70, (90 + 90 + 60) / 3 = 80, and 40
        // alone. Entries 1 and 3 go to the left column and entry 2 to the right.
        Assert.Equal(new[] { 70f, 80f, 40f }, rig.Result.exers);
        Assert.Equal(2, rig.Result.exerListLeftParent!.childCount);
        Assert.Equal(1, rig.Result.exerListRightParent!.childCount);
        rig.Steps(2f);
        var left = rig.Result.exerListLeftParent.Children.Select(c => c.GetComponentInChildren<Platform.Ui.Text>(true)!.text).ToArray();
        Assert.Equal(new[] { "1", "3" }, left);
        // The gain is the sum of the group means, 70 + 80 + 40 = 190, and not the sum of the six
        // sets, which would be 420.
        Assert.Equal(180 + 190, rig.Result.userExeperience);
    }

    [Fact]
    public void A_single_activity_gives_one_entry_equal_to_its_score()
    {
        using var rig = new ResultsRig();
        // The group number 4 has no bearing on the count: one run of one set makes one entry.
        rig.Load(Groups((4, 66)), 0);
        rig.Show(ResultBioPage.PageId);
        Assert.Equal(new[] { 66f }, rig.Result.exers);
    }

    [Theory]
    [InlineData(130, 1)]
    [InlineData(-5, 0)]
    [InlineData(50, 0.5f)]
    public void A_group_bar_shows_its_score_clamped_to_a_hundred_inside_its_track_and_card(float value, float share)
    {
        using var rig = new ResultsRig();
        rig.Load(Groups((1, 50)), 0);
        rig.Show(ResultBioPage.PageId);
        var bar = rig.Result.exerListLeftParent!.GetChild(0).GetComponent<ExerciseRes>()!;
        // Sets the bar directly, past the 50 the page gave it, so that values outside 0 to 100 can
        // be tried: 130 fills the whole track and -5 leaves a width of 0.
        bar.setValue(value, false, 1, -1);
        var track = (Platform.Ui.RectTransform)bar.bar!.parent!;
        Assert.Equal(share * track.sizeDelta.X, bar.bar.sizeDelta.X, 3);
        // a full bar ends where its track ends, inside the row's card
        var row = (Platform.Ui.RectTransform)bar.transform;
        Assert.True(track.anchoredPosition.X + bar.bar.sizeDelta.X <= row.sizeDelta.X - 8,
            "the bar runs to " + (track.anchoredPosition.X + bar.bar.sizeDelta.X) + " in a card " + row.sizeDelta.X + " wide");
    }

    [Fact]
    public void The_experience_ring_the_words_under_it_and_the_level_total_give_one_figure()
    {
        using var rig = new ResultsRig();
        // The means add up to 199.8, which must read 199 in all three places. Rounding would give
        // 200, and cutting each mean before adding would give 198, so the pair of values tells the
        // three ways apart.
        rig.Load(Groups((1, 99.9f), (2, 99.9f)), 1);
        // Read before the page is shown, so that the expected total is the amount held beforehand
        // plus the session's 199.
        int before = User.xp;
        rig.Show(ResultBioPage.PageId);
        rig.Steps(8f);
        var texts = rig.Result.GetComponentsInChildren<Platform.Ui.Text>(true).ToList();
        string Named(string name) => texts.First(t => t.gameObject.name == name).text;
        Assert.Equal("199", Named("sessionXpValue"));
        Assert.Contains("+199 ", Named("sessionGain"));
        Assert.Equal((before + 199).ToString(System.Globalization.CultureInfo.InvariantCulture), Named("expValue"));
    }

    [Fact]
    public void The_experience_ring_fills_with_the_session_and_the_level_ring_runs_to_the_new_total()
    {
        using var rig = new ResultsRig();
        rig.Load(Groups((1, 90), (2, 70)), 1);
        rig.Show(ResultBioPage.PageId);
        rig.Steps(8f);
        // Two groups can earn 100 each, so 90 + 70 = 160 out of 200 turns the ring to 288 of 360
        // degrees.
        Assert.Equal(160f / 200 * 360, rig.Result.experience!.barMat!.GetFloat(AngleRing.Angle), 2);
        // The level ring ends at the new total, 180 held + 160 gained = 340.
        Assert.Equal(LevelBar.Val2Ang(340), rig.Result.level!.barMat!.GetFloat(AngleRing.Angle), 2);
        var labels = rig.Result.level.GetComponentsInChildren<Platform.Ui.Text>(true);
        Assert.Equal("3", labels.First(t => t.gameObject.name == "levelLabel").text);
        Assert.Equal(180, rig.Result.m_Widgets!.comps["turning"].GetComponent<FlipCard>()!.rotationY);
    }

    [Fact]
    public void A_finished_session_uploads_its_results_and_shows_the_message_page_after_twelve_seconds()
    {
        using var rig = new ResultsRig();
        rig.Server.Handler = _ => Fixtures.ScriptedAnswer.Json(200);
        rig.Load(Groups((1, 90)), 0);
        rig.Messages.setMessages("", "See you Thursday");
        // The buffer is static and may hold requests from an earlier test. It is emptied before
        // the one request is queued, and the queueing comes before Show because showing the page
        // starts the sending.
        BufferClass.buffer.Clear();
        BufferedRequestsMgr.Add(rig.Server.BaseUrl + "home_users/daily_sequence", "{\"score\":90}", "sess-1");
        rig.Show(ResultBioPage.PageId);
        Assert.True(rig.Logged("create result sequence"));
        // 11.5 seconds is still inside the wait; the further second brings the total to 12.5 and
        // past it.
        rig.Steps(11.5f);
        Assert.Equal(ResultBioPage.PageId, rig.CurrentPage);
        rig.Steps(1f);
        Assert.Equal(MessagePage.PageId, rig.CurrentPage);
        Assert.Contains(rig.Server.Requests, r => r.Path.EndsWith("daily_sequence", StringComparison.Ordinal) && r.Body == "{\"score\":90}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_page_stays_until_twelve_seconds_after_the_sending_starts_or_until_the_exit_button(bool press)
    {
        using var rig = new ResultsRig();
        rig.Load(Groups((1, 80), (2, 60)), 1);
        rig.Show(ResultBioPage.PageId);
        if (press)
        {
            // Three seconds is far short of twelve, so the change of page that follows the click
            // can only come from the button.
            rig.Steps(3f);
            Assert.Equal(ResultBioPage.PageId, rig.CurrentPage);
            var exit = rig.Result.m_Widgets!.comps["exitBtn"].gameObject;
            MiravonHome.Tests.Frame.PointerClick.On(rig.Rt, Platform.Input.Input.Headless, exit);
            rig.Steps(0.1f);
            Assert.Equal(MessagePage.PageId, rig.CurrentPage);
            return;
        }
        // Brackets the limit closely: 11.8 seconds keeps the page, 12.2 has left it.
        rig.Steps(11.8f);
        Assert.Equal(ResultBioPage.PageId, rig.CurrentPage);
        rig.Steps(0.4f);
        Assert.Equal(MessagePage.PageId, rig.CurrentPage);
    }

    [Fact]
    public void Leaving_an_exercise_by_its_exit_button_ends_the_session_on_the_result_page_and_starts_nothing_else()
    {
        using var rig = new ResultsRig();
        // A jump test is an exercise of its own kind: what the result page checks to send the results so far.
        rig.Load(new List<Activity> { new DynamicExercise("JUMP", null) { group = 0 }, new ResultActivity(60, 1), new ResultActivity(70, 2) }, 0, firstPage: ExerRecapPage.PageId);
        rig.Runner.forcedSessionEnd();
        rig.Steps(5f);
        Assert.Equal(ResultBioPage.PageId, rig.CurrentPage);
        // The index still at 0 shows that the runner did not move on to either of the two
        // activities that follow.
        Assert.Equal(0, rig.Runner.currActIndex);
        rig.Steps(7.5f);
        Assert.Equal(MessagePage.PageId, rig.CurrentPage);
    }

    /// <summary>The earlier days' rows: the score stands whole between the date and its bar, not under the bar.</summary>
    [Theory]
    [InlineData(74)]
    [InlineData(100)]
    public void An_earlier_day_s_score_stands_clear_of_its_bar(double score)
    {
        var rig = new ResultsRig();
        using var _ = rig;
        // The earlier day has to be in the database before the page is shown, as the page builds
        // its rows from it.
        rig.Stat(-1, score);
        rig.Load(new List<Activity> { new ResultActivity(60) }, 0);
        rig.Show(ResultBioPage.PageId);
        rig.Steps(1f);
        var row = rig.Result.PreviousResultPanel!.GetComponentsInChildren<PreviousSessionResult>(true).First();
        Platform.Scenes.GameObject Child(string name) => row.GetComponentsInChildren<Platform.Scenes.Transform>(true).First(t => t.gameObject.name == name).gameObject;
        var text = Child("ScoreText").GetComponent<Platform.Ui.Text>()!;
        Assert.Equal(((int)score).ToString(System.Globalization.CultureInfo.InvariantCulture), text.text.Trim());
        var scoreBox = Platform.Ui.RectTransform.Of(text.gameObject).WorldRect();
        var date = Platform.Ui.RectTransform.Of(Child("DateText")).WorldRect();
        var track = Platform.Ui.RectTransform.Of(Child("Track")).WorldRect();
        // At least 8 units must separate the score from the track. The case of 100 tests the
        // widest text, with three digits.
        Assert.True(scoreBox.x + scoreBox.width <= track.x - 8, "the score runs under its bar");
        Assert.True(scoreBox.x >= date.x + date.width, "the score runs into the date");
        var problems = Frame.TextFit.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>An earlier day's date in the patient's language, written the way that language writes a day and month.</summary>
    [Theory]
    [InlineData("zh", "12月27日")]
    [InlineData("el", "27 Δεκεμβρίου")]
    [InlineData("it", "27 dicembre")]
    [InlineData("de", "27. Dezember")]
    [InlineData("en", "December 27")]
    public void An_earlier_day_s_date_is_written_in_the_language_s_own_form(string language, string expected)
    {
        var rig = new ResultsRig();
        using var _ = rig;
        Helper.Data()!.language = language;
        var go = new Platform.Scenes.GameObject("Row");
        var row = go.AddComponent<PreviousSessionResult>();
        // SetDate is the one call made on this row, so a date label alone is enough and no page is
        // loaded.
        row.DateText = Platform.Ui.UiFactory.Label(go, "DateText", "", 28, Platform.Graphics.Color.black, Platform.Ui.TextAnchor.MiddleLeft,
            System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        row.SetDate(new DateTime(2026, 12, 27));
        Assert.Equal(expected, row.DateText.text);
    }
}
