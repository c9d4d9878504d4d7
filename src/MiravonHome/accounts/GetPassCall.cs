using System.Text.Json;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The password recovery request: the clinic mails the account's address a one-time link to set a new password. The
/// answer is the same whether an account has the address or not, so the form says only that the mail is on its way
/// if the address is known. The request is sent at once, never kept for a later try. Usable while the address field
/// holds anything.
/// </summary>
public class GetPassCall : Component
{
    public const string Path = "unlogged/recover_password";
    public const string PanelName = "RequestPass", SignInPanelName = "PanelRoot";
    public const string SentKey = "EMAIL_SENDED";
    public const float CloseAfter = 2f;
    /// <summary>The colour of the sent message's mark.</summary>
    public static readonly Color SentColour = Color.FromBytes(244, 179, 3, 255);

    public InputField? email;
    /// <summary>Shown when the request was not taken.</summary>
    public GameObject? worngEmail;
    /// <summary>The form's message.</summary>
    public Text? Text;
    /// <summary>Holds the 2 s step back to the sign-in: it stays active while this button is hidden.</summary>
    public Component? timerHost;
    /// <summary>Shows the sent message's colour (a mark beside the message).</summary>
    public Graphic? sentMark;
    private Button? button;
    private bool sending;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button != null) button.interactable = !sending && !string.IsNullOrEmpty(email?.text);
    }

    public void RequestPass()
    {
        if (sending) return;
        sending = true;
        // A step back still pending from an earlier answer would hide the form, and with it this request's answer.
        CancelStepBack();
        worngEmail?.SetActive(false);
        string body = JsonSerializer.Serialize(new Dictionary<string, string> { ["email_to_recover"] = (email?.text ?? "").Trim() });
        GuardedBodies.Forget(body);
        StartRoutine(new Post("") { NeverQueued = true }.do_call(Helper.ActualUrl(Path), body, r =>
        {
            GuardedBodies.Forget(body);
            OnAnswer(r);
        }, this, -1));
    }

    private void OnAnswer(Response response)
    {
        sending = false;
        if (response.code != 200)
        {
            worngEmail?.SetActive(true);
            return;
        }
        if (Text != null)
        {
            if (Text.GetComponent<Translation>() is { } t) { t.code = SentKey; t.Retranslate(); }
            else Text.text = I18nMgr.instance._(SentKey);
            Text.gameObject.SetActive(true);
        }
        if (sentMark != null) { sentMark.color = SentColour; sentMark.gameObject.SetActive(true); }
        gameObject.SetActive(false);
        var host = StepBackHost;
        if (host != null) host.Invoke(BackToSignIn, CloseAfter);
        else BackToSignIn();
    }

    private Component? StepBackHost => timerHost ?? Helper.Find(Config.ObjectName)?.GetComponent<Config>();

    private void CancelStepBack() => StepBackHost?.CancelInvoke(nameof(BackToSignIn));

    private static void BackToSignIn()
    {
        Helper.Find(PanelName)?.SetActive(false);
        Helper.Find(SignInPanelName)?.SetActive(true);
    }

    /// <summary>Opens the recovery form afresh from the sign-in: the address typed there, no message, the button back.</summary>
    public void Open(string typedEmail)
    {
        Helper.Find(SignInPanelName)?.SetActive(false);
        Helper.Find(PanelName)?.SetActive(true);
        // Opened afresh: the step back of an earlier answer no longer applies.
        CancelStepBack();
        gameObject.SetActive(true);
        sending = false;
        if (email != null && string.IsNullOrEmpty(email.text)) email.text = typedEmail.Trim();
        worngEmail?.SetActive(false);
        Text?.gameObject.SetActive(false);
        sentMark?.gameObject.SetActive(false);
    }
}
