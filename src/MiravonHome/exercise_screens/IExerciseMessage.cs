namespace MiravonHome.ExerciseScreens;

/// <summary>
/// What the adaptive page asks of the modal named "ExerciseMessage": the message to show next ("MaximalToLow",
/// "ExerciseToHard", "ExerciseToHard2", "WorkTreshold", "NoMovement") and the page's action for repeating the
/// recording or the exercise.
/// </summary>
public interface IExerciseMessage
{
    void setMessageType(string type);
    Action? replay { get; set; }
}
