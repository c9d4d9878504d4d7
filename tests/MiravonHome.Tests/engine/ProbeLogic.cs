using MiravonHome.Engine;

namespace MiravonHome.Tests.Engine;

/// <summary>A logic whose pass reads the first data parameter's angle, records it and waits the sampling period.</summary>
internal sealed class ProbeLogic : RealTimeLogic
{
    public int passes;
    public float lastRead;

    public ProbeLogic() : base(null) { }

    /// <summary>Whether the probe's wait ends at the sensor's next sample, as the repetition logics' does.</summary>
    public bool follows;
    protected override bool followsEachSample => follows;

    public override float Xp() => 0;
    protected override void internalInit() { }
    public override void destroy() { }
    public override void reset(int currentSet) => this.currentSet = currentSet;

    public override void acquireAndCompute()
    {
        passes++;
        lastRead = acquireAngle(mActivity!.dataParams[0]);
        SampleAngle(mActivity.dataParams[0].rValue, lastRead);
        waitSamplingPeriod();
    }
}

/// <summary>A bare activity around a logic: one sagittal data parameter of a standing sensor, 50 Hz.</summary>
internal sealed class ProbeActivity : Activity
{
    public ProbeActivity(RealTimeLogic logic, float seconds, Activity.RawValue value = Activity.RawValue.ANGLE_SAGITTAL,
        MiravonHome.Sensors.SensPosition position = MiravonHome.Sensors.SensPosition.STAND_FORWARD) : base("PROBE", null)
    {
        rtLogic = logic;
        time = seconds;
        freq = 50;
        dataParams = new[] { new DataParam(new[] { MiravonHome.Sensors.SensorCode.S1 }, value, RawType.ABSOLUTE, 1, position) };
    }

    public override Typology typology => Typology.REPETITION;
    public override void start(bool visual) => rtLogic!.start(visual);
    public override void stop(bool visual) => rtLogic!.stop(visual);
    public override void reset(int _currSet) => rtLogic!.reset(_currSet);
    public override Experience GetExperience() => new(0, 0);
    public override float GetExperienceValue() => 0;
    public override void SendResult(Activity act, string session_id) { }
    public override float GetResultValue() => 0;
    public override int stars() => 0;
    public override int score() => 0;
}
