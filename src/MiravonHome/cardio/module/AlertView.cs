using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// Shown over the exercise when the heart rate reaches the alarm limit: the patient ends the exercise with the forward
/// button, usable only once the rate is back in the normal range, or leaves the session.
/// </summary>
public class AlertView : View
{
    public HeartRateIndicator? HearRate;
    public Button? ForwardButton;

    public override void Enable(object[] data) => base.Enable(data);

    public void OnButtonForwardClicked() => app?.Notify(CardioModuleNotification.ButtonClicked, this, Array.Empty<object>());

    public void OnButtonExitClicked() => app?.Notify(CardioModuleNotification.PauseExit, this, Array.Empty<object>());

    public void OnButtonBackClicked() => app?.Notify(CardioModuleNotification.ButtonBackClicked, this, Array.Empty<object>());
}
