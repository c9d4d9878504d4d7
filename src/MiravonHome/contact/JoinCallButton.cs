using System.Collections;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The incoming-call button of the patient home: the push-message handler shows it for an offered call; the patient
/// answers (the call starts at once, whatever the server's answer) or refuses it, and the server is told either way.
/// </summary>
public class JoinCallButton : Component, MiravonHome.Accounts.IJoinCallButton
{
    public const string ObjectName = "JoinCallButton";

    public GameObject? videoPanel;
    public GameObject? pushHandler;
    public Image? image;

    private MiravonHome.Accounts.PushMessageHandler? Push =>
        (pushHandler ??= Helper.Find(MiravonHome.Accounts.PushMessageHandler.ObjectName))?.GetComponent<MiravonHome.Accounts.PushMessageHandler>();

    protected override void Start()
    {
        pushHandler ??= Helper.Find(MiravonHome.Accounts.PushMessageHandler.ObjectName);
        var push = Push;
        if (push != null) push.JoinCallButton = gameObject;
        if (videoPanel == null)
        {
            videoPanel = Helper.Find(VideoCallHandler.PanelName);
            ResetVideoHandlerFlags();
        }
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (videoPanel == null)
        {
            videoPanel = Helper.Find(VideoCallHandler.PanelName);
            ResetVideoHandlerFlags();
        }
        else if (videoPanel.activeInHierarchy)
        {
            Debug.Log("JoinCallButton OnEnable" + "True");
            gameObject.SetActive(false);
        }
        else Debug.Log("JoinCallButton else OnEnable" + "False");
    }

    public static void ResetVideoHandlerFlags()
    {
        VideoCallHandler.hasLostCall = false;
        VideoCallHandler.doOnceShowPopUp = false;
    }

    public void Join()
    {
        videoPanel = Helper.Find(VideoCallHandler.PanelName);
        var channel = Push?.channel ?? "";
        // The answer and the call's close carry equal bodies: the answer goes through the guard like the close.
        VideoCallHandler.PostControl(this, "calls/answer", channel, r => Debug.Log("answer post result: " + r.text), true);
        if (videoPanel != null)
        {
            videoPanel.SetActive(true);
            videoPanel.GetComponent<VideoCallHandler>()?.StartCall();
        }
        gameObject.SetActive(false);
    }

    public void Refuse()
    {
        var channel = Push?.channel ?? "";
        VideoCallHandler.PostControl(this, "calls/hangup", channel, r =>
        {
            // A body the guard held back was not sent: the button stays as it is.
            if (r.suppressed) return;
            Debug.Log("hangup post result: " + r.text);
            if (EngineObject.IsAlive(gameObject)) gameObject.SetActive(false);
        }, false);
    }

    public void SetImageFromUrl(string? url)
    {
        var rows = DB.Instance.Get(PatientMessages.Table, new[] { "url" }, new Dictionary<string, string> { ["patient_id"] = User.id ?? "" }, "created_at", false);
        if (rows.Count == 0 || string.IsNullOrEmpty(rows[0]["url"])) return;
        var path = Application.persistentDataPath + "/" + "LocalAssets/Images/" + Path.GetFileName(rows[0]["url"]);
        if (!File.Exists(path)) return;
        Debug.Log("loading " + path);
        if (image != null) image.sprite = Helper.LoadSprite(path);
    }

    public IEnumerator ImageRequest(string url, Action<Platform.Graphics.Texture2D?> callback)
    {
        var task = Task.Run(async () =>
        {
            using var http = new System.Net.Http.HttpClient();
            return await http.GetByteArrayAsync(url);
        });
        yield return new WaitUntil(() => task.IsCompleted);
        callback(task.IsCompletedSuccessfully ? Platform.Graphics.Texture2D.FromEncoded(task.Result) : null);
    }

    public void CloseCall() { }
}
