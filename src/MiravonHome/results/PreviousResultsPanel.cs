/*
 * Rebuilds a small column chart each time the panel is enabled. Stored rows are reduced to one
 * best score per day, today is left out, and the columns run from the oldest day to the newest.
 * Every created object is kept in a list so that the next enabling can destroy it before drawing
 * again.
 */
using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The patient's latest session days before today, one column per day with its score; it fills itself when shown and
/// hides itself when there is no earlier day.
/// </summary>
public class PreviousResultsPanel : Component
{
    public const int Days = 6;
    private readonly List<GameObject> entries = new();

    protected override void OnEnable()
    {
        foreach (var e in entries) Destroy(e);
        entries.Clear();
        var today = SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var rows = DB.Instance.Get("patient_stats", new[] { "date", "score" }, new Dictionary<string, string> { ["uid"] = User.id }, "date", false);
        // Rows arrive newest first, so Take keeps the latest six days and Reverse puts the oldest
        // on the left. A day with scores 40 and 70 counts as 70; an unreadable score counts as 0.
        var days = rows.Where(r => r["date"] != today).GroupBy(r => r["date"])
            .Select(g => (date: g.Key, score: g.Max(r => double.TryParse(r["score"], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0)))
            .Take(Days).Reverse().ToList();
        if (days.Count == 0)
        {
            // Nothing has been drawn yet at this point; the panel must be activated again for
            // another check.
            gameObject.SetActive(false);
            return;
        }
        var title = ResultsLook.Label(transform, "prevTitle", ResultsLook.Tr("PREVIOUS_RESULTS", "Previous sessions"), 32, ResultsLook.Ink,
            TextAnchor.MiddleLeft, new Vector2(360, 60), new Vector2(-460, 0), bold: true);
        entries.Add(title.gameObject);
        for (int i = 0; i < days.Count; i++)
        {
            // Scores 0, 50 and 100 give heights 8, 73 and 138, so even a zero day keeps a visible
            // stub. Only the height is clamped; the label prints the rounded score itself.
            float h = (float)Math.Clamp(days[i].score, 0, 100) * 1.3f + 8;
            var col = ResultsLook.Box(transform, "prevDay" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(120, 210), new Vector2(-160 + i * 140, 8));
            entries.Add(col.gameObject);
            var bar = ResultsLook.Box(col, "prevBar" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(56, h), new Vector2(0, 44));
            ResultsLook.Panel(bar, Theme.secondaryColor, 12);
            ResultsLook.Label(col, "prevScore" + i, ((int)Math.Round(days[i].score)).ToString(CultureInfo.InvariantCulture), 28, ResultsLook.Ink,
                TextAnchor.MiddleCenter, new Vector2(120, 36), new Vector2(0, h + 64 - 105), bold: true);
            // A date that does not parse falls back to the minimum date and is labelled 01/01.
            var date = DateTime.TryParseExact(days[i].date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : DateTime.MinValue;
            ResultsLook.Label(col, "prevDate" + i, date.ToString("dd/MM", CultureInfo.InvariantCulture), 28, ResultsLook.Muted,
                TextAnchor.MiddleCenter, new Vector2(120, 36), new Vector2(0, -80));
        }
    }
}
