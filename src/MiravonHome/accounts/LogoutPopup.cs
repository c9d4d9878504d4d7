using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The patient's logout: the upload queue is sent first; while results of this patient are still unsent the logout
/// stops there and says so (the wipe would lose them), and can be confirmed again later. Otherwise the device's push
/// token is deleted (waited for at most 5 s), the sign-out is sent, and once the server has confirmed it the account's
/// data on the tablet is forgotten and the scene "Login" opens.
/// </summary>
public class LogoutPopup : Component
{
    public const string LoginScene = "Login";
    public const string UnsentKey = "RESULTS_NOT_SENT_YET";

    /// <summary>The popup's message, told when results are still unsent.</summary>
    public Text? message;
    public Button? logoutButton;
    public const float TokenTimeout = 5f;

    // The token deletion's answer may come on a worker thread, its timer on the main thread: whichever comes first
    // sets the flag under the lock and lets the sign-out go on in the next frame; the second does nothing.
    private bool _callbackInvoked;
    private readonly object _lockObj = new();
    private volatile bool _pendingProceed;

    /// <summary>The patient's confirmation: drain, then sign out only with nothing of this patient left unsent.</summary>
    public void OnClickOkHome()
    {
        if (!Helper.IsOnline()) return;
        if (logoutButton != null) logoutButton.interactable = false;
        BufferClass.buffer.Clear();
        Debug.Log("json " + BufferClass.buffer.Count);
        StartRoutine(BufferedRequestsMgr.ProcessLogout(AfterDrain, this));
    }

    private void AfterDrain()
    {
        if (IsDestroyed) return;
        int unsent = BufferedRequestsMgr.UnsentCount();
        if (unsent > 0)
        {
            Debug.LogWarning("Logout stopped: " + unsent + " results of this patient are not sent yet");
            if (logoutButton != null) logoutButton.interactable = true;
            if (message?.GetComponent<Translation>() is { } t)
            {
                t.code = UnsentKey;
                t.Retranslate();
            }
            return;
        }
        DeleteToken();
    }

    private void DeleteToken()
    {
        if (logoutButton != null) logoutButton.interactable = false;
        lock (_lockObj) _callbackInvoked = false;
        _pendingProceed = false;
        Invoke(TokenTimedOut, TokenTimeout);
        Task deletion;
        try { deletion = Platform.Push.PushService.DeleteTokenAsync(); }
        catch (Exception e) { deletion = Task.FromException(e); }
        var handler = PushMessageHandler.instance;
        deletion.ContinueWith(t =>
        {
            lock (_lockObj)
            {
                if (_callbackInvoked) return;
                _callbackInvoked = true;
            }
            if (!t.IsCompletedSuccessfully) Debug.LogError("The push token could not be deleted: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
            else Debug.Log("The push token was deleted");
            UsersClick.updated = false;
            handler?.ResetTokenToEmpty();
            _pendingProceed = true;
            // An answer already there is taken at once, before the timer can run out.
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void TokenTimedOut()
    {
        lock (_lockObj)
        {
            if (_callbackInvoked) return;
            _callbackInvoked = true;
        }
        Debug.LogWarning("The push token's deletion did not end in " + TokenTimeout + " s; the logout goes on");
        UsersClick.updated = false;
        _pendingProceed = true;
    }

    protected override void Update()
    {
        if (!_pendingProceed) return;
        _pendingProceed = false;
        CancelInvoke();
        if (logoutButton != null) logoutButton.interactable = true;
        SignOut();
    }

    private void SignOut()
    {
        Debug.Log("Nella chiamata per il logout");
        StartRoutine(new Delete(User.email ?? "").do_call(Helper.ActualUrl(Helper.UserPrefix() + "/auth/sign_out"), OnSignOut, this));
    }

    private void OnSignOut(Response response)
    {
        if (logoutButton != null) logoutButton.interactable = true;
        OnResponseHome(response);
    }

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
