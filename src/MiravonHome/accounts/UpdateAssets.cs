using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The patient home's update progress: starts a full refresh when the patient arrives at the home directly, and while
/// the download queue runs shows the translation of "UPDATING" with a counter and a progress bar and keeps the home's
/// start button unusable. Sits on "UpdateAssets" beside that object's content updater.
/// </summary>
public class UpdateAssets : Component
{
    public static readonly Color DisabledStart = Color.FromBytes(118, 131, 173);

    /// <summary>Set by the start-up routing after it resumed a stored patient: the block image stays at the start.</summary>
    private static readonly Ambient<bool> toEvalValue = new();
    public static ref bool toEval => ref toEvalValue.Value;

    public Text? Text;
    /// <summary>The bar object: its parent's parent is the start button; its first child's first child is the fill.</summary>
    public Image? DownloadBar;

    protected override void Start()
    {
        var fill = Fill();
        if (fill != null) fill.fillAmount = 0;
        if (string.IsNullOrEmpty(User.from))
        {
            if (Application.internetReachability != NetworkReachability.NotReachable)
                GetComponent<AssetsUpdater>()?.UpdateTranslation(Helper.CurrentLocale(), null, true);
            if (toEval) return;
        }
        BlockImage()?.SetActive(false);
    }

    protected override void Update()
    {
        if (!DownloadManager.is_running)
        {
            if (Text != null) Text.alignment = TextAnchor.MiddleCenter;
            DownloadBar?.gameObject.SetActive(false);
            BlockImage()?.SetActive(false);
            return;
        }
        DownloadBar?.gameObject.SetActive(true);
        if (Text != null)
        {
            Text.text = I18nMgr.instance._("UPDATING") + "  (" + DownloadManager.current + "/" + DownloadManager.total_n + ")";
            Text.alignment = TextAnchor.UpperCenter;
        }
        var start = DownloadBar?.transform.parent?.parent?.gameObject;
        if (start != null)
        {
            var button = start.GetComponent<Button>();
            if (button != null) button.interactable = false;
            start.GetComponent<StandardButton>()?.OverrideDisabledColor(DisabledStart);
        }
        var fill = Fill();
        if (fill != null && DownloadManager.currentRequest is { } request) fill.fillAmount = request.downloadProgress;
    }

    private GameObject? BlockImage() =>
        transform.Children.FirstOrDefault(c => c.gameObject.name == "BlockImage")?.gameObject;

    private Image? Fill()
    {
        var bar = DownloadBar?.transform;
        if (bar == null || bar.Children.Count == 0 || bar.Children[0].Children.Count == 0) return null;
        return bar.Children[0].Children[0].gameObject.GetComponent<Image>();
    }
}
