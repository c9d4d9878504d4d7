/*
 * Supplies tests with a repetition exercise whose scores are plain fields instead of values
 * computed from a performed movement. The two getter overrides read those fields at each call, so
 * a test can change a score after construction.
 */
using MiravonHome.Engine;

namespace MiravonHome.Tests.Engine;

/// <summary>A repetition exercise whose experience and result values a test sets, on its own repetition logic.</summary>
internal sealed class ScoredExercise : RepetitionExercise
{
    public float experience, result;

    /// <summary>
    /// Experience and result start equal and part only when a test assigns one. init comes last,
    /// once sets, division, side and data parameters are filled in.
    /// </summary>
    public ScoredExercise(string code, float experience, int pain = 0, int division = 1, float seconds = 60, int group = 0)
        : base(code, "easy", null, ActivityMgr.SENSOR_LOCATION.NONE, ActivityMgr.STRAP_STATE.NONE, ActivityMgr.POSITION_STATE.NONE,
            new RepetitionRTLogic(null))
    {
        name = code;
        this.experience = experience;
        result = experience;
        this.pain = pain;
        this.division = division;
        time = seconds;
        sets = 1;
        this.group = realGroup = group;
        showSide = true;
        side = Side.LEFT;
        dataParams = new[] { new DataParam(new[] { MiravonHome.Sensors.SensorCode.S1 }, RawValue.ANGLE_SAGITTAL, RawType.ABSOLUTE, 1, MiravonHome.Sensors.SensPosition.STAND_FORWARD) };
        rtLogic!.init(this);
    }

    public override float GetExperienceValue() => experience;
    public override float GetResultValue() => result;
}
