using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The strap check after the stretching ("CheckPanel"): connects the patient's registered strap and lets the patient
/// start only while a heart rate in the allowed range is read (the controller releases and blocks the buttons on the
/// heart-rate indicator's events).
/// </summary>
public class CheckView : View
{
    public Button? ForwardButton;
    public Button? ExtendButtonPanel;
    public GameObject? LetsWorkoutPanel;

    protected override void OnEnable()
    {
        if (ForwardButton != null) ForwardButton.interactable = false;
        if (ExtendButtonPanel != null) ExtendButtonPanel.interactable = false;
        LetsWorkoutPanel?.SetActive(false);
    }

    protected override void Start() => StartRoutine(StrapSearch.Connect());

    public void OnBackButtonClicked() => app?.Notify(CardioModuleNotification.ButtonBackClicked, this, Array.Empty<object>());

    public void OnStartExercise() => app?.Notify(CardioModuleNotification.ExerciseStarted, this, Array.Empty<object>());
}
