namespace MiravonHome.ExerciseScreens;

/// <summary>
/// What a biofeedback page asks of the modal named "PauseModal": <see cref="nextExer"/> posts the skip of the
/// current activity, <see cref="back"/> is the modal's continue, and <see cref="replay"/> is the page's action for
/// repeating the range recording or the exercise.
/// </summary>
public interface IPauseModal
{
    void nextExer();
    void back();
    Action? replay { get; set; }
}
