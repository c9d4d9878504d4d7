namespace MiravonHome.Accounts;

/// <summary>The event paths the login views report to the login controller.</summary>
public static class LoginNotification
{
    public const string ButtonClicked = "button.clicked";
    public const string ConfirmButtonClicked = "confirmpanel.button.clicked";
    public const string SwitchLogin = "switchbutton.clicked";
    public const string ConsentAccepted = "consent.accepted";
    public const string SixCharacterLogin = "sixcharacterscode.show";
}
