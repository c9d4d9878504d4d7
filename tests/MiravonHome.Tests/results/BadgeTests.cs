/*
 * Checks which badges ResultBioPage awards for a session, given its scores, its activities and the
 * sessions stored before. Pass builds a rig with a loaded session and sets the scores; a test then
 * adds stored sessions with rig.Stat and calls checkBadges, or shows the page so that the check
 * runs as part of it. History has to be stored before the check. Awards are read from
 * badgesUnloked for this session and from HeldBadges for what the database keeps.
 */
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Store;
using Xunit;

namespace MiravonHome.Tests.Results;

public class BadgeTests
{
    /// <summary>
    /// Loads the given activities, or a single one with score 50, and then replaces the page's
    /// scores, so scores and activities can be chosen independently. The caller has to dispose the
    /// returned rig.
    /// </summary>
    private static (ResultsRig rig, ResultBioPage page) Pass(Func<List<Activity>>? acts = null, params float[] exers)
    {
        var rig = new ResultsRig();
        rig.Load(acts?.Invoke() ?? new List<Activity> { new ResultActivity(50) }, 0);
        var page = rig.Result;
        page.exers = exers.ToList();
        return (rig, page);
    }

    /// <summary>
    /// The cases sit on both sides of the limits at 80 and 90. The codes do not rise with the
    /// score: POINTS_5 covers 80 to below 90, and POINTS_4 starts at 90.
    /// </summary>
    [Theory]
    [InlineData(69.9f, null)]
    [InlineData(79.9f, "POINTS_1")]
    [InlineData(80f, "POINTS_5")]
    [InlineData(89.9f, "POINTS_5")]
    [InlineData(90f, "POINTS_4")]
    public void The_session_mean_earns_one_points_badge(float mean, string? code)
    {
        // Two scores 5 below and 5 above average to the wanted mean, so the result depends on the
        // mean and not on a single score.
        var (rig, page) = Pass(null, mean - 5, mean + 5);
        using var _ = rig;
        page.checkBadges("sess-1", false);
        var points = new[] { "POINTS_1", "POINTS_4", "POINTS_5" };
        // Only the points codes are compared, since the same check may award badges of other
        // kinds; the next line covers the whole list.
        Assert.Equal(code == null ? Array.Empty<string>() : new[] { code }, page.badgesUnloked.Where(points.Contains).ToArray());
        Assert.Equal(page.badgesUnloked, rig.HeldBadges());
    }

    [Fact]
    public void A_held_points_badge_in_its_range_gives_nothing_and_a_completed_session_its_first_badge()
    {
        var (rig, page) = Pass(null, 75);
        using var _ = rig;
        // Stored before the check: a mean of 75 would otherwise earn POINTS_1. The second
        // argument, true, marks the session as completed and brings FIRST_1.
        rig.Db.Insert("patient_badges", new Dictionary<string, string> { ["code"] = "POINTS_1" }, false);
        page.checkBadges("sess-1", true);
        Assert.Equal(new[] { "FIRST_1" }, page.badgesUnloked);
        Assert.Equal(new[] { "POINTS_1", "FIRST_1" }, rig.HeldBadges());
    }

    [Fact]
    public void First_uses_of_tools_and_difficulties_count_only_for_finished_sets()
    {
        var (rig, page) = Pass(() =>
        {
            // The only finished set, so both expected badges come from it: one for the elastic
            // band, one for medium difficulty. The skipped set's ball and the hard set stopped
            // after 10 s must add nothing.
            var band = new ResultActivity(50) { difficulty = "medium" };
            band.tools = new List<Activity.Tools> { new(Activity.Tools.Type.ELASTIC_BAND) };
            var skipped = new ResultActivity(50) { skipped = true };
            skipped.tools = new List<Activity.Tools> { new(Activity.Tools.Type.FIT_BALL) };
            var unfinished = new ResultActivity(50, elapsed: 10) { difficulty = "hard" };
            return new List<Activity> { band, skipped, unfinished };
        }, 50);
        using var _ = rig;
        page.checkBadges("sess-1", false);
        Assert.Equal(new[] { "FIRST_2", "FIRST_6" }, page.badgesUnloked);
    }

