using System.Collections;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The panel before an oximetry run: once the session is known it tells the patient to get on the session's tool,
/// with the tool's clip (or a still picture), and then lets the start button lead on to the run.
/// </summary>
public class PreWorkoutPanel : Component
{
    public const string ObjectName = "PreWorkoutPanel";
    public const string StartButtonName = "SkipButton";
    public const string SecondLineKey = "OXI_START_WHEN_READY";

    /// <summary>The panel's title in the patient's language: what to do with the tool, then how to start.</summary>
    public static string Title(string firstKey) => I18nMgr.instance._(firstKey) + "\n" + I18nMgr.instance._(SecondLineKey);

    public VideoPlayer? videoPlayer;
    public Text? title;
    public Button? skipButton;

    /// <summary>The first line of the title and the clip for each tool; no first line keeps the panel's own text.</summary>
    public static (string? firstKey, string clip) ForTool(string tool) => tool switch
    {
        "TREADMILL" => ("OXI_START_TREADMILL", "tapis-ex"),
        "CYCLE_ERGOMETER" => (null, "none"),
        "EXERCISE_BIKE" => ("OXI_START_EXERCISE_BIKE", "cyclette-ex"),
        "HAND_PEDAL" => ("OXI_START_HAND_PEDAL", "manovella-ex"),
        "FOOT_PEDAL" => ("OXI_START_FOOT_PEDAL", "pedivella-ex"),
        _ => ("OXI_TIME_TO_START", "none"),
    };

    protected override void OnEnable()
    {
        if (skipButton != null) skipButton.interactable = false;
        ScreenKit.Deep(gameObject, "FadeOut")?.SetActive(true);
        StartRoutine(Prepare());
    }

    private IEnumerator Prepare()
    {
        while (string.IsNullOrEmpty(User.currPlan)) yield return null;
        string tool = OximetryTool.OfSession();
        Debug.Log("Tool is " + tool);
        var (firstLine, clip) = ForTool(tool);
        if (firstLine != null && title != null) title.text = Title(firstLine);
        OximetryArt.ShowTool(gameObject, tool);
        var overImage = ScreenKit.Deep(gameObject, "OverImage");
        if (clip != "none")
        {
            var request = VideoResources.LoadAsync("SanvorixVideos/" + clip);
            while (!request.isDone) yield return null;
            var loaded = request.asset;
            if (loaded != null && videoPlayer != null)
            {
                overImage?.SetActive(false);
                videoPlayer.gameObject.SetActive(true);
                bool failed = false;
                void Failed(VideoPlayer p, string message) => failed = true;
                videoPlayer.errorReceived += Failed;
                videoPlayer.clip = loaded;
                videoPlayer.Prepare();
                while (!videoPlayer.isPrepared && !failed) yield return null;
                videoPlayer.errorReceived -= Failed;
                if (failed)
                {
                    // A clip that does not play must not keep the patient from starting.
                    Debug.LogError("Clip " + clip + " can't be played");
                    videoPlayer.gameObject.SetActive(false);
                    overImage?.SetActive(true);
                }
                else
                {
                    videoPlayer.Play();
                    yield return new WaitForSeconds(0.5f);
                }
            }
            else
            {
                Debug.LogWarning("Clip " + clip + " is null");
                // The tool's still picture rather than an empty frame.
                overImage?.SetActive(true);
            }
        }
        else overImage?.SetActive(true);
        var start = GameObject.FindAll(StartButtonName).FirstOrDefault(o => o.activeInHierarchy)?.GetComponent<Button>();
        if (start != null) start.interactable = true;
    }

    /// <summary>The start button: the run's page takes the screen from the panels.</summary>
    public void StartRun()
    {
        Helper.Find(FirstRequestPanel.ObjectName)?.SetActive(false);
        gameObject.SetActive(false);
        Helper.Find(O2RingPage.ObjectName)?.SetActive(true);
        OximetryPanels.Monitor?.MonitorData();
    }
}
