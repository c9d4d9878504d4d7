using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>What the cardio controller drives of the module's exercise view (the view on the child "ExerciseView").</summary>
public interface ICardioExerciseView
{
    GameObject gameObject { get; }

    /// <summary>True from the view's enabling until the start countdown has ended, and whenever the exercise is paused.</summary>
    bool Paused { get; }

    /// <summary>The time bar, running from 0 to 1 over the exercise's time.</summary>
    Slider? TimeSlider { get; }

    void PauseExercise();

    /// <summary>Resumes and records the pause from <paramref name="from"/> to the exercise's current total time.</summary>
    void UnpauseExercise(float from);

    void StopExercise();
    void UnStopExercise();
    void StartTrackTimeAboveAlert();
    void DisableAlertPanel();

    /// <summary>Closes the exercise in the session and queues its result and the session's record.</summary>
    void SendData();

    /// <summary>The exercise's total time less its recorded pauses, in whole seconds.</summary>
    int GetEffectiveDuration();

    /// <summary>True while the exercise's start prompt is shown.</summary>
    bool getInitListenerGoActiveStatus();
}
