namespace MiravonHome.Contact;

/// <summary>
/// The home's survey entry: shown while the patient has a survey address (it may come with a sign-in after the home
/// is built, or go with the next one); a tap opens the survey through <see cref="WebView"/>.
/// </summary>
public class SurveyControl : Component
{
    public GameObject? button;
    public WebView? view;
    private bool? shown;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        bool now = WebView.HasSurvey();
        if (now == shown) return;
        shown = now;
        button?.SetActive(now);
    }

    public void OnClick() => view?.ShowUrlFullScreen();

    /// <summary>Makes <paramref name="entry"/> (a button beside <paramref name="holderParent"/>'s other entries) the survey control.</summary>
    public static SurveyControl Attach(GameObject holderParent, GameObject entry)
    {
        var holder = new GameObject("SurveyControl");
        holder.transform.SetParent(holderParent.transform, false);
        var control = holder.AddComponent<SurveyControl>();
        control.button = entry;
        control.view = new GameObject("WebView").AddComponent<WebView>();
        entry.GetComponent<Platform.Ui.Button>()!.onClick.AddListener(control.OnClick);
        control.Refresh();
        return control;
    }
}
