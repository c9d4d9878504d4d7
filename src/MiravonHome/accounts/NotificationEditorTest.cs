namespace MiravonHome.Accounts;

/// <summary>Tries the incoming-call display by hand: runs the push-message handler's wait for the button on this component.</summary>
public class NotificationEditorTest : Component
{
    public void Notification()
    {
        var handler = Helper.Find(PushMessageHandler.ObjectName)?.GetComponent<PushMessageHandler>();
        if (handler == null)
        {
            Debug.LogWarning("No " + PushMessageHandler.ObjectName + " to try the call display with");
            return;
        }
        StartRoutine(handler.waitForPatientScene());
    }
}
