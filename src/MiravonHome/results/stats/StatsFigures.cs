using System.Globalization;

namespace MiravonHome.Results;

/// <summary>
/// The figures of the statistics screens, computed from the session rows (see <see cref="StatRow"/>): the best day,
/// the days since the last session, the training time, the experience points, the run of workout days, the last five
/// sessions and the chart values. Every function takes the rows in stored order.
/// </summary>
public static class StatsFigures
{
    /// <summary>The distinct days in stored order (a day's first row decides its place), each with its mean score.</summary>
    public static List<(DateTime date, float mean)> DayMeans(IReadOnlyList<StatRow> rows)
    {
        var order = new List<DateTime>();
        var sums = new Dictionary<DateTime, (double sum, int n)>();
        foreach (var r in rows)
        {
            if (!sums.TryGetValue(r.date, out var s)) { order.Add(r.date); s = (0, 0); }
            sums[r.date] = (s.sum + r.score, s.n + 1);
        }
        return order.Select(d => (d, (float)(sums[d].sum / sums[d].n))).ToList();
    }

    /// <summary>The first day whose mean beats every earlier best (from 0): a tie keeps the earlier day, a mean of 0 or less never wins.</summary>
    public static DateTime? BestDay(IReadOnlyList<StatRow> rows)
    {
        DateTime? best = null;
        float top = 0;
        foreach (var (date, mean) in DayMeans(rows))
            if (mean > top) { top = mean; best = date; }
        return best;
    }

    /// <summary>Two-digit day, full month name, a blank, an apostrophe and the two-digit year: "05 March '24".</summary>
    public static string BestDayText(DateTime day, CultureInfo culture) =>
        day.ToString("dd MMMM", culture) + " '" + day.ToString("yy", culture);

    /// <summary>The fewest whole days between now and a session's day; null with no rows.</summary>
    public static int? DaysSinceLast(IReadOnlyList<StatRow> rows, DateTime now)
    {
        if (rows.Count == 0) return null;
        int days = 9999;
        foreach (var r in rows) days = Math.Min(days, Math.Abs((now.Date - r.date.Date).Days));
        return days;
    }

