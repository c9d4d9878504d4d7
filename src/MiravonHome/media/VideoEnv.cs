namespace MiravonHome.Media;

/// <summary>The pre-exercise video guide page (sensor placement, calibration and exercise videos).</summary>
public class VideoEnv : Page
{
    public bool forcedStart;

    /// <summary>The page initialisation, then the subscription to the progress bar's forced start.</summary>
    public override void init()
    {
        base.init();
        EventNotification.center.addListnerOn(typeof(VideoProgress.ForceStart), this, OnForceStart);
    }

    protected virtual void OnForceStart(EventNotification.Notification n) => forcedStart = true;

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
