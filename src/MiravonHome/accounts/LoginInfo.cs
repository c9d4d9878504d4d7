namespace MiravonHome.Accounts;

/// <summary>The account being signed in: its id (the pseudo e-mail for a link code) and its password.</summary>
public class LoginInfo
{
    public string ID = "";
    public string Password = "";
}
