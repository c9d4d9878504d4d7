using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>The code panel "MainPanel": the six-box code, the sign-in button, the switch to the e-mail screen and the version.</summary>
public class MainLoginView : View
{
    public Button? LoginButton;
    public Button? SwitchViewButton;
    public CodeInputText? Code;
    public Text? VersionText;

    protected override void Start()
    {
        LoginButton?.onClick.AddListener(OnLogin);
        SwitchViewButton?.onClick.AddListener(OnSwitch);
        // The customer edition hides the e-mail panel (CheckCompany): its patients sign in with codes only.
        if (Application.productName == "NorquelsApp") SwitchViewButton?.gameObject.SetActive(false);
        if (VersionText != null) VersionText.text = I18nMgr.instance._("VERSION") + ": " + Application.version;
        // Enter in the code input signs in once the code is complete.
        Code?.InputField?.onSubmit.AddListener(_ => { if (LoginButton != null && LoginButton.interactable) OnLogin(); });
    }

    public void OnLogin()
    {
        if (LoginButton != null) LoginButton.interactable = false;
        app?.Notify(LoginNotification.ButtonClicked, this, new object[] { Code?.Text ?? "" });
    }

    public void OnSwitch() => app?.Notify(LoginNotification.SwitchLogin, this, Array.Empty<object>());

    public void InputCodeRed() => Code?.WrongCode();
}
