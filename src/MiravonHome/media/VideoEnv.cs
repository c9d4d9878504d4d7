namespace MiravonHome.Media;

/// <summary>The pre-exercise video guide page (sensor placement, calibration and exercise videos).</summary>
public class VideoEnv : Component
{
    public bool forcedStart;

    public void init()
    {
        EventNotification.center.addListnerOn(typeof(VideoProgress.ForceStart), this, OnForceStart);
    }

    protected virtual void OnForceStart(EventNotification.Notification n) => forcedStart = true;
}
