using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The home's survey button: shown while the patient has a survey address; the welcome text then ends before it.
/// A tap opens the survey through <see cref="WebView"/>.
/// </summary>
public class SurveyControl : Component
{
    public RectTransform? nameBox;
    public GameObject? button;
    public WebView? view;
    private Vector2 nameAnchor, nameOffset;
    private bool? shown;

    protected override void Awake()
    {
        if (nameBox == null) return;
        nameAnchor = nameBox.anchorMax;
        nameOffset = nameBox.offsetMax;
    }

    // The address may come with a sign-in after the home is built, or go with the next one.
    protected override void Update() => Refresh();

    public void Refresh()
    {
        bool now = WebView.HasSurvey();
        if (now == shown) return;
        shown = now;
        button?.SetActive(now);
        if (nameBox == null || button == null) return;
        if (now)
        {
            nameBox.anchorMax = new Vector2(1, nameAnchor.Y);
            nameBox.offsetMax = new Vector2(RectTransform.Of(button).offsetMin.X - 24, nameOffset.Y);
        }
        else
        {
            nameBox.anchorMax = nameAnchor;
            nameBox.offsetMax = nameOffset;
        }
    }

    public void OnClick() => view?.ShowUrlFullScreen();

    /// <summary>The button in <paramref name="header"/>, at the right beside the microphone.</summary>
    public static SurveyControl Build(GameObject header, Text welcome)
    {
        var pill = UiFactory.Card(header, "SurveyButton", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-1232, -48), new Vector2(-748, 48), Theme.mainColor, 48);
        var button = pill.AddComponent<Button>();
        button.targetGraphic = pill.GetComponent<Image>();
        var label = UiText.Label(pill, "SurveyButtonText", "SURVEY_OPEN", 32, Contrast.TextOn(Theme.mainColor), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        label.fontStyle = FontStyle.Bold;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 28;
        label.resizeTextMaxSize = 32;
        var holder = new GameObject("SurveyControl");
        holder.transform.SetParent(header.transform, false);
        var control = holder.AddComponent<SurveyControl>();
        control.nameBox = welcome.rectTransform;
        control.button = pill;
        control.nameAnchor = welcome.rectTransform.anchorMax;
        control.nameOffset = welcome.rectTransform.offsetMax;
        control.view = new GameObject("WebView").AddComponent<WebView>();
        button.onClick.AddListener(control.OnClick);
        return control;
    }
}
