
namespace MiravonHome.Showcase.Sensors.SensorDemo;

/// <summary>The demo's session runner: one exercise whose real-time logic is marked running or stopped by a button.</summary>
public class SensorDemoSession : ActivityMgr
{
    private readonly RepetitionExercise exercise =
        new("SENSOR_DEMO", "easy", null, default, default, default, new RepetitionRTLogic(null));

    public bool Running => currActivity != null && exercise.rtLogic!.mState == RealTimeLogic.State.STARTED;

    public void Run(bool running)
    {
        exercise.rtLogic!.mState = running ? RealTimeLogic.State.STARTED : RealTimeLogic.State.STOPPED;
        activities = new List<Activity> { exercise };
        currActIndex = running ? 0 : -1;
    }
}
