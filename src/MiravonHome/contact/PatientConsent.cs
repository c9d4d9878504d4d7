namespace MiravonHome.Contact;

/// <summary>
/// The consent view of the patient home: starts from the patient's current choices and sends them itself, as the
/// signed-in patient. Like the login's view it closes only once the server took the choices; otherwise (no network
/// included) it stays open with a message and may be sent again.
/// </summary>
public class PatientConsent : ConsentView
{
    public override void Enable(object[] data)
    {
        base.Enable(data);
        var actions = DataModel?.actions;
        if (actions == null || actions.Count < 1 || actions.Count > 3) return;
        var labels = Labels;
        for (int i = 0; i < actions.Count; i++)
        {
            var toggle = labels[i]?.transform.parent?.GetComponent<Platform.Ui.Toggle>();
            if (toggle != null) toggle.isOn = actions[i]?.action_value == true;
        }
        Gate();
    }

    protected override void Report(string body) => ConsentAccepted(body);

    public void ConsentAccepted(string body)
    {
        if (!Helper.IsOnline())
        {
            Debug.LogWarning("Unable to send consent actions.");
            Sent(false);
            return;
        }
        MiravonHome.Accounts.GuardedBodies.Forget(body);
        StartRoutine(new Post(User.uid ?? "").do_call(Helper.ActualUrl(ConsentModel.AcceptPath), body, r =>
        {
            if (r.code == 200) Debug.Log("Consent actions sent!");
            else Debug.LogWarning("Unable to send consent actions.");
            Sent(r.code == 200);
        }, this, -1));
    }
}
