namespace MiravonHome.Contact;

/// <summary>One message row; its unread mark can be hidden.</summary>
public class PatientMessage : Component
{
    public GameObject? UnreadImageFeedback;

    public void hideUnreadImgFeedback() => UnreadImageFeedback?.SetActive(false);
}
