namespace MiravonHome.Contact;

/// <summary>The patient home's consent button: fetches the patient's consent and opens it in <see cref="consentPanel"/>.</summary>
public class PatientConsentButton : Component
{
    public PatientConsent? consentPanel;
    /// <summary>Runs the fetch when the button itself may be hidden before the answer comes (an entry of a menu that
    /// closes after a press): a hidden host stops its routines, and the answer would be lost.</summary>
    public Component? requestHost;

    public void OnConsentButtonClicked()
    {
        if (!Helper.IsOnline()) return;
        var host = requestHost != null && requestHost.isActiveAndEnabled ? requestHost : this;
        host.StartRoutine(new Get(User.uid ?? "").do_call(Helper.ActualUrl(ConsentModel.FetchPath), r =>
        {
            var model = r.code == 200 ? ConsentModel.Read(r.text) : null;
            if (model == null)
            {
                Debug.LogWarning("Unable to get consent text!");
                return;
            }
            consentPanel?.Enable(new object[] { model });
        }, host));
    }
}
