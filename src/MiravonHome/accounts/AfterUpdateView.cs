using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// "AfterUpdatePanel": shows a patient, once, the link code the server gave the account, so that the patient signs in
/// with it from now on; continuing asks for a confirmation first.
/// </summary>
public class AfterUpdateView : View
{
    public Button? ContinueButton;
    public Button? ConfirmContinueButton;
    public GameObject? CodeObject;
    public Text? CodeText;

    protected override void Start()
    {
        ContinueButton?.onClick.AddListener(() => ConfirmPanel()?.SetActive(true));
        ConfirmContinueButton?.onClick.AddListener(() =>
        {
            app?.Notify(LoginNotification.ConfirmButtonClicked, this, Array.Empty<object>());
            ConfirmPanel()?.SetActive(false);
        });
    }

    private GameObject? ConfirmPanel() => transform.Find("ConfirmPanel")?.gameObject ?? GameObject.FindAll("ConfirmPanel").FirstOrDefault(g => g.transform.IsChildOf(transform));

    public override void Enable(object[] data)
    {
        base.Enable(data);
        string code = data.Length > 0 ? data[0]?.ToString() ?? "" : "";
        if (CodeText != null) CodeText.text = code;
        if (CodeObject == null) return;
        for (int i = 0; i < code.Length && i < CodeObject.transform.childCount; i++)
        {
            var t = CodeObject.transform.GetChild(i).GetComponentInChildren<Text>(true);
            if (t != null) t.text = code[i].ToString();
        }
    }
}
