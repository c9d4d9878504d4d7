using Platform.WebView;

namespace MiravonHome.Contact;

/// <summary>
/// Opens the patient's online survey (<see cref="User.survey"/>) full screen with fixed settings and logs what the
/// page reports. It opens only from the home's survey control, never by itself: offline, without an address, or
/// with an address that isn't https (or this machine's) nothing opens.
/// </summary>
public class WebView : Component
{
    public static readonly WebViewSettings Settings = new()
    {
        ClearCookies = true,
        ClearCache = true,
        FullScreen = true,
        Orientation = "",
        NavigationBarVisible = true,
        NavigationBarColor = "#0048EA",
        BackgroundColor = "#FFFFFF",
        BackButton = true,
        ForwardButton = true,
        CloseButton = true,
        MultipleWindows = true,
        Title = "Miravon Survey",
        CustomSchemes = new[] { "USER_CUSTOM_SCHEME" },
    };

    /// <summary>The text of the survey window's bar.</summary>
    public const string CaptionKey = "SURVEY_PAGE_TITLE";

    protected override void Awake() => Debug.Log("[WebView] Awake");

    protected override void Start() => StartRoutine(Started());

    private System.Collections.IEnumerator Started()
    {
        Debug.Log("[WebView] Start - attendo 1 secondo");
        yield return new WaitForSeconds(1);
        Debug.Log("[WebView] Chiamo ShowUrlFullScreen");
    }

    /// <summary>Whether a survey address is there to open.</summary>
    public static bool HasSurvey() => !string.IsNullOrWhiteSpace(User.survey);

    /// <summary>
    /// Whether <paramref name="address"/> may be opened: an absolute https address, or an http one to this machine
    /// (a local clinic server). Anything else (another scheme, a plain http site, a relative text) is refused.
    /// </summary>
    public static bool Allowed(string address) => MiravonHome.WebKit.AddressRule.MayOpen(address);

    /// <summary>Opens the survey page; true when it was handed to the web view.</summary>
    public bool ShowUrlFullScreen()
    {
        var address = User.survey ?? "";
        Debug.Log("[WebView] Dentro ShowUrlFullScreen " + address);
        if (!Helper.IsOnline()) return false;
        if (!HasSurvey()) return false;
        if (!Allowed(address))
        {
            Debug.LogWarning("[WebView] Address refused, not https: " + address);
            return false;
        }
        var engine = WebViewHost.Engine;
        // The page is asked for in the program's language (a page that has it answers in it); the bar speaks it too,
        // the window keeps its fixed title.
        var caption = I18nMgr.instance._(CaptionKey);
        engine.Open(address.Trim(), Settings with
        {
            Languages = new[] { Helper.CurrentLocale() },
            Caption = caption == CaptionKey ? Settings.Title : caption,
        }, OnCallback);
        Debug.Log("[WebView] Page requested from the " + engine.Name + ": " + address.Trim());
        return true;
    }

    public void OnCallback(string kind, string data, string? error)
    {
        Debug.Log(string.Format("[WebView] Callback: {0}, data: {1}", kind, data));
        if (!string.IsNullOrEmpty(error)) Debug.LogError(string.Format("[WebView] ERRORE: {0}", error));
    }
}