    /// <summary>
    /// Offsets are days relative to today. Yesterday and the day before make a row with today,
    /// while -1 and -3 leave a gap at -2.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -2 }, true)]
    [InlineData(new[] { -1, -3 }, false)]
    public void Two_consecutive_days_before_today_earn_the_consecutive_badge(int[] days, bool awarded)
    {
        var (rig, page) = Pass(null, 50);
        using var _ = rig;
        foreach (var d in days) rig.Stat(d, 50);
        page.checkBadges("sess-1", true);
        Assert.Equal(awarded, page.badgesUnloked.Contains("CONSECUTIVE_1"));
    }

    // The oximetry session stores its completion as "true"/"false", the exercise sessions as 1/0.
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    public void A_session_stored_as_completed_in_either_form_counts_for_the_consecutive_badge(string stored, bool awarded)
    {
        var (rig, page) = Pass(null, 50);
        using var _ = rig;
        // Only yesterday's row varies its stored form; the row before it counts in every case, so
        // the outcome hangs on how this one text is read.
        rig.Stat(-1, 50, completedText: stored);
        rig.Stat(-2, 50);
        page.checkBadges("sess-1", true);
        Assert.Equal(awarded, page.badgesUnloked.Contains("CONSECUTIVE_1"));
    }

    /// <summary>
    /// Days count, not sessions: -1 and -4 are two days, while two sessions on -2 are one.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -4 }, true)]
    [InlineData(new[] { -2, -2 }, false)]
    public void Two_different_days_in_the_last_week_earn_the_weekly_badge(int[] days, bool awarded)
    {
        var (rig, page) = Pass(null, 50);
        using var _ = rig;
        foreach (var d in days) rig.Stat(d, 50);
        page.checkBadges("sess-1", true);
        Assert.Equal(awarded, page.badgesUnloked.Contains("REPETITION_WEEK_1"));
    }

    /// <summary>
    /// The limit is inclusive: 3590 + 10 = 3600 s earns the badge, 3569 + 0 does not.
    /// </summary>
    [Theory]
    [InlineData(3590, 10, true)]
    [InlineData(3569, 0, false)]
    public void An_hour_of_exercise_in_total_earns_the_first_time_badge(double stored, float activity, bool awarded)
    {
        var (rig, page) = Pass(() => new List<Activity> { new ResultActivity(50, elapsed: activity) }, 50);
        using var _ = rig;
        // Stored as not completed and 30 days back, which shows that the total counts such time
        // too.
        rig.Stat(-30, 50, duration: stored, completed: false);
        page.checkBadges("sess-1", false);
        Assert.Equal(awarded, page.badgesUnloked.Contains("TIME_1"));
        Assert.DoesNotContain("TIME_2", page.badgesUnloked);
    }

    /// <summary>
    /// Today's scores add up to 150 + 150 = 300. With 250 and 200 the totals rise twice; with 310
    /// yesterday, today falls back and the badge is not given.
    /// </summary>
    [Theory]
    [InlineData(250, 200, true)]
    [InlineData(310, 200, false)]
    public void Daily_totals_rising_twice_in_a_row_earn_the_trend_badge(double yesterday, double before, bool awarded)
    {
        var (rig, page) = Pass(null, 150, 150);
        using var _ = rig;
        rig.Stat(-1, yesterday);
        rig.Stat(-2, before);
        page.checkBadges("sess-1", false);
        Assert.Equal(awarded, page.badgesUnloked.Contains("POINTS_2"));
    }

