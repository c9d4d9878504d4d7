namespace MiravonHome.Accounts;

/// <summary>
/// The e-mail sign-in screen's button component as the content updater finishes a sign-in with it: its
/// <c>professional</c> flag (a clinician is signing in) and <c>EndLogin()</c>, which goes on to the next scene.
/// </summary>
public interface IProcessLogin
{
    bool professional { get; }
    void EndLogin();
}
