namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The session runner's walk as the modals use it: restart the current activity from its first set, and open the
/// pre-exercise guide on the given steps (placement, calibration, exercise video), which walks on when it is done.
/// </summary>
public interface ISessionWalk
{
    void goToNextActivity();
    void setUpGuide(bool[] steps, int actIndex, bool showVideo);
    /// <summary>The adaptive tutorial panel is done: the guide runs its pending step.</summary>
    void adaptiveTutorialEnded();
}
