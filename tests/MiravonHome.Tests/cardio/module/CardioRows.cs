/*
 * Inserts rows into the cardio tables of DB.Instance, so that a test can lay out the plan that the
 * code under test then reads. The rows hang together by ids the caller has to repeat: a sequence's
 * id in its sessions, a session's id in its exercises, an exercise's code in the catalogue.
 * Numbers are written as culture-invariant text.
 */
using System.Globalization;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio;

/// <summary>Writers of the cardio tables of the open store, for the current patient.</summary>
internal static class CardioRows
{
    /// <summary>
    /// Takes its dates as day offsets that CardioStore.Day turns into text: -3 and 30 enclose
    /// today, 2 and 30 do not.
    /// </summary>
    public static void Sequence(string sequenceId, int from, int to, int done = 0, string last = "") =>
        DB.Instance.Insert("sequences", new Dictionary<string, string>
        {
            ["patient_id"] = User.id, ["sequence_id"] = sequenceId, ["date_from"] = CardioStore.Day(from), ["date_to"] = CardioStore.Day(to),
            ["session_done"] = done.ToString(CultureInfo.InvariantCulture), ["last_session_date"] = last,
        }, false);

    public static void Session(string sequenceId, string sessionId, int number, int duration = 1200, string? code = null) =>
        DB.Instance.Insert("seq_sessions", new Dictionary<string, string>
        {
            ["sequence_id"] = sequenceId, ["session_id"] = sessionId, ["session_number"] = number.ToString(CultureInfo.InvariantCulture),
            ["code"] = code ?? "C" + number, ["sequence_type"] = "CardioPersonalSequence", ["duration"] = duration.ToString(CultureInfo.InvariantCulture),
        }, false);

    public static void Exercise(string sessionId, string code, string side = "right", string difficulty = "easy") =>
        DB.Instance.Insert("exercises", new Dictionary<string, string>
        {
            ["session_id"] = sessionId, ["code"] = code, ["side"] = side, ["difficulty"] = difficulty,
        }, false);

    /// <summary>
    /// Fixes the settings that tests calculate with: 16 medium repetitions of 2.5 s make an
    /// exercise of 40 s. A tool goes into a table of its own, linked by the catalogue id rather
    /// than the code, and an empty tool writes no row there.
    /// </summary>
    public static void Catalogue(string id, string code, int intensity, string video = "", string sensor = "SENSOR_THIGH", string tool = "")
    {
        DB.Instance.Insert("used_exercises", new Dictionary<string, string>
        {
            ["id"] = id, ["code"] = code, ["intensity"] = intensity.ToString(CultureInfo.InvariantCulture), ["threshold"] = "4.5",
            ["axial_component"] = "1", ["repetition_duration"] = "2.5", ["sensor_position"] = sensor, ["repetition_easy"] = "12",
            ["repetition_medium"] = "16", ["sign"] = "-1", ["video"] = video, ["toggle_sensor_position"] = "1",
        }, false);
        if (tool.Length > 0)
            DB.Instance.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = id, ["tool_id"] = tool }, false);
    }
}
