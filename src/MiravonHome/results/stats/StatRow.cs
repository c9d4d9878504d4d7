using System.Globalization;

namespace MiravonHome.Results;

/// <summary>One session row of "patient_stats" as the statistics read it: its day, score (0 to 100) and seconds.</summary>
public readonly record struct StatRow(DateTime date, float score, float duration)
{
    public const string Table = "patient_stats";
    public static readonly string[] Columns = { "uid", "duration", "date", "score" };

    /// <summary>
    /// The rows as stored, numbers and dates read in the invariant culture whatever the patient's language. A row
    /// whose date or score can't be read is left out (and logged) rather than counted as a zero day.
    /// </summary>
    public static List<StatRow> Parse(IEnumerable<IReadOnlyDictionary<string, string>> rows)
    {
        var list = new List<StatRow>();
        foreach (var r in rows)
        {
            r.TryGetValue("date", out var d);
            r.TryGetValue("score", out var s);
            r.TryGetValue("duration", out var t);
            if (!DateTime.TryParseExact(d, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
                || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var score) || !float.IsFinite(score))
            {
                Debug.LogWarning("A statistics row can't be read (date " + d + ", score " + s + "); it is left out");
                continue;
            }
            float duration = float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0;
            list.Add(new StatRow(date, score, duration));
        }
        return list;
    }

    /// <summary>The signed-in patient's rows (or another patient's), in stored order; none without a store.</summary>
    public static List<StatRow> Read(string? uid = null)
    {
        if (!DB.HasInstance) return new List<StatRow>();
        var rows = DB.Instance.Get(Table, Columns, new Dictionary<string, string> { ["uid"] = uid ?? User.id });
        return Parse(rows);
    }
}
