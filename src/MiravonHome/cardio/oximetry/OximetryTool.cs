namespace MiravonHome.Cardio;

/// <summary>
/// The training tool of the current oximetry session (treadmill, exercise bike, hand or foot pedal, cycle
/// ergometer), read from the session's one exercise and its catalogue entry; "none" when the store does not name
/// exactly one.
/// </summary>
public static class OximetryTool
{
    public const string None = "none";

    public static string OfSession()
    {
        var db = DB.Instance;
        var exercises = db.Get("exercises", new[] { "code" }, new Dictionary<string, string> { ["session_id"] = User.currPlan ?? "" }, "sorting");
        if (exercises.Count != 1)
        {
            if (exercises.Count > 1) Debug.LogError("More than one result for one code exercise!");
            return None;
        }
        var catalogue = db.Get("used_exercises", new[] { "id" }, new Dictionary<string, string> { ["code"] = exercises[0]["code"] });
        if (catalogue.Count != 1)
        {
            if (catalogue.Count > 1) Debug.LogError("More than one result for one code exercise!");
            return None;
        }
        var tools = db.Get("used_exercises_tools", new[] { "tool_id" }, new Dictionary<string, string> { ["exercise_id"] = catalogue[0]["id"] });
        return tools.Count > 0 ? tools[0]["tool_id"] : None;
    }
}
