/*
 * Checks the figures that StatsFigures derives from stored session rows, without opening a scene.
 * The input starts as strings, StatRow.Parse turns it into typed rows, and the figures computed
 * from those lists are compared with values worked out by hand. Row and Rows build the input,
 * while UnderCommaCulture runs a call under de-DE, where the dot separates thousands. Several
 * cases depend on the stored order of the rows as well as on their dates, so keep that order when
 * editing the data.
 */
using System.Globalization;
using MiravonHome.Results;

namespace MiravonHome.Tests.Results;

public class StatsFiguresTests
{
    private static readonly DateTime Mar10 = new(2026, 3, 10);

    /// <summary>
    /// Durations are in seconds, so the default of 600 is ten minutes.
    /// </summary>
    private static Dictionary<string, string> Row(string date, string score, string duration = "600") =>
        new() { ["uid"] = "57", ["date"] = date, ["score"] = score, ["duration"] = duration };

    /// <summary>
    /// The rows pass through StatRow.Parse, which drops what it cannot read, so a mistyped date or
    /// score here shortens the list instead of raising an error.
    /// </summary>
    private static List<StatRow> Rows(params (string date, string score)[] rows) =>
        StatRow.Parse(rows.Select(r => Row(r.date, r.score)));

    /// <summary>
    /// The work must be done before f returns: a lazy sequence handed back would be evaluated after
    /// the finally block has restored the previous culture.
    /// </summary>
    private static T UnderCommaCulture<T>(Func<T> f)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try { return f(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Stored_numbers_are_read_invariant_under_a_comma_decimal_culture()
    {
        // Under German rules 72.5 would be read as 725. The 90.5 seconds are about 1.51 minutes
        // and show as 2m, so minutes are rounded to the nearest rather than cut.
        var rows = UnderCommaCulture(() => StatRow.Parse(new[] { Row("2026-03-10", "72.5", "90.5") }));
        Assert.Equal(72.5f, rows[0].score);
        Assert.Equal(90.5f, rows[0].duration);
        Assert.Equal(Mar10, rows[0].date);
        Assert.Equal("0h 2m", UnderCommaCulture(() => StatsFigures.DurationText(rows)));
    }

    [Fact]
    public void Unreadable_rows_are_left_out_instead_of_counting_as_zero_days()
    {
        // One row fails on its score and one on its date format, which leaves the row of 9 March.
        var rows = StatRow.Parse(new[] { Row("2026-03-10", "x"), Row("10/03/2026", "50"), Row("2026-03-09", "40") });
        Assert.Single(rows);
        Assert.Equal(40, rows[0].score);
    }

    [Theory]
    [InlineData("en-US", "05 March '24")]
    [InlineData("it-IT", "05 marzo '24")]
    public void Best_day_is_written_with_day_full_month_and_short_year(string culture, string expected) =>
        Assert.Equal(expected, StatsFigures.BestDayText(new DateTime(2024, 3, 5), CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Best_day_is_the_highest_daily_mean_and_a_tie_keeps_the_day_stored_first()
    {
        // The means are 80 for 5 March, from 60 and 100, then 80, 79 and 80. The 4th is the
        // earliest date of the tie but is stored last, so the 5th wins.
        var rows = Rows(("2026-03-05", "60"), ("2026-03-05", "100"), ("2026-03-06", "80"), ("2026-03-07", "79"), ("2026-03-04", "80"));
        Assert.Equal(new DateTime(2026, 3, 5), StatsFigures.BestDay(rows));
        // A best mean of zero counts as no best day, just like an empty list.
        Assert.Null(StatsFigures.BestDay(Rows(("2026-03-05", "0"))));
        Assert.Null(StatsFigures.BestDay(new List<StatRow>()));
    }

    /// <summary>
    /// The clock stands at 14:00 while sessions carry midnight, so 7 March is 3.58 days back and
    /// counts as 3.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10", 0)]
    [InlineData("2026-03-07", 3)]
    public void Days_since_the_last_session(string last, int days) =>
        Assert.Equal(days, StatsFigures.DaysSinceLast(Rows(("2026-02-01", "50"), (last, "50")), Mar10.AddHours(14)));

    [Theory]
    [InlineData(3725, "1h 2m")]
    [InlineData(0, "0h 0m")]
    [InlineData(7200, "2h 0m")]
    public void Training_time_in_hours_and_minutes(int seconds, string expected) =>
        Assert.Equal(expected, StatsFigures.DurationText(StatRow.Parse(new[] { Row("2026-03-10", "50", seconds.ToString(CultureInfo.InvariantCulture)) })));

    /// <summary>
    /// Fractions are dropped from the text and a negative total is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1.234.567")]
    [InlineData(999, "999")]
    [InlineData(1000.4, "1.000")]
    [InlineData(-50, "0")]
    public void Experience_points_with_dot_thousands(double xp, string expected) =>
        Assert.Equal(expected, UnderCommaCulture(() => StatsFigures.XpText(xp)));

    /// <summary>
    /// The run counts back from the newest day until a day is missing: with 10, 11, 12 and 14 March
    /// the gap on the 13th leaves 1. A repeated day counts once, stored order does not matter, and
    /// nine days in a row stop at 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { "2026-03-10", "2026-03-11", "2026-03-12", "2026-03-14" }, 1, 0f)]
    [InlineData(new[] { "2026-03-12", "2026-03-13", "2026-03-14" }, 3, 0.35f)]
    [InlineData(new[] { "2026-03-14", "2026-03-13", "2026-03-14" }, 2, 0.2f)]
    [InlineData(new[] { "2026-03-01", "2026-03-02", "2026-03-03", "2026-03-04", "2026-03-05", "2026-03-06", "2026-03-07", "2026-03-08", "2026-03-09" }, 7, 1f)]
    [InlineData(new string[0], 0, 0f)]
    public void Workout_run_ends_on_the_newest_session_day(string[] days, int count, float fill)
    {
        var rows = Rows(days.Select(d => (d, "50")).ToArray());
        Assert.Equal(count, StatsFigures.WorkoutRun(rows));
        Assert.Equal(fill, StatsFigures.WorkoutFill(count));
    }

    [Fact]
    public void Previous_sessions_are_the_last_five_stored_newest_first_with_their_average()
    {
        // The row with 10 is the sixth from the end and falls out, 60.4 becomes 60, and the two
        // sessions of 5 March stay separate instead of being averaged.
        var rows = Rows(("2026-03-01", "10"), ("2026-03-02", "20"), ("2026-03-03", "40"), ("2026-03-04", "60.4"), ("2026-03-05", "80"), ("2026-03-05", "90"));
        var five = StatsFigures.LastFive(rows);
        Assert.Equal(new[] { 90, 80, 60, 40, 20 }, five.Select(f => f.score));
        Assert.Equal(new DateTime(2026, 3, 5), five[0].date);
        var three = StatsFigures.LastFive(Rows(("2026-03-01", "40"), ("2026-03-02", "60"), ("2026-03-03", "80")));
        Assert.Equal(60, StatsFigures.Average(three));
        Assert.Equal(916.4f, PreviousResultPanel.AverageX(60), 3);
        Assert.Empty(StatsFigures.LastFive(new List<StatRow>()));
    }

    /// <summary>
    /// The number of labels is the number of days held between 7 and 18.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(3, 7)]
    [InlineData(8, 8)]
    [InlineData(18, 18)]
    [InlineData(20, 18)]
    public void Score_chart_label_count(int days, int labels) => Assert.Equal(labels, StatsFigures.ChartLabels(days));

    [Fact]
    public void Score_chart_keeps_the_newest_eighteen_days_one_point_per_day_at_its_mean()
    {
        // Twenty days are stored newest first, yet the result runs oldest first from 21 February.
        // The extra row makes 10 March the mean of 50 and 70.
        var rows = Rows(Enumerable.Range(0, 20).Select(i => (Mar10.AddDays(-i).ToString("yyyy-MM-dd"), "50")).Append(("2026-03-10", "70")).ToArray());
        var days = StatsFigures.RecentDays(rows);
        Assert.Equal(18, days.Count);
        Assert.Equal(Mar10.AddDays(-17), days[0].date);
        Assert.Equal(Mar10, days[^1].date);
        Assert.Equal(60, days[^1].score);
    }

    [Fact]
    public void Weekly_curve_buckets_days_newest_first_and_shows_the_trend()
    {
        // Values are filled from the right, oldest to newest, while labels run newest first. Days
        // without a session take no slot, so 8 and 10 March are neighbours.
        var (values, labels, good) = StatsFigures.WeeklyCurve(Rows(("2026-03-08", "80"), ("2026-03-10", "60"), ("2026-03-10", "90")));
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 80, 75 }, values);
        Assert.Equal(new[] { Mar10, new DateTime(2026, 3, 8) }, labels);
        Assert.False(good); // 75 against 80
        // An equal mean counts as good, and a single day has nothing to compare with, so the trend
        // is null.
        Assert.True(StatsFigures.WeeklyCurve(Rows(("2026-03-08", "80"), ("2026-03-10", "80"))).good);
        Assert.Null(StatsFigures.WeeklyCurve(Rows(("2026-03-10", "80"))).good);
        var none = StatsFigures.WeeklyCurve(new List<StatRow>());
        Assert.Equal(new float[7], none.values);
        Assert.Null(none.good);
    }

    [Fact]
    public void Weekly_curve_stops_at_the_seventh_day()
    {
        // The score is ten times the age in days, so 70 and 80 are cut off. The final 0 is the
        // real score of 10 March, not padding.
        var rows = Rows(Enumerable.Range(0, 9).Select(i => (Mar10.AddDays(-i).ToString("yyyy-MM-dd"), (10 * i).ToString(CultureInfo.InvariantCulture))).ToArray());
        var (values, labels, _) = StatsFigures.WeeklyCurve(rows);
        Assert.Equal(new float[] { 60, 50, 40, 30, 20, 10, 0 }, values);
        Assert.Equal(7, labels.Length);
    }

    [Fact]
    public void Seven_days_end_on_the_newest_session_day_with_gaps_at_zero()
    {
        // Slots here are calendar days, unlike in WeeklyCurve, so the 20 of 3 March lands at index
        // 2 of the window from 1 to 7 March.
        var rows = Rows(("2026-03-05", "30"), ("2026-03-05", "35"), ("2026-03-07", "70"), ("2026-03-07", "10"), ("2026-03-03", "20"));
        // newest 7 March: its first row; 5 March: its last row; 6, 4 and 2, 1 March are gaps
        Assert.Equal(new[] { 0, 20, 0, 35, 0, 70 }.Prepend(0), StatsFigures.SevenDays(rows));
        Assert.Empty(StatsFigures.SevenDays(new List<StatRow>()));
    }
}
