/*
 * Ties a real-time logic to the sensor placement it is played with and derives experience and
 * result from that logic's Xp, giving 0 without a logic.
 */
namespace MiravonHome.Games;

/// <summary>The one concrete game activity: every game the factory builds is one.</summary>
public class GenericGame : Game
{
    public GenericGame(string code, CalibParams? calib, ActivityMgr.SENSOR_LOCATION location, ActivityMgr.STRAP_STATE strap,
        ActivityMgr.POSITION_STATE position, RealTimeLogic logic) : base(code, calib)
    {
        sensorLocation = location;
        strapState = strap;
        positionState = position;
        rtLogic = logic;
        videoName = tutVideoName = tutAudio = "";
        quality = 0;
        pain = 0;
        tools = new List<Tools> { new(Tools.Type.NONE) };
        freq = 50;
    }

    public override Typology typology => Typology.GAME;

    public override Experience GetExperience() => new((rtLogic?.Xp() ?? 0) * 100, rtLogic?.time ?? 0);

    /// <summary>
    /// Weights the Xp percentage by the share of the game's time played: Xp 0.5 at 30 of 60 gives
    /// 25.
    /// </summary>
    public override float GetExperienceValue() =>
        time > 0 ? (rtLogic?.Xp() ?? 0) * 100 * (rtLogic?.time ?? 0) / time : 0;

    public override void SendResult(Activity act, string session_id) { }

    public override float GetResultValue()
    {
        // Until acquisition is done the result stays 0, except for a skipped game, which keeps the
        // Xp reached.
        if (rtLogic == null || (!skipped && !rtLogic.doneAcquiring)) return 0;
        float xp = rtLogic.Xp();
        // NaN or infinity would survive the multiplication, so either becomes 0.
        return float.IsFinite(xp) ? xp * 100 : 0;
    }

    public override void SetAngRange()
    {
        maxAngRange = 45;
        minAngRange = -45;
    }
}
