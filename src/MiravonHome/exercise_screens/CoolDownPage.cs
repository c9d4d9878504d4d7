/*
 * Supplies the cool-down's own steps to the shared video page: a wait before the video, the ending
 * that leads to the result page, and the pause, exit and quit handling.
 */
namespace MiravonHome.ExerciseScreens;

/// <summary>The page "coolDownPage": the cool-down video after the last activity, then the result page.</summary>
public class CoolDownPage : WarmUpCoolDownPage
{
    protected override string CodeColumn => "cool_down_code";

    protected override IEnumerable<object?> BeforePlay()
    {
        // Checks once a frame while the fade is active; a missing fade ends the wait at once.
        var fade = StrapImages.Child(transform, "VideoPlayerReadyFade");
        while (fade != null && fade.activeSelf) yield return null;
    }

    protected override IEnumerable<object?> Ending()
    {
        Music?.StartFadeOut(ActiveMusic, 0.5f, 0);
        // The music fades for 0.5 s, so this wait lets it finish before the loop is stopped.
        yield return new WaitForSeconds(1f);
        StopMusicLoop();
        if (Video != null) Video.playerEnabled = false;
        Base.instance?.guiMgr?.showPageOfMenu("resultBioPage", ActivityMgr.MenuId);
        var current = Base.instance?.activityMgr?.currActivity;
        if (current != null) current.endTime = SessionClock.Now();
    }

    public override void pause()
    {
        Video?.pause();
        Base.instance?.guiMgr?.showModal("PauseModal");
    }

    public override void exit(GUIMgr.Direction dir)
    {
        Music?.StartFadeOut(ActiveMusic, 0.5f, 0);
        base.exit(dir);
    }

    protected override void OnApplicationQuit()
    {
        var runner = Base.instance?.activityMgr;
        // Goes on only at the last activity: with 8 activities, at index 7.
        if (runner == null || runner.currActIndex + 1 != runner.activities.Count) return;
        Music?.StartFadeOut(ActiveMusic, 0.5f, 0);
        Base.instance?.activityTimer?.ResetAndDelete();
    }
}
