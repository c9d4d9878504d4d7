namespace MiravonHome.Accounts;

/// <summary>
/// The patient's logout: once the server has confirmed the sign-out, forgets the account's data on the tablet
/// and goes back to the scene "Login".
/// </summary>
public class LogoutPopup : Component
{
    public const string LoginScene = "Login";

    /// <summary>The answer handler of the sign-out request; any answer other than 200 or 204 changes nothing.</summary>
    public void OnResponseHome(Response response)
    {
        if (response == null) return;
        SignedOut(response.code);
    }

    /// <summary>The same for the sign-out sent through the asynchronous client, whose callbacks get the platform's answer.</summary>
    public void OnResponseHome(System.Net.Http.HttpResponseMessage response)
    {
        if (response == null) return;
        SignedOut((long)response.StatusCode);
    }

    private void SignedOut(long code)
    {
        if (code != 200 && code != 204) return;
        BufferClass.buffer.Clear();
        DB.Instance.DeleteTablesWithoutQuit();
        Invoke(LoggedOut, 0.5f);
    }

    private void LoggedOut()
    {
        Debug.Log("Logged out");
        Runtime.Current.Scenes.LoadScene(LoginScene);
    }
}
