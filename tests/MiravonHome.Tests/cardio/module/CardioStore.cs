using System.Globalization;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Cardio;

/// <summary>A patient's store on a temporary data folder with the engine's clock fixed, and writers for the cardio tables.</summary>
internal sealed class CardioStore : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 10, 14, 7, 9);
    public static string Day(int offset) => Now.Date.AddDays(offset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private readonly FrameHost host = new();
    private readonly Func<DateTime> oldClock = SessionClock.Now;
    private readonly int oldMax = User.MaxFC;
    public DB Db => DB.Instance;

    public CardioStore(string id = "57")
    {
        DB.ResetForTests();
        Bootstrap.Run();
        SessionClock.Now = () => Now;
        User.id = id;
        User.MaxFC = 140;
    }

    public bool Logged(string text) => host.Logged(text);

    public void Sequence(string sequenceId, int from, int to, int done = 0, string last = "") =>
        Db.Insert("sequences", new Dictionary<string, string>
        {
            ["patient_id"] = User.id, ["sequence_id"] = sequenceId, ["date_from"] = Day(from), ["date_to"] = Day(to),
            ["session_done"] = done.ToString(CultureInfo.InvariantCulture), ["last_session_date"] = last,
        }, false);

    public void Session(string sequenceId, string sessionId, int number, int duration = 1200, string? code = null) =>
        Db.Insert("seq_sessions", new Dictionary<string, string>
        {
            ["sequence_id"] = sequenceId, ["session_id"] = sessionId, ["session_number"] = number.ToString(CultureInfo.InvariantCulture),
            ["code"] = code ?? "C" + number, ["sequence_type"] = "CardioPersonalSequence", ["duration"] = duration.ToString(CultureInfo.InvariantCulture),
        }, false);

    public void Exercise(string sessionId, string code, string side = "right", string difficulty = "easy") =>
        Db.Insert("exercises", new Dictionary<string, string>
        {
            ["session_id"] = sessionId, ["code"] = code, ["side"] = side, ["difficulty"] = difficulty,
        }, false);

    public void Catalogue(string id, string code, int intensity, string video = "", string sensor = "SENSOR_THIGH", string tool = "")
    {
        Db.Insert("used_exercises", new Dictionary<string, string>
        {
            ["id"] = id, ["code"] = code, ["intensity"] = intensity.ToString(CultureInfo.InvariantCulture), ["threshold"] = "4.5",
            ["axial_component"] = "1", ["repetition_duration"] = "2.5", ["sensor_position"] = sensor, ["repetition_easy"] = "12",
            ["repetition_medium"] = "16", ["sign"] = "-1", ["video"] = video, ["toggle_sensor_position"] = "1",
        }, false);
        if (tool.Length > 0)
            Db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = id, ["tool_id"] = tool }, false);
    }

    public void Dispose()
    {
        SessionClock.Now = oldClock;
        User.MaxFC = oldMax;
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }
}
