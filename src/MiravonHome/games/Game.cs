namespace MiravonHome.Games;

/// <summary>
/// A motion game as an activity: typology GAME, a division of its own, and the data parameters its game-input logic
/// reads (the first; for the pointer games also the second). The game framework builds the concrete games.
/// </summary>
public abstract class Game : Activity
{
    /// <summary>The game's own division, separate from the activity's.</summary>
    public new int division;

    protected Game(string code, Activity.DataParam[] dataParams, RealTimeLogic? logic) : base(code, null)
    {
        name = code;
        this.dataParams = dataParams;
        controlParams = Array.Empty<ControlParam>();
        rtLogic = logic;
        if (logic != null) logic.SensorAddress = SensorLogic.connectedSensorAddress();
    }

    public override Typology typology => Typology.GAME;

    public override void start(bool visual) => rtLogic?.start(visual);
    public override void stop(bool visual) => rtLogic?.stop(visual);
    public override void reset(int _currSet) => rtLogic?.reset(_currSet);
    public override Experience GetExperience() => new(0, duration);
    public override float GetExperienceValue() => 0;
    public override float GetResultValue() => 0;
    public override void SendResult(Activity act, string session_id) { }
    public override int stars() => 0;
    public override int score() => rtLogic?.score ?? 0;
}
