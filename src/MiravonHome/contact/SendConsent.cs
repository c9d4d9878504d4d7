using System.Collections;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The older consent form the start-up routing uses for a remembered user: two actions, sent to the account's own
/// "/accept_consent". It shows the record in the consent view of the same object and counts as accepted only once the
/// server answered 200; any other answer or no network keeps the view open with a message, and the patient sends again.
/// </summary>
public class SendConsent : Component
{
    public const float WarningAfter = 2f;

    public ConsentView? View;
    public GameObject? WarningText;
    public ConsentModel? ConsentData;
    public bool accepted;

    protected override void Start()
    {
        accepted = false;
        if (WarningText != null) StartRoutine(ShowWarning());
    }

    private IEnumerator ShowWarning()
    {
        yield return new WaitForSeconds(WarningAfter);
        if (WarningText != null) WarningText.SetActive(true);
    }

    public void SetData(ConsentModel model)
    {
        ConsentData = model;
        View ??= GetComponent<ConsentView>();
        if (View == null) return;
        View.Older = this;
        View.Enable(new object[] { model });
        View.Older = this;
    }

    public void OnConsentAccepted()
    {
        var toggles = View?.Toggles() ?? new bool[3];
        string body = ConsentBodies.Older(toggles[0], toggles[1]);
        if (!Helper.IsOnline())
        {
            Debug.LogWarning("Unable to send consent actions.");
            View?.Sent(false);
            return;
        }
        MiravonHome.Accounts.GuardedBodies.Forget(body);
        StartRoutine(new Post(User.email ?? "").do_call(Helper.ActualUrl(Helper.UserPrefix() + "/accept_consent"), body, OnAnswer, this, -1));
    }

    private void OnAnswer(Response response)
    {
        Debug.Log("Consent answer: " + response.code);
        if (response.code == 200)
        {
            accepted = true;
            View?.Sent(true);
            return;
        }
        Debug.LogWarning("Unable to send consent actions.");
        View?.Sent(false);
    }
}
