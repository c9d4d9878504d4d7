using System.Globalization;
using MiravonHome.Showcase.ExerciseScreens;

namespace MiravonHome.Showcase.Results;

/// <summary>
/// Five weeks of the demo patient's history on this tablet, written once: sessions on most days (two on some, a few
/// days missed, the scores rising), the best scores of the three exercises, a few badges and the experience points,
/// so that the results list and the statistics show filled charts. Only the demo patient is ever written to.
/// </summary>
public static class StatsDemoSeed
{
    public const int Days = 35;
    public const int Xp = 12480;
    public static readonly string[] Badges = { "FIRST_1", "POINTS_1", "CONSECUTIVE_1", "TIME_1", "FIRST_2" };

    public static void EnsureHistory()
    {
        MainDemoSeed.EnsurePatient();
        if (User.id != MainDemoSeed.PatientId) return;
        var db = DB.Instance;
        var uid = new Dictionary<string, string> { ["uid"] = User.id };
        if (db.Get("patient_stats", new[] { "uid" }, uid).Count > 0) return;
        try
        {
            db.RunInTransaction(() => Write(db));
            User.xp = Xp;
            Debug.Log("The demo patient's history of " + Days + " days was written");
        }
        catch (Exception e)
        {
            Debug.LogError("The demo patient's history could not be written: " + e.Message);
        }
    }

    private static void Write(DB db)
    {
            foreach (var row in History(SessionClock.Now().Date, User.id)) db.Insert("patient_stats", row, false);
            foreach (var (code, side, score) in new[] { ("KNEE_EXTENSION_SIT", "RIGHT", 82.4), ("BALANCE_SINGLE_LEG", "BOTH", 71.0), ("HIP_ABDUCTION_HOLD", "RIGHT", 63.6) })
                db.Insert("bonus_exercises", new Dictionary<string, string>
                {
                    ["uid"] = User.id, ["exercise_name"] = code, ["side"] = side, ["score"] = score.ToString(CultureInfo.InvariantCulture),
                }, false);
            var held = db.Get("patient_badges", new[] { "code" }).Select(r => r["code"]).ToHashSet();
            foreach (var b in Badges.Where(b => !held.Contains(b))) db.Insert("patient_badges", new Dictionary<string, string> { ["code"] = b }, false);
            db.UpdateSet("sequences", new Dictionary<string, string> { ["patient_xp"] = Xp.ToString(CultureInfo.InvariantCulture) },
                new Dictionary<string, string> { ["patient_id"] = User.id });
    }

    /// <summary>The session rows from <see cref="Days"/> days ago to yesterday, oldest first.</summary>
    public static List<Dictionary<string, string>> History(DateTime today, string uid)
    {
        var rows = new List<Dictionary<string, string>>();
        for (int back = Days; back >= 1; back--)
        {
            // A day missed now and then (never in the last four days), a second session on some.
            if (back > 4 && (back % 6 == 0 || back % 11 == 0)) continue;
            int sessions = back % 5 == 2 ? 2 : 1;
            for (int s = 0; s < sessions; s++)
            {
                double trend = 52 + (Days - back) * 0.9;
                double wobble = ((back * 37 + s * 11) % 17) - 8;
                double score = Math.Clamp(Math.Round(trend + wobble, 1), 0, 100);
                rows.Add(new Dictionary<string, string>
                {
                    ["uid"] = uid,
                    ["duration"] = (720 + (back * 53) % 300).ToString(CultureInfo.InvariantCulture),
                    ["date"] = today.AddDays(-back).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                    ["score"] = score.ToString(CultureInfo.InvariantCulture),
                    ["xp"] = Math.Round(score * 3).ToString(CultureInfo.InvariantCulture),
                    ["sequence_id"] = "demo",
                    ["sequence_completed"] = "0",
                });
            }
        }
        return rows;
    }
}
