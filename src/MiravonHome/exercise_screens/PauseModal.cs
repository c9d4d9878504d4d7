namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The modal "PauseModal" over a paused exercise or game: "continue" gives the scene its time back and the video its
/// play, shows the tutorial again while the logic is in it and tells the exercise to resume; "skip" ends the activity
/// as skipped.
/// </summary>
public class PauseModal : Modal
{
    public override void init()
    {
        base.init();
        if (m_Widgets == null) return;
        if (m_Widgets.comps.TryGetValue("continue", out var c) && c is QXButton cont) cont.command = onContinue;
        if (m_Widgets.comps.TryGetValue("skip", out var s) && s is QXButton skip) skip.command = onSkip;
    }

    public void onContinue()
    {
        Time.timeScale = 1;
        Base.instance?.videoMgr?.videoPlayer?.Play();
        if (Base.instance?.activityMgr?.currActivity?.rtLogic is { onTutorial: true }) Helper.Find("Tutorial")?.SetActive(true);
        EventNotification.center.send(new ResumeExericise(this));
        dismiss(false);
    }

    public void onSkip()
    {
        Time.timeScale = 1;
        dismiss(false);
        EventNotification.center.send(new Activity.NextEvt(this, 0, true));
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
