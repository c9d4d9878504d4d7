namespace MiravonHome.Sensors.SensorDemo;

/// <summary>The demo's session runner: one exercise whose real-time logic is started and stopped by a button.</summary>
public class SensorDemoSession : ActivityMgr
{
    private readonly Activity exercise = new() { typology = Activity.Typology.REPETITION, rtLogic = new RealTimeLogic() };

    public bool Running => currActivity != null && exercise.rtLogic!.mState == RealTimeLogic.State.STARTED;

    public void Run(bool running)
    {
        exercise.rtLogic!.mState = running ? RealTimeLogic.State.STARTED : RealTimeLogic.State.STOPPED;
        currActivity = running ? exercise : null;
    }
}