    /// <summary>The whole training time as "{0}h {1}m": the seconds summed, then rounded to whole minutes.</summary>
    public static string DurationText(IReadOnlyList<StatRow> rows)
    {
        double seconds = rows.Sum(r => (double)r.duration);
        long m = (long)Math.Round(seconds / 60, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", m / 60, m % 60);
    }

    private static readonly NumberFormatInfo DotGroups = new() { NumberGroupSeparator = ".", NumberGroupSizes = new[] { 3 }, NegativeSign = "-" };

    /// <summary>Experience points rounded, 0 when negative, in groups of three digits separated by dots (1.234.567).</summary>
    public static string XpText(double xp)
    {
        double r = Math.Round(xp, MidpointRounding.ToEven);
        long v = r <= 0 || !double.IsFinite(r) ? 0 : (long)Math.Min(r, long.MaxValue);
        return v.ToString("#,0", DotGroups);
    }

    /// <summary>The run of workout days ending on the newest session day (not today): at most 7, 0 with no rows.</summary>
    public static int WorkoutRun(IReadOnlyList<StatRow> rows)
    {
        if (rows.Count == 0) return 0;
        var days = rows.Select(r => r.date.Date).ToHashSet();
        var newest = days.Max();
        int count = 1;
        for (int k = 1; k <= 6 && days.Contains(newest.AddDays(-k)); k++) count++;
        return count;
    }

    /// <summary>The progress bar's fill for a run of workout days.</summary>
    public static float WorkoutFill(int count) => count switch
    {
        <= 1 => 0,
        2 => 0.2f,
        3 => 0.35f,
        4 => 0.5f,
        5 => 0.65f,
        6 => 0.85f,
        _ => 1,
    };

    /// <summary>The last five stored sessions, the last stored first, each with its score rounded.</summary>
    public static List<(DateTime date, int score)> LastFive(IReadOnlyList<StatRow> rows) =>
        rows.Skip(Math.Max(0, rows.Count - 5)).Reverse().Select(r => (r.date, (int)Math.Round(r.score, MidpointRounding.ToEven))).ToList();

    public static float Average(IReadOnlyList<(DateTime date, int score)> entries) =>
        entries.Count == 0 ? 0 : (float)entries.Sum(e => e.score) / entries.Count;

    // ---------------------------------------------------------------- chart values

    /// <summary>
    /// The score chart's days: the newest <paramref name="keep"/> session days oldest first, one point per day at the
    /// day's mean, so that every point stands on its own date.
    /// </summary>
    public static List<(DateTime date, float score)> RecentDays(IReadOnlyList<StatRow> rows, int keep = 18) =>
        DayMeans(rows).OrderBy(d => d.date).Skip(Math.Max(0, DayMeans(rows).Count - keep)).Select(d => (d.date, d.mean)).ToList();

    /// <summary>How many day labels the score chart holds for a number of session days (7 in the scene, at most 18).</summary>
    public static int ChartLabels(int days, int sceneLabels = 7)
    {
        if (days <= sceneLabels) return sceneLabels;
        int n = sceneLabels - 1;
        for (int d = sceneLabels; d < days && n <= 16; d++) n++;
        return n + 1;
    }

    /// <summary>
    /// The weekly curve's reading: newest day first, up to seven day buckets; the newest day's rows make the recent
    /// mean, the other days' rows the older one. Values run oldest first (missing days are zeros at the start); labels
    /// run newest first. Trend: null when fewer than two days (the start message), else recent ≥ older.
    /// </summary>
    public static (float[] values, DateTime[] labels, bool? good) WeeklyCurve(IReadOnlyList<StatRow> rows)
    {
        var ordered = rows.Select((r, i) => (r, i)).OrderByDescending(x => x.r.date).ThenBy(x => x.i).Select(x => x.r).ToList();
        var buckets = new List<List<int>>();
        var labels = new List<DateTime>();
        DateTime? previous = null;
        double recent = 0, older = 0;
        int recentN = 0, olderN = 0;
        foreach (var r in ordered)
        {
            int value = (int)Math.Round(r.score, MidpointRounding.ToEven);
            if (previous == r.date) buckets[^1].Add(value);
            else
            {
                if (buckets.Count == 7) break;
                buckets.Add(new List<int> { value });
                labels.Add(r.date);
                previous = r.date;
            }
            if (buckets.Count == 1) { recent += value; recentN++; }
            else { older += value; olderN++; }
        }
        bool? good = buckets.Count < 2 ? null : recent / recentN >= older / olderN;
        var values = new float[7];
        for (int i = 0; i < buckets.Count; i++) values[6 - i] = (float)buckets[i].Average();
        return (values, labels.ToArray(), good);
    }

    /// <summary>
    /// The seven-day values: the newest session day and the six days before it, oldest first. The newest day takes its
    /// first row read, an earlier day its last; a day without a row is 0. None at all without rows.
    /// </summary>
    public static int[] SevenDays(IReadOnlyList<StatRow> rows)
    {
        if (rows.Count == 0) return Array.Empty<int>();
        var ordered = rows.Select((r, i) => (r, i)).OrderByDescending(x => x.r.date).ThenBy(x => x.i).Select(x => x.r).ToList();
        var newest = ordered[0].date;
        var values = new int[7];
        values[6] = (int)Math.Round(ordered[0].score, MidpointRounding.ToEven);
        for (int k = 1; k <= 6; k++)
        {
            var day = newest.AddDays(-k);
            var last = ordered.LastOrDefault(r => r.date == day, new StatRow(day, 0, 0));
            values[6 - k] = (int)Math.Round(last.score, MidpointRounding.ToEven);
        }
        return values;
    }

    /// <summary>The newest session day, or null.</summary>
    public static DateTime? NewestDay(IReadOnlyList<StatRow> rows) => rows.Count == 0 ? null : rows.Max(r => r.date);
}
