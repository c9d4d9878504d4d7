/*
 * Names the dotted event strings as constants, so that code posting an event and code listening
 * for it can share one exact spelling.
 */
namespace MiravonHome.Cardio;

/// <summary>The event paths the exercise and end views post.</summary>
internal static class CardioViewEvents
{
    public const string ButtonClicked = "button.clicked";
    public const string ExerciseStarted = "exercise.started";
    public const string ActivityPaused = "activity.paused";
    public const string ExerciseEnded = "exercise.ended";
    public const string PrepareNextExercise = "nextexercise.prepare";
    public const string SessionEnded = "session.ended";
}
