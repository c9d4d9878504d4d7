using System.Globalization;

namespace MiravonHome.Results;

/// <summary>The badge pass of the session end: rules over this session and the patient's stored statistics.</summary>
public partial class ResultBioPage
{
    private static readonly (string code, Activity.Tools.Type? tool, string? difficulty)[] FirstUses =
    {
        ("FIRST_2", Activity.Tools.Type.ELASTIC_BAND, null),
        ("FIRST_3", Activity.Tools.Type.FIT_BALL, null),
        ("FIRST_4", Activity.Tools.Type.STEP, null),
        ("FIRST_5", Activity.Tools.Type.UNSTABLE_PILLOW, null),
        ("FIRST_6", null, "medium"),
        ("FIRST_7", null, "hard"),
    };

    private static readonly string[] StatisticsBadges = { "TIME_10", "CONSECUTIVE_2", "REPETITION_WEEK_1", "REPETITION_DAY_1", "RECORD_1", "POINTS_3" };

    private bool Held(string code) => possessedBadges.Contains(code);

    private float SessionSum => exers.Sum();

    /// <summary>The session mean; NaN without any exercise group.</summary>
    private float SessionMean => exers.Count == 0 ? float.NaN : exers.Sum() / exers.Count;

    /// <summary>
    /// Runs every badge rule once for the session. <paramref name="sequence_id"/> is the session's id as the result
    /// builder writes it into "patient_stats"."sequence_id".
    /// </summary>
    public void checkBadges(string sequence_id, bool allSeqCompleted)
    {
        foreach (var row in DB.Instance.Get("patient_badges", new[] { "code" })) possessedBadges.Add(row["code"]);
        if (allSeqCompleted && !Held("FIRST_1")) AddBadge("FIRST_1");

        float m = SessionMean;
        if (m >= 70 && m < 80 && !Held("POINTS_1")) AddBadge("POINTS_1");
        else if (m >= 80 && m < 90 && !Held("POINTS_5")) AddBadge("POINTS_5");
        else if (m >= 90 && !Held("POINTS_4")) AddBadge("POINTS_4");

        var runner = Base.instance?.activityMgr;
        foreach (var act in runner?.activities ?? new List<Activity>())
        {
            if (!act.skipped && act.rtLogic?.doneAcquiring == true)
                foreach (var (code, tool, difficulty) in FirstUses)
                {
                    bool uses = tool != null ? act.tools.Any(t => t.type == tool) : act.difficulty == difficulty;
                    if (uses && !Held(code)) AddBadge(code);
                }
            float d = act.duration;
            if (StatisticsBadges.All(Held)) continue;
            StatisticsPass(sequence_id, allSeqCompleted, d);
        }
    }

    private void StatisticsPass(string sequenceId, bool allSeqCompleted, float d)
    {
        var rows = DB.Instance.Get("patient_stats", new[] { "uid", "duration", "date", "score", "xp", "sequence_id", "sequence_completed" },
            new Dictionary<string, string> { ["uid"] = User.id }, "date", false);
        var today = SessionClock.Now().Date;
        var weekStart = today.AddDays(-7);
        var lastWeekDate = today.AddDays(1);
        var lastRecordDate = today.AddDays(1);
        int weekDays = 0, completedDays = allSeqCompleted ? 1 : 0, back = allSeqCompleted ? 1 : 0, todayRuns = 0;
        double totalDuration = 0, best = -1;
        var trend = new ScoreTrend(this, today, SessionSum, SessionMean);

        foreach (var row in rows)
        {
            var date = DateTime.TryParseExact(row["date"], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var dt) ? dt : DateTime.MinValue;
            // Exercise sessions store 1 or 0, the oximetry session "true" or "false".
            var stored = row["sequence_completed"];
            bool completed = (int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sc) && sc == 1)
                || string.Equals(stored, "true", StringComparison.OrdinalIgnoreCase);
            double duration = Number(row["duration"]), score = Number(row["score"]), xp = Number(row["xp"]);

            if (!Held("TIME_10")) totalDuration += duration;
            if (allSeqCompleted && weekDays < 2 && !Held("REPETITION_WEEK_1")
                && date != lastWeekDate && date >= weekStart && date < today && completed)
            {
                lastWeekDate = date;
                weekDays++;
            }
            if (allSeqCompleted)
            {
                if (date == today && row["sequence_id"] == sequenceId && completed) todayRuns++;
                if (!Held("CONSECUTIVE_2") && date == today.AddDays(-back) && completed)
                {
                    back++;
                    if (back >= 3 && !Held("CONSECUTIVE_1")) AddBadge("CONSECUTIVE_1");
                    if (back >= 6 && !Held("CONSECUTIVE_2")) AddBadge("CONSECUTIVE_2");
                }
                if (!Held("RECORD_1"))
                {
                    best = Math.Max(best, score);
                    if (date != lastRecordDate && completed)
                    {
                        completedDays++;
                        lastRecordDate = date;
                    }
                }
            }
            trend.Row(date, score, xp);
        }
        trend.End();

