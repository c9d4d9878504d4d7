namespace MiravonHome.Engine;

/// <summary>A balance exercise on the page "balancePage", measured by a <see cref="StabilityRTLogic"/>.</summary>
public class StabilityExercise : Exercise
{
    public StabilityExercise(string code, string difficulty, CalibParams? calib, ActivityMgr.SENSOR_LOCATION location,
        ActivityMgr.STRAP_STATE strap, ActivityMgr.POSITION_STATE position, RealTimeLogic? logic)
        : base(code, difficulty, calib, location, strap, position, true) => rtLogic = logic;

    public override Typology typology => Typology.STABILITY;
    public override string PageName => "balancePage";
    public override int TrophyIndex => 2;
    public override int ActivityDuration => (int)Math.Round(time, MidpointRounding.ToEven);

    public override Experience GetExperience() => new((rtLogic?.quality ?? 0) * 100, duration);

    /// <summary>The experience scaled by the share of the prescribed time done; 0 when no time is prescribed.</summary>
    public override float GetExperienceValue()
    {
        if (rtLogic == null || time <= 0) return 0;
        // The set's clock runs a frame or two past its time: the share done is at most the whole of it.
        float v = rtLogic.Xp() * 100 * Math.Min(rtLogic.time, time) / time;
        return float.IsFinite(v) ? v : 0;
    }

    /// <summary>Queues the "bal_result" body and keeps the row and best score of the result.</summary>
    public override void SendResult(Activity act, string session_id) => ExerciseResult.SendStability(this, act, session_id);

    public override float GetResultValue() =>
        rtLogic != null && (skipped || rtLogic.doneAcquiring) ? rtLogic.quality * 100 : 0;

    public override void SetAngRange()
    {
        maxAngRange = 45;
        minAngRange = -45;
    }
}