    [Theory]
    [InlineData("sess-1", true)]
    [InlineData("another", false)]
    public void A_second_completed_session_today_is_told_by_the_runners_session_id(string rowSession, bool awarded)
    {
        var (rig, page) = Pass(null, 50);
        using var _ = rig;
        // A row of today counts only if its sequence id is that of the running session, so the
        // same row under another id earns nothing.
        rig.Stat(0, 50, sequence: rowSession);
        rig.Show(ResultBioPage.PageId);
        Assert.Equal(awarded, page.badgesUnloked.Contains("REPETITION_DAY_1"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Twice_today_needs_an_earlier_completed_run_besides_the_one_just_recorded(bool earlierRun, bool awarded)
    {
        var (rig, page) = Pass(null, 50);
        using var _ = rig;
        if (earlierRun) rig.Stat(0, 70, sequence: "sess-1");
        // the run records its exercise as the runner does: its own row of today is written with the session's id
        var save = Helper.Find(SaveSession.ObjectName)!.GetComponent<SaveSession>()!;
        save.CreateResultSequence();
        save.UpdateResultSequence(rig.Runner.activities[0]);
        // Confirms the setup before the check: the run's own row is there, alone or beside the
        // earlier one. Alone it must not count as a second session.
        Assert.Equal(earlierRun ? 2 : 1, rig.Db.Get("patient_stats", new[] { "sequence_id" }).Count(r => r["sequence_id"] == "sess-1"));
        rig.Show(ResultBioPage.PageId);
        Assert.Equal(awarded, page.badgesUnloked.Contains("REPETITION_DAY_1"));
    }

    /// <summary>
    /// The total passes 3600 s with the first activity, 3000 + 1300 = 4300, and is still above it
    /// at 5600 and 6900. Each later activity thus meets the condition again, yet the badge may
    /// appear only once, both on the page and in the store.
    /// </summary>
    [Fact]
    public void A_badge_awarded_once_is_not_awarded_again_by_a_later_activity()
    {
        var (rig, page) = Pass(() => Enumerable.Range(0, 3).Select(i => (Activity)new ResultActivity(50, group: i, elapsed: 1300)).ToList(), 50, 50, 50);
        using var _ = rig;
        rig.Stat(-30, 50, duration: 3000, completed: false);
        page.checkBadges("sess-1", false);
        Assert.Equal(1, page.badgesUnloked.Count(c => c == "TIME_1"));
        Assert.Equal(1, rig.HeldBadges().Count(c => c == "TIME_1"));
    }

    [Theory]
    [InlineData("Patient (Results)")]
    [InlineData("Dashboard")]
    public void Sessions_not_started_by_the_patient_at_home_earn_nothing(string from)
    {
        var rig = new ResultsRig();
        using var _ = rig;
        // Set before the page is shown, as the check runs then. The score of 95 would earn a
        // points badge in a session started by the patient at home.
        User.from = from;
        rig.Load(new List<Activity> { new ResultActivity(95) }, 0);
        rig.Show(ResultBioPage.PageId);
        Assert.Empty(rig.Result.badgesUnloked);
        Assert.Empty(rig.HeldBadges());
        // Lets the page run on for a moment, to show that the badge panel does not open later
        // either.
        rig.Steps(0.1f);
        Assert.True(rig.Result.PreviousResultPanel!.activeSelf || !rig.Result.unlokedBadgesUI!.activeSelf);
        Assert.False(rig.Result.unlokedBadgesUI!.activeSelf);
    }

    [Fact]
    public void An_unknown_badge_code_is_a_configuration_error()
    {
        var rig = new ResultsRig();
        using var _ = rig;
        rig.Load(new List<Activity> { new ResultActivity(50) }, 0);
        var panel = rig.Result.unlokedBadgesUI!.GetComponent<BadgesResult>()!;
        var e = Assert.Throws<ArgumentException>(() => panel.AddBadge("NOPE"));
        Assert.Equal("Wrong badge code: NOPE", e.Message);
    }
}
