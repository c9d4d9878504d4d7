namespace MiravonHome.Cardio;

/// <summary>What the cardio controller needs of the module's exercise view when a sensor is lost.</summary>
public interface ICardioExerciseView
{
    GameObject gameObject { get; }

    /// <summary>The object that waits for the patient to start the exercise; active until the exercise runs.</summary>
    GameObject? startListener { get; }

    /// <summary>The running exercise's total time so far, in seconds.</summary>
    float currentExerciseTotalTime { get; }

    void Pause();
}
