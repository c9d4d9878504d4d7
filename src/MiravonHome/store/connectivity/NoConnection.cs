using System.Collections;
using System.Globalization;
using MiravonHome.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Store;

/// <summary>
/// The connectivity watcher: once a second it shows its no-connection image (retry, continue, exit) when the network is
/// gone, and as soon as the network is reachable it posts the rows of the upload queue that were waiting when it was
/// enabled, 0.2 s apart. Only the signed-in account's rows are read; rows are logged with their secrets masked.
/// </summary>
public class NoConnection : Component
{
    public const float ResendSpacing = 0.2f;

    public Button? retry;
    public GameObject? noConnectionImg;
    public float CHECKING_TIME = 1f;
    public bool alertSeen;
    public List<Dictionary<string, string>> requests = new();
    public int sort;

    private static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;
    private static bool InLogin => Runtime.Current.Scenes.ActiveScene.name == "Login";

    protected override void OnEnable()
    {
        try
        {
            var sender = BufferedRequestsMgr.Sender();
            requests = DB.Instance.Get(BufferedRequestsMgr.Table, new[] { "sorting", "resource", "json", "email", "sender_id" },
                new Dictionary<string, string> { ["sender_id"] = sender }, null, true);
        }
        catch (Exception e)
        {
            Debug.LogError("The upload queue could not be read: " + e.Message);
            requests = new();
        }
    }

    protected override void Start()
    {
        alertSeen = false;
        bool remembered = DB.Instance.Get("credentials", new[] { "uid" }).Count > 0;
        if (remembered && Runtime.Current.Scenes.ActiveScene.name.ToLowerInvariant() == "login") return;
        StartRoutine(WarningPoll());
        StartRoutine(ResendWatch());
    }

    private IEnumerator WarningPoll()
    {
        while (true)
        {
            if (!Reachable && noConnectionImg != null && !noConnectionImg.activeSelf && !alertSeen)
            {
                noConnectionImg.SetActive(true);
                if (retry != null) retry.interactable = true;
                if (InLogin) SetLoginButton(false);
            }
            yield return new WaitForSeconds(CHECKING_TIME);
        }
    }

    private IEnumerator ResendWatch()
    {
        while (true)
        {
            if (Reachable)
            {
                Resend();
                alertSeen = false;
            }
            yield return null;
        }
    }

