namespace MiravonHome.Engine;

/// <summary>A repetition or isometric exercise on the page "repetitionPage", measured by a <see cref="RepetitionRTLogic"/>.</summary>
public class RepetitionExercise : Exercise
{
    public RepetitionExercise(string code, string difficulty, CalibParams? calib, ActivityMgr.SENSOR_LOCATION location,
        ActivityMgr.STRAP_STATE strap, ActivityMgr.POSITION_STATE position, RealTimeLogic? logic)
        : base(code, difficulty, calib, location, strap, position, true) => rtLogic = logic;

    public override Typology typology => Typology.REPETITION;
    public override string PageName => "repetitionPage";
    public override int TrophyIndex => 0;
    public override int ActivityDuration => 2 * repetitions;

    public override Experience GetExperience() => new((rtLogic?.Xp() ?? 0) * 100, duration);

    /// <summary>
    /// 30 % the repetitions done against the prescription, 70 % the quality, as a percentage. With nothing prescribed
    /// the completion counts as whole.
    /// </summary>
    public override float GetExperienceValue()
    {
        int done;
        if (rtLogic is AdaptiveLogic adaptive)
        {
            done = adaptive.adaptive_repetitions;
            quality = adaptive.GetTotalScore();
        }
        else done = rtLogic?.repetitions ?? 0;
        float completion = repetitions > 0 ? Math.Min(1f, done / (float)repetitions) : 1f;
        return Math.Min(1f, 0.3f * completion + 0.7f * Math.Min(1f, quality)) * 100f;
    }

    /// <summary>Queues the "rep_result" body and keeps the row and best score of the result.</summary>
    public override void SendResult(Activity act, string session_id) => ExerciseResult.SendRepetition(this, act, session_id);

    public override float GetResultValue()
    {
        if (rtLogic == null || (!skipped && !rtLogic.doneAcquiring)) return 0;
        float xp = rtLogic.Xp();
        return float.IsFinite(xp) ? xp * 100 : 0;
    }
}
