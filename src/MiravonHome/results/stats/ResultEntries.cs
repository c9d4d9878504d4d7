using System.Globalization;

namespace MiravonHome.Results;

/// <summary>
/// The entries of the results lists from "bonus_exercises": one per exercise code and side, the scores in stored
/// order, best mean first, only exercises still in a stored programme.
/// </summary>
public static class ResultEntries
{
    /// <summary>One list entry: an exercise on one side and its stored scores.</summary>
    public sealed class ExerciseResult
    {
        public string name;
        public string desc;
        public List<float> scores;
        public string side;

        public ExerciseResult(string name, string desc, List<float> scores, string side)
        {
            this.name = name;
            this.desc = desc;
            this.scores = scores;
            this.side = side;
        }

        public float Mean => scores.Average();
    }

    /// <summary>The entries of the signed-in patient; empty when a stored score is not a number.</summary>
    public static List<ExerciseResult> Read()
    {
        if (!DB.HasInstance || string.IsNullOrEmpty(User.id)) return new List<ExerciseResult>();
        var bonus = DB.Instance.Get("bonus_exercises", new[] { "uid", "exercise_name", "score", "side" }, new Dictionary<string, string> { ["uid"] = User.id });
        var descs = DB.Instance.Get("exer_descs", new[] { "code", "description" });
        var exercises = DB.Instance.Get("exercises", new[] { "code", "side", "show_side" });
        return Build(bonus, descs, exercises);
    }

    public static List<ExerciseResult> Build(IEnumerable<IReadOnlyDictionary<string, string>> bonus,
        IReadOnlyList<IReadOnlyDictionary<string, string>> descs, IReadOnlyList<IReadOnlyDictionary<string, string>> exercises)
    {
        var byKey = new Dictionary<string, ExerciseResult>();
        var order = new List<ExerciseResult>();
        foreach (var row in bonus)
        {
            string code = row["exercise_name"], side = row["side"];
            if (!float.TryParse(row["score"], NumberStyles.Float, CultureInfo.InvariantCulture, out var score) || !float.IsFinite(score))
            {
                Debug.LogError("The stored bonus score of " + code + " is not a number (" + row["score"] + "): the results list stays empty");
                return new List<ExerciseResult>();
            }
            if (byKey.TryGetValue(code + side, out var e)) e.scores.Add(score);
            else
            {
                e = new ExerciseResult(code, GetDesc(code, descs), new List<float> { score }, side);
                byKey[code + side] = e;
                order.Add(e);
            }
        }
        return order.OrderByDescending(e => e.Mean).Where(e => isPresent(e.name, exercises)).ToList();
    }

    /// <summary>The translation of the code when "exer_descs" has it, else the code.</summary>
    public static string GetDesc(string code, IReadOnlyList<IReadOnlyDictionary<string, string>> descs) =>
        descs.Any(d => d["code"] == code) ? ResultsLook.Tr(code, code) : code;

    public static bool isPresent(string code, IReadOnlyList<IReadOnlyDictionary<string, string>> exercises) =>
        exercises.Any(e => e["code"] == code);

    /// <summary>The side shown for an exercise of the programme: its side when it shows it, else "both"; empty when unknown.</summary>
    public static string GetSide(string code, IReadOnlyList<IReadOnlyDictionary<string, string>> exercises)
    {
        var row = exercises.FirstOrDefault(e => e["code"] == code);
        if (row == null) return "";
        return row["show_side"] == "1" ? row["side"] : "both";
    }
}
