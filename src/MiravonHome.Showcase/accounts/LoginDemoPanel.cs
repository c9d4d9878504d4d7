using Platform.Ui;

namespace MiravonHome.Showcase.Accounts;

/// <summary>
/// The sign-in scene opened on one of its forms (<c>--scene LoginForms --panel recovery</c>): the e-mail screen, the
/// recovery form (also with its sent message), the new password form with a check's message, or the settings.
/// </summary>
public class LoginDemoPanel : Component
{
    public const string SceneName = "LoginForms";
    public static readonly string[] Panels = { "email", "recovery", "sent", "change", "settings" };
    public string panel = "email";

    public static void Attach(string? panel) => new GameObject("LoginDemoPanel").AddComponent<LoginDemoPanel>().panel = panel ?? "email";

    protected override void Start() => StartRoutine(Open());

    private System.Collections.IEnumerator Open()
    {
        // The start panel fades out first.
        while (Helper.Find("FadeOutPanel") is { activeSelf: true }) yield return null;
        if (panel == "settings")
        {
            Helper.Find("LoginSettings")?.SetActive(true);
            yield break;
        }
        Helper.Find("MainPanel")?.GetComponent<MainLoginView>()?.OnSwitch();
        yield return null;
        yield return null;
        switch (panel)
        {
            case "recovery":
            case "sent":
                Helper.Find("ForgotPassword")?.GetComponent<Button>()?.onClick.Invoke();
                if (Helper.Find("RecoverEmail")?.GetComponent<InputField>() is { } field) field.text = "anna.verdi@demo.miravonhome.app";
                if (panel == "sent")
                {
                    Helper.Find("SentText")?.SetActive(true);
                    if (Helper.Find("SentMark")?.GetComponent<Image>() is { } mark) SetMark(mark);
                    Helper.Find("RequestPassButton")?.SetActive(false);
                }
                break;
            case "change":
                var change = Helper.Find("ChangePassword");
                change?.SetActive(true);
                change?.GetComponent<ChangePassword>()?.SetError(I18nMgr.instance._(ChangePassword.SameAsOld));
                break;
        }
    }

    private static bool SetMark(Image mark)
    {
        mark.color = GetPassCall.SentColour;
        mark.gameObject.SetActive(true);
        return true;
    }
}
