/*
 * Gives a test a patient's database at a fixed moment and fills it through CardioRows. The
 * constructor resets DB before Bootstrap runs, then holds the wall clock and sets the user;
 * Dispose puts MaxFC back and resets Base and DB before the host goes. DB, User and AppClock are
 * static, so two instances alive at once would overwrite each other's state.
 */
using Platform.Scenes;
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
    /// <summary>
    /// Counts whole days from Now's date, negative for the past; the invariant culture keeps the
    /// text the same on any machine.
    /// </summary>
    public static string Day(int offset) => Now.Date.AddDays(offset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private readonly FrameHost host = new();
    /// <summary>
    /// Read by the field initializer, before the constructor body sets 140.
    /// </summary>
    private readonly int oldMax = User.MaxFC;
    public DB Db => DB.Instance;

    public CardioStore(string id = "57")
    {
        DB.ResetForTests();
        Bootstrap.Run();
        AppClock.Stepping.HoldWall(Now);
        User.id = id;
        User.MaxFC = 140;
    }

    public bool Logged(string text) => host.Logged(text);

    public void Sequence(string sequenceId, int from, int to, int done = 0, string last = "") => CardioRows.Sequence(sequenceId, from, to, done, last);

    public void Session(string sequenceId, string sessionId, int number, int duration = 1200, string? code = null) =>
        CardioRows.Session(sequenceId, sessionId, number, duration, code);

    public void Exercise(string sessionId, string code, string side = "right", string difficulty = "easy") => CardioRows.Exercise(sessionId, code, side, difficulty);

    public void Catalogue(string id, string code, int intensity, string video = "", string sensor = "SENSOR_THIGH", string tool = "") =>
        CardioRows.Catalogue(id, code, intensity, video, sensor, tool);

    public void Dispose()
    {
        User.MaxFC = oldMax;
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }
}
