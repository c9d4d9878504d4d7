namespace MiravonHome.Home;

/// <summary>
/// The clinician's sign-out from the dashboard: the upload queue is sent first; then the session and the remembered
/// sign-in are forgotten and the scene "Login" opens, whatever the server answers. The patients and plans stay.
/// Offline nothing happens but the no-connection panel.
/// </summary>
public class DashboardLogout : Component
{
    public GameObject? root;

    public void OnClickCancel() => root?.SetActive(false);

    public void OnClickOk()
    {
        if (!Helper.IsOnline())
        {
            ShowNoConnection();
            return;
        }
        var host = (Component?)Helper.Find(Config.ObjectName)?.GetComponent<Config>() ?? this;
        host.StartRoutine(BufferedRequestsMgr.Process(() => SignOut(host), host));
    }

    private void SignOut(Component host)
    {
        // A second drain, without a step after it: the first one stops at the first row the server did not take. The
        // guard of recent bodies still holds that row's body, which would hold the second try back unsent.
        BufferClass.buffer.Clear();
        if (!host.IsDestroyed) host.StartRoutine(BufferedRequestsMgr.Process(null, host));
        if (!Helper.IsOnline())
        {
            ShowNoConnection();
            return;
        }
        UsersClick.updated = false;
        PlansClick.updated = false;
        DB.Instance.Delete("session");
        DB.Instance.Delete("credentials");
        if (IsDestroyed) return;
        StartRoutine(new Delete("").do_call(Helper.ActualUrl("professionals/auth/sign_out"), OnResponse, this));
    }

    public void OnResponse(Response response)
    {
        Debug.Log(string.Format("Delete: {0}, url: {1}", response.code, "professionals/auth/sign_out"));
        Runtime.Current.Scenes.LoadScene("Login");
    }

    private void ShowNoConnection()
    {
        root?.SetActive(false);
        if (Helper.Find("NoConnection") is { } panel)
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
    }
}
