using System.Collections;
using MiravonHome.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Store;

/// <summary>
/// The support button: e-mails a copy of the local database (its secrets emptied) and the log files to the developers.
/// The exchange with the relay runs off the main thread with a time-out; a failure is logged and frees the button.
/// </summary>
public class SendMail : Component
{
    public Translation? text;
    private Button? button;
    private bool sending;

    /// <summary>The last send's work, for the callers that wait on it.</summary>
    public Task? Sending { get; private set; }

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        text ??= GetComponentInChildren<Translation>(true);
        if (sending) return;
        bool online = Application.internetReachability != NetworkReachability.NotReachable;
        Label(online ? "SEND_EMAIL" : "NO_CONNECTION");
        if (button != null) button.interactable = online;
    }

    protected override void Start() => button?.onClick.AddListener(SendEmail);

    private void Label(string key)
    {
        if (text == null) return;
        text.code = key;
        text.Retranslate();
    }

    public string GetRefCode() => DiagnosticsMail.RefCode(Helper.Data());

    public void SendEmail()
    {
        if (sending) return;
        StartRoutine(Send());
    }

    private IEnumerator Send()
    {
        sending = true;
        Debug.Log("Sending mail to devs");
        Label("SENDING_EMAIL");
        if (button != null) button.interactable = false;
        yield return new WaitForSeconds(0.5f);

        var settings = DiagnosticsMailSettings.Current();
        string refCode = GetRefCode();
        string? copy = null;
        Exception? failure = null;
        try
        {
            if (!settings.Complete) throw new InvalidOperationException("no diagnostics relay is set up on this installation");
            var backup = DB.Instance.BackupDB();
            copy = Path.Combine(Path.GetDirectoryName(backup)!, "Diagnostics_" + Path.GetFileName(backup));
            try { DiagnosticsMail.ScrubbedCopy(backup, copy); }
            finally { File.Delete(backup); }
            Log.NewLogFile();
            var message = DiagnosticsMail.Build(settings, refCode, copy);
            var attached = copy;
            Sending = Task.Run(async () =>
            {
                using var cancel = new CancellationTokenSource(settings.Timeout);
                try { await DiagnosticsMail.SendAsync(settings, message, cancel.Token).ConfigureAwait(false); }
                finally { message.Dispose(); File.Delete(attached); }
            });
        }
        catch (Exception e)
        {
            failure = e;
            if (copy != null) TryDelete(copy);
        }
        if (Sending != null && failure == null)
        {
            var task = Sending;
            while (!task.IsCompleted) yield return null;
            failure = task.Exception?.GetBaseException() ?? (task.IsCanceled ? new TimeoutException("the relay did not answer in time") : null);
        }
        if (failure != null)
        {
            // The message of a failed exchange names the relay's answer, never the account's password.
            Debug.LogError("The diagnostics mail was not sent: " + failure.GetType().Name + ": " + failure.Message);
            Label("SEND_EMAIL");
            if (button != null) button.interactable = true;
            sending = false;
            yield break;
        }
        Label("SENT_EMAIL");
        yield return new WaitForSeconds(5f);
        if (button != null) button.interactable = true;
        Label("SEND_EMAIL");
        sending = false;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException e) { Debug.LogError("The diagnostics copy " + path + " can't be removed: " + e.Message); }
    }
}

/// <summary>Shows the tablet's reference code in the label on its object.</summary>
public class RefCode : Component
{
    protected override void OnEnable()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = DiagnosticsMail.RefCode(Helper.Data());
    }
}
