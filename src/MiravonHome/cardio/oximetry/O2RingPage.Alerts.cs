/*
 * Shows the run's alerts on an intensity panel and a saturation panel. Alert gets its type from a
 * phase change, a low saturation sample or the level 2 countdown, writes the words and picks a
 * clip. PrepareVideo then loads and prepares that clip over several frames and slides the panel in
 * only once the clip can play. Where there is no clip, or it fails, the panel comes with its still
 * picture instead. Alert reads level2Warning, so the flag has to be set before the call.
 */
using System.Collections;

namespace MiravonHome.Cardio;

public partial class O2RingPage
{
    public const string IntensityPanelName = OximetryPanels.IntensityPanelName;
    public const string SaturationPanelName = AlertPanel.SaturationPanelName;
    public const string IncreaseText = "Aumenta l'intensitá";
    public const string DecreaseText = "Diminuisci l'intensitá";
    public const string CheckOximeterText = "Controlla il pulsossimetro e l'intensitá";
    public const string OximeterClip = "pulsossimetro-on";
    public const string IncreaseKey = "OXI_INCREASE_INTENSITY", DecreaseKey = "OXI_DECREASE_INTENSITY", CheckOximeterKey = "OXI_CHECK_OXIMETER";

    /// <summary>
    /// An alert's words in capitals, in the patient's language: a patient whose saturation falls must read what to do.
    /// The Italian words stand where the texts have no translation of the key.
    /// </summary>
    public static string AlertText(string key, string italian)
    {
        // A lookup that gives back the key itself is taken as a missing translation; without this
        // test the patient would read the bare key in capitals.
        var text = I18nMgr.instance._(key);
        return Platform.Ui.TextCase.Upper(text == key ? italian : text);
    }

    /// <summary>Shows the alert of that type: "increaseIntensity", "decreaseIntensity" or "satuAlert".</summary>
    public void Alert(string type)
    {
        string tool = OximetryTool.OfSession();
        string direction;
        switch (type)
        {
            case "increaseIntensity":
                if (intensityText != null) intensityText.text = AlertText(IncreaseKey, IncreaseText);
                direction = "up";
                break;
            case "decreaseIntensity":
                if (intensityText != null) intensityText.text = AlertText(DecreaseKey, DecreaseText);
                direction = "down";
                break;
            case "satuAlert":
                if (saturationText != null) saturationText.text = level2Warning ? AlertText(DecreaseKey, DecreaseText) : AlertText(CheckOximeterKey, CheckOximeterText);
                if (!level2Warning)
                {
                    // Level 1 plays the oximeter clip on the saturation panel. Both saturation
                    // branches return here, because the code after the switch works on the
                    // intensity panel.
                    StartRoutine(PrepareVideo(OximeterClip, SaturationPanelName, false));
                    return;
                }
                var panel = Helper.Find(SaturationPanelName);
                var player = panel?.GetComponentInChildren<VideoPlayer>(true);
                if (player != null)
                {
                    // Level 2 shows words only: the level 1 clip is stopped and taken off the
                    // player, or it would go on showing the oximeter beside the text about
                    // lowering the intensity.
                    player.Stop();
                    player.clip = null;
                }
                SlideIn(panel);
                return;
            default:
                Debug.Log("No panel found with the name " + type);
                direction = "up";
                break;
        }
        string clip = SelectVideoName(tool, direction);
        // "none" means there is no clip for this tool and direction, so the panel slides in at
        // once with its still picture and no routine is started.
        if (clip != "none")
        {
            StartRoutine(PrepareVideo(clip, IntensityPanelName, false));
            return;
        }
        var intensity = Helper.Find(IntensityPanelName);
        SlideIn(intensity);
        ShowStill(intensity);
    }

    public void SlideOutIntensityPanel() => Helper.Find(IntensityPanelName)?.GetComponent<AlertPanel>()?.SlideOut();

    public void SlideOutSaturationPanel() => Helper.Find(SaturationPanelName)?.GetComponent<AlertPanel>()?.SlideOut();

    private static void SlideIn(GameObject? panel)
    {
        var alert = panel?.GetComponent<AlertPanel>();
        if (alert == null)
        {
            Debug.LogError("No alert panel " + (panel?.name ?? "") + " to slide in");
            return;
        }
        alert.SlideIn();
    }

    /// <summary>The still picture of a panel in place of a clip.</summary>
    private static void ShowStill(GameObject? panel)
    {
        if (panel == null) return;
        var still = panel.transform.Find("OverImage");
        if (still != null) still.gameObject.SetActive(true);
    }

    private static void HideStill(GameObject? panel)
    {
        var still = panel?.transform.Find("OverImage");
        if (still != null) still.gameObject.SetActive(false);
    }

    /// <summary>Loads a packaged clip on a panel's video player and plays it; unless preloading, slides the panel in.</summary>
    public IEnumerator PrepareVideo(string videoName, string panelName, bool isPreload)
    {
        var panel = Helper.Find(panelName);
        // The search includes inactive children, so the player is found while its panel is still
        // hidden.
        var player = panel?.GetComponentInChildren<VideoPlayer>(true);
        var request = VideoResources.LoadAsync("SanvorixVideos/" + videoName);
        while (!request.isDone) yield return null;
        var clip = request.asset;
        if (clip == null || player == null)
        {
            // The missing clip is reported first, so when both clip and player are missing only
            // the clip is logged.
            if (clip == null) Debug.LogError("Clip " + videoName + " is null");
            else Debug.LogError("No video player on the panel " + panelName);
            // The alert still reaches the patient: its still picture takes the clip's place.
            if (!isPreload)
            {
                ShowStill(panel);
                SlideIn(panel);
            }
            yield break;
        }
        player.clip = clip;
        bool failed = false;
        void OnError(VideoPlayer _, string message) => failed = true;
        // The handler is attached before Prepare so that an early error is not missed. The wait
        // below ends on success or on error; with isPrepared alone, a broken clip would keep the
        // routine waiting and the alert would not appear.
        player.errorReceived += OnError;
        player.Prepare();
        while (!player.isPrepared && !failed) yield return null;
        player.errorReceived -= OnError;
        if (failed)
        {
            Debug.LogError("Clip " + videoName + " could not be prepared");
            if (!isPreload)
            {
                ShowStill(panel);
                SlideIn(panel);
            }
            yield break;
        }
        // The still picture goes only now that the clip is ready, so a failed load or preparation
        // leaves it in place.
        HideStill(panel);
        player.gameObject.SetActive(false);
        player.gameObject.SetActive(true);
        player.Play();
        // A preload runs the same steps, Play included, but leaves the panel where it is.
        if (!isPreload) SlideIn(panel);
    }
}
