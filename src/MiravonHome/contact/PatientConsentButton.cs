namespace MiravonHome.Contact;

/// <summary>The patient home's consent button: fetches the patient's consent and opens it in <see cref="consentPanel"/>.</summary>
public class PatientConsentButton : Component
{
    public PatientConsent? consentPanel;

    public void OnConsentButtonClicked()
    {
        if (!Helper.IsOnline()) return;
        StartRoutine(new Get(User.uid ?? "").do_call(Helper.ActualUrl(ConsentModel.FetchPath), r =>
        {
            var model = r.code == 200 ? ConsentModel.Read(r.text) : null;
            if (model == null)
            {
                Debug.LogWarning("Unable to get consent text!");
                return;
            }
            consentPanel?.Enable(new object[] { model });
        }, this));
    }
}