        // This run's own row is among today's rows from its first recorded exercise on: "twice today" needs another.
        if (allSeqCompleted && !Held("REPETITION_DAY_1") && todayRuns > OwnCompletedRows()) AddBadge("REPETITION_DAY_1");
        if (weekDays >= 2) AddBadge("REPETITION_WEEK_1");
        if (completedDays >= 5 && SessionSum > best && !Held("RECORD_1")) AddBadge("RECORD_1");
        int minutes = (int)Math.Round((d + totalDuration) / 60, MidpointRounding.ToEven);
        for (int k = 1; k <= 10; k++)
            if (minutes >= 60 * k && !Held("TIME_" + k)) AddBadge("TIME_" + k);
    }

    /// <summary>1 when this run has written its statistics row and that row is marked completed, else 0.</summary>
    private static int OwnCompletedRows()
    {
        var save = Helper.Find(SaveSession.ObjectName)?.GetComponent<SaveSession>();
        return save is { WroteStatsRow: true, sequence_completed: 1 } ? 1 : 0;
    }

    private static double Number(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Awards one badge: listed for this session, shown on the panel, stored at once, held from now on.</summary>
    public void AddBadge(string code)
    {
        badgesUnloked.Add(code);
        unlokedBadgesUI?.GetComponent<BadgesResult>()?.AddBadge(code);
        DB.Instance.Insert("patient_badges", new Dictionary<string, string> { ["code"] = code }, false);
        possessedBadges.Add(code);
    }

    /// <summary>The score-trend rules over days, the running session being the newest day.</summary>
    private sealed class ScoreTrend
    {
        private readonly ResultBioPage page;
        private DateTime dayOfGroup;
        private double groupTotal, groupXp, prevTotal;
        private int streak;

        public ScoreTrend(ResultBioPage page, DateTime today, double sessionTotal, double sessionMean)
        {
            this.page = page;
            dayOfGroup = today;
            groupTotal = sessionTotal;
            groupXp = sessionMean;
        }

        private bool Active => streak >= 0 && !page.Held("POINTS_3");

        public void Row(DateTime date, double score, double xp)
        {
            if (!Active) return;
            if (date == dayOfGroup)
            {
                groupXp = (groupXp + xp) / 2;
                groupTotal += score;
                return;
            }
            Close();
            prevTotal = groupTotal;
            groupTotal = score;
            groupXp = xp;
            dayOfGroup = date;
        }

        /// <summary>
        /// Judges the day group being closed (rows run from the newest day back). Until "POINTS_2" is held, a day whose
        /// total is below the newer day's counts towards it (two in a row earn it); once it is held, a day whose mean
        /// is 80 or more counts towards "POINTS_3" (three in a row); any other day ends the streak.
        /// </summary>
        private void Close()
        {
            if (prevTotal > 0 && !page.Held("POINTS_2"))
            {
                if (groupTotal < prevTotal)
                {
                    streak++;
                    if (streak >= 2)
                    {
                        page.AddBadge("POINTS_2");
                        streak = -1;
                    }
                }
                else streak = -1;
            }
            if (page.Held("POINTS_2"))
            {
                if (groupXp >= 80 && !page.Held("POINTS_3"))
                {
                    streak++;
                    if (streak >= 3) page.AddBadge("POINTS_3");
                }
                else streak = -1;
            }
        }

        /// <summary>The oldest day's group, still open when the rows end, is judged like every other.</summary>
        public void End()
        {
            if (Active) Close();
        }
    }
}
