namespace MiravonHome.Contact;

/// <summary>
/// The "call ended" banner or pop-up shown when a call ends during the training: the patient carries on, or leaves
/// to the patient home (in the cardio module through its controller, which answers the pop-up's name).
/// </summary>
public class VideoCallEnded : Component
{
    public GameObject? videocallEndedBanner;

    protected override void OnEnable() => videocallEndedBanner?.SetActive(true);

    public void OnContinueWithTrainningClick() => gameObject.SetActive(false);

    public void OnExitClick()
    {
        var zuvo = Helper.Find("Zuvo");
        if (zuvo != null && zuvo.activeSelf)
        {
            VideoCallHandler.instance?.leave();
            Runtime.Current.Scenes.LoadSceneAsync("Patient");
        }
        var cardio = Helper.Find("CardioModule");
        if (cardio != null && cardio.activeSelf)
        {
            VideoCallHandler.instance?.leave();
            GameObject.FindObjectOfType<MiravonHomeApplication>()?.Notify(MiravonHome.Cardio.CardioModuleNotification.ExitWithLostVideocal, this, Array.Empty<object>());
        }
    }
}
