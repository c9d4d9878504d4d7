namespace MiravonHome.ExerciseScreens;

/// <summary>The page "warmUpPage": the warm-up video before the first activity, which it starts when the video ends.</summary>
public class WarmUpPage : WarmUpCoolDownPage
{
    protected override string CodeColumn => "warm_up_code";

    protected override IEnumerable<object?> Ending()
    {
        Music?.StartFadeOut(ActiveMusic, 1.25f, 0);
        yield return new WaitForSeconds(1.5f);
        Music?.UnloadMusicClip(ActiveMusic, true);
        Base.instance?.activityMgr?.nextSequence();
        StopMusicLoop();
    }

    public override void pause() => Base.instance?.guiMgr?.showModal("PauseModal");
}
