namespace MiravonHome.Cardio;

/// <summary>Shown when no movement was detected at the start of an exercise: try again or skip the exercise.</summary>
public class NoMovementView : View
{
    public override void Enable(object[] data) => base.Enable(data);

    public void OnButtonRetryClicked() => app?.Notify(CardioModuleNotification.RetryExercise, this, Array.Empty<object>());

    public void OnButtonSkipClicked() => app?.Notify(CardioModuleNotification.SkipExercise, this, Array.Empty<object>());
}
