namespace MiravonHome.ExerciseScreens;

/// <summary>
/// A stand-in for an activity's page: it starts the current activity when shown, shows its live state, and ends
/// the set (or skips the activity) with the end event the real page posts.
/// </summary>
public class PlaceholderExercisePage : PlaceholderPage
{
    private Activity? running;

    public override void enter(GUIMgr.Direction dir)
    {
        running = Base.instance?.activityMgr?.currActivity;
        running?.start(true);
        base.enter(dir);
    }

    /// <summary>The end of the set: the activity stops and the end event carries its rest time.</summary>
    public void EndSet() => End(false);

    /// <summary>The skip: the end event marks the activity, and with it the rest of its group, as skipped.</summary>
    public void Skip() => End(true);

    private void End(bool skipped)
    {
        var activity = running;
        if (activity == null) return;
        running = null;
        activity.stop(true);
        EventNotification.center.send(new Activity.NextEvt(this, skipped ? 0 : activity.restTime, skipped));
    }

    public void Pause() => Base.instance?.guiMgr?.showModal("PauseModal");
}
