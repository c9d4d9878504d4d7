using System.Collections;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The consent view "ConsentPanel" of the login scene: the consent text and up to three actions, each a toggle whose
/// label is the action's text with "mandatory" or "optional". Sending is possible once every mandatory action is on
/// (the red panel says why otherwise). The accept button reports the acceptance body to the login controller; the view
/// closes only once the server took it (<see cref="Sent"/>), otherwise it stays with a message and may be sent again.
/// </summary>
public class ConsentView : View
{
    public const float CloseSeconds = 0.25f;

    public Text? ConsentText;
    public Text? Action1, Action2, Action3;
    public Button? SendData;
    public GameObject? RedPanel;
    public Button? AcceptButton;
    /// <summary>The line that says the choices could not be sent.</summary>
    public Text? Message;
    public CanvasGroup? Group;
    public ConsentModel? DataModel;
    /// <summary>The older form that took the view over, when the start-up routing showed the consent.</summary>
    public SendConsent? Older;
    private bool closing;
    private bool wired;

    public Text?[] Labels => new[] { Action1, Action2, Action3 };

    protected override void Start() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        AcceptButton?.onClick.AddListener(OnAccept);
        if (SendData != null && SendData != AcceptButton) SendData.onClick.AddListener(OnAccept);
    }

    public override void Enable(object[] data)
    {
        base.Enable(data);
        Wire();
        closing = false;
        if (Group != null) Group.alpha = 1;
        if (Message != null) Message.gameObject.SetActive(false);
        if (data.Length > 0 && data[0] is ConsentModel model) Show(model);
        Gate();
    }

    public override void Disable(object[] data)
    {
        base.Disable(data);
        Older = null;
    }

    /// <summary>Keeps the record and fills the text and the action labels; the toggles of missing actions are hidden.</summary>
    public void Show(ConsentModel model)
    {
        DataModel = model;
        if (ConsentText != null) ConsentText.text = model.payload ?? "";
        var actions = model.actions ?? new List<ConsentAction>();
        if (actions.Count < 1 || actions.Count > 3) return;
        var labels = Labels;
        for (int i = 0; i < 3; i++)
        {
            var toggle = labels[i]?.transform.parent?.gameObject;
            if (i < actions.Count)
            {
                toggle?.SetActive(true);
                if (labels[i] != null) labels[i]!.text = Shown(Label(actions[i]));
            }
            else toggle?.SetActive(false);
        }
    }

    /// <summary>The action's text, then a faded "- MANDATORY" or "- OPTIONAL".</summary>
    public static string Label(ConsentAction action) =>
        (action.payload ?? "") + "<alpha=#50>- " + I18nMgr.instance._(action.mandatory ? "MANDATORY" : "OPTIONAL");

    /// <summary>The label as the text renders it: the faded part in a lighter grey that still reads on white (4.5:1).</summary>
    public static string Shown(string label)
    {
        int at = label.IndexOf("<alpha=#50>", StringComparison.Ordinal);
        return at < 0 ? label : label[..at] + "  <color=#6C757D>" + label[(at + "<alpha=#50>".Length)..] + "</color>";
    }

    /// <summary>The state of each action's toggle, in order.</summary>
    public bool[] Toggles() => Labels.Select(l => l?.transform.parent?.GetComponent<Toggle>()?.isOn == true).ToArray();

    protected override void Update() => Gate();

    /// <summary>The send button and the red panel follow the mandatory actions' toggles.</summary>
    public void Gate()
    {
        if (closing || SendData == null) return;
        var allowed = ConsentBodies.MaySend(DataModel, Toggles(), Older != null ? 2 : 3);
        if (allowed == null) return;
        SendData.interactable = allowed.Value && !waiting;
        RedPanel?.SetActive(!allowed.Value);
    }

    private bool waiting;

    public void OnAccept()
    {
        if (closing || waiting) return;
        if (Message != null) Message.gameObject.SetActive(false);
        if (Older != null)
        {
            waiting = true;
            Older.OnConsentAccepted();
            return;
        }
        waiting = true;
        Report(ConsentBodies.Acceptance(DataModel, Toggles()));
    }

    /// <summary>Hands the acceptance body on: the login view reports it to the login controller, which sends it.</summary>
    protected virtual void Report(string body)
    {
        var app = this.app;
        if (app == null) Sent(false);
        else app.Notify(MiravonHome.Accounts.LoginNotification.ConsentAccepted, this, new object[] { body });
    }

    /// <summary>The server's verdict on the choices: taken closes the view, anything else keeps it open to send again.</summary>
    public void Sent(bool taken)
    {
        waiting = false;
        if (taken)
        {
            closing = true;
            if (isActiveAndEnabled) StartRoutine(Close());
            else Disable(Array.Empty<object>());
            return;
        }
        if (Message != null)
        {
            Message.text = I18nMgr.instance._("CONSENT_NOT_SENT");
            Message.gameObject.SetActive(true);
        }
        Gate();
    }

    private IEnumerator Close()
    {
        float t = 0;
        while (t < CloseSeconds)
        {
            t += Time.unscaledDeltaTime;
            float k = Math.Clamp(t / CloseSeconds, 0, 1);
            if (Group != null) Group.alpha = 1 - (1 - (1 - k) * (1 - k));
            yield return null;
        }
        Disable(Array.Empty<object>());
    }
}
