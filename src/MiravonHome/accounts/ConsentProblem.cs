/*
 * Drives a panel whose two buttons hide it and hand control back to the LoginController given to
 * Show, which then either fetches the consent again or abandons the sign-in.
 */
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>"ConsentProblem": tells the patient that the consent could not be loaded, with a retry and a way back.</summary>
public class ConsentProblem : Component
{
    public const string ObjectName = "ConsentProblem";
    public Button? RetryButton;
    public Button? BackButton;
    private LoginController? controller;

    protected override void Start()
    {
        RetryButton?.onClick.AddListener(() => { gameObject.SetActive(false); controller?.FetchConsent(); });
        BackButton?.onClick.AddListener(() => { gameObject.SetActive(false); controller?.AbandonSignIn(); });
    }

    public static bool Shown => Helper.Find(ObjectName)?.activeInHierarchy == true;

    public static void Show(LoginController controller)
    {
        var go = Helper.Find(ObjectName);
        if (go == null) return;
        var c = go.GetComponent<ConsentProblem>();
        // Set before the panel is activated, so that both buttons have a controller to call; with
        // none, a click only hides the panel.
        if (c != null) c.controller = controller;
        go.SetActive(true);
    }

    public static void Hide() => Helper.Find(ObjectName)?.SetActive(false);
}
