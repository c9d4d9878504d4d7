using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Sensors;

namespace PageBench;

/// <summary>The repetition logic, publishing with each computed angle the timestamp of the sensor packet it came from.</summary>
public sealed class BenchLogic : RepetitionRTLogic
{
    public sealed record Reading(int Timestamp, float Angle);

    private volatile Reading? published;
    public Reading? Published => published;

    public BenchLogic(QXDeviceMgr? devMgr) : base(devMgr) { }

    public override void acquireAndCompute()
    {
        int ts = BiofeedbackPage.FirstXsens()?.Timestamp ?? -1;
        base.acquireAndCompute();
        published = new Reading(ts, lastAngle);
    }
}
