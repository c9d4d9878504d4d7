/*
 * Passes session steps to the scene's activity manager and guide, looking both up on each call, so
 * the shared Instance holds no scene state.
 */
namespace MiravonHome.ExerciseScreens;

/// <summary>The walk of the scene's session runner: its step to the activity, and its pre-exercise guide.</summary>
public sealed class RunnerWalk : ISessionWalk
{
    public static readonly RunnerWalk Instance = new();

    private static ActivityMgr? Runner => Base.instance?.activityMgr;

    public void goToNextActivity()
    {
        if (Runner == null) Debug.LogError("No session runner to restart the activity");
        else Runner.goToNextActivity();
    }

    public void setUpGuide(bool[] steps, int actIndex, bool showVideo)
    {
        var guide = Guide();
        if (guide == null || Runner == null)
        {
            Debug.LogError("No pre-exercise guide to place and calibrate again");
            return;
        }
        // The callback is bound to the runner found now, so the guide can advance the session
        // without returning here.
        guide.setUp(steps, Runner.goToNextActivity, actIndex, showVideo);
    }

    public void adaptiveTutorialEnded() => Guide()?.AdaptiveTutorialEnded();

    /// <summary>
    /// The fallback search includes inactive objects, so a hidden guide is found.
    /// </summary>
    private static VideoEnv? Guide() =>
        Base.instance?.videoEnv ?? GameObject.FindObjectOfType<VideoEnv>(true);
}