    private static long Sorting(Dictionary<string, string> row) =>
        long.TryParse(row.GetValueOrDefault("sorting"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : long.MaxValue;

    /// <summary>Starts one delayed post per waiting row, in ascending sorting, and forgets the rows.</summary>
    public void Resend()
    {
        if (requests.Count == 0) return;
        float delay = 0f;
        foreach (var row in requests.OrderBy(Sorting))
        {
            sort++;
            Debug.Log(sort + " " + Masked(row) + " " + delay.ToString(CultureInfo.InvariantCulture));
            StartRoutine(PostAfter(row, delay));
            delay += ResendSpacing;
        }
        requests = new();
    }

    private static string Masked(Dictionary<string, string> row) =>
        "[" + row.GetValueOrDefault("sorting") + ", " + LogMask.Url(row.GetValueOrDefault("resource")) + ", " +
        LogMask.Body(row.GetValueOrDefault("json")) + "]";

    /// <summary>The account a queued row is posted for: a link code's pseudo e-mail becomes the bare code.</summary>
    public static string PostEmail(string? email)
    {
        var domain = Accounts.LinkCodeAccount.MailDomain;
        email ??= "";
        return domain.Length == 0 ? email : email.Replace("@" + domain, "", StringComparison.Ordinal);
    }

    private IEnumerator PostAfter(Dictionary<string, string> row, float delay)
    {
        yield return new WaitForSeconds(delay);
        string body;
        try { body = BufferedRequestsMgr.ForSending(row.GetValueOrDefault("json") ?? ""); }
        catch (PasswordProtectionException e)
        {
            Debug.LogError("The queued request " + row.GetValueOrDefault("sorting") + " is kept and not sent: " + e.Message);
            yield break;
        }
        int sorting = (int)Math.Clamp(Sorting(row), int.MinValue, int.MaxValue);
        yield return new Post(PostEmail(row.GetValueOrDefault("email"))).do_call(row.GetValueOrDefault("resource") ?? "", body, RequestSent, this, sorting);
    }

    public void RequestSent(Response response) => Debug.Log(string.Format(CultureInfo.InvariantCulture, "Request result {0}", response.code));

    public void Continue()
    {
        alertSeen = true;
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }

    public void Exit() => Application.Quit();

    public void Retry()
    {
        if (retry != null) retry.interactable = false;
        StartRoutine(RetryRoutine());
    }

    private IEnumerator RetryRoutine()
    {
        if (Reachable)
        {
            yield return new WaitForSeconds(0.25f);
            noConnectionImg?.SetActive(false);
            if (!InLogin) yield break;
            yield return new WaitForSeconds(0.5f);
            SetLoginButton(true);
        }
        else
        {
            yield return new WaitForSeconds(1.5f);
            if (retry != null) retry.interactable = true;
        }
    }

    // The sign-in scene has a sign-in button on each of its sign-in panels.
    private static void SetLoginButton(bool on)
    {
        foreach (var o in Helper.FindAll("LoginButton"))
            if (o.GetComponent<Button>() is { } b) b.interactable = on;
    }
}

/// <summary>Keeps its button from being pressed offline unless a home patient is signed in; shows its image then.</summary>
public class CheckConnection : Component
{
    public GameObject? NoConnectionImg;

    protected override void Start()
    {
        var token = DB.Instance.Get("session", new[] { "email" });
        var state = Application.internetReachability;
        Debug.Log("internet: " + state);
        if (state != NetworkReachability.NotReachable) return;
        if (token.Count > 0 && !string.IsNullOrEmpty(token[0].GetValueOrDefault("email"))) return;
        var b = GetComponent<Button>();
        if (b != null) b.interactable = false;
        NoConnectionImg?.SetActive(true);
    }
}

/// <summary>Keeps its button from being pressed while the tablet is offline.</summary>
public class CheckConnectionSoft : Component
{
    protected override void Start()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) return;
        var b = GetComponent<Button>();
        if (b != null) b.interactable = false;
    }
}

/// <summary>A banner that slides in when its scene starts offline, stays 2 s and slides out again.</summary>
public class noconnectionPopUp : Component
{
    public const float Step = 6f, Shown = 575f, Hidden = 855f;

    protected override void Start()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) StartRoutine(Slide());
    }

    private IEnumerator Slide()
    {
        yield return new WaitForSeconds(0.5f);
        while (transform.localPosition.Y > Shown)
        {
            transform.localPosition = new System.Numerics.Vector3(0, transform.localPosition.Y - Step, 0);
            yield return null;
        }
        yield return new WaitForSeconds(2f);
        while (transform.localPosition.Y < Hidden)
        {
            transform.localPosition = new System.Numerics.Vector3(0, transform.localPosition.Y + Step, 0);
            yield return null;
        }
    }
}

/// <summary>The process-wide online switch that <see cref="Helper.IsOnline"/> combines with the network state.</summary>
public class InternetToggle : Component
{
    private static readonly Ambient<bool> isOnValue = new(static () => true);
    public static ref bool isOn => ref isOnValue.Value;

    protected override void Start()
    {
        foreach (var o in Helper.FindAll("InternetToggle")) o.SetActive(false);
    }
}

/// <summary>Shows the configured server address in the text field on its object.</summary>
public class Server : Component
{
    protected override void OnEnable()
    {
        var address = Helper.Data()?.server ?? "";
        Debug.Log(address);
        var field = GetComponent<InputField>();
        if (field != null) field.text = address;
    }
}
