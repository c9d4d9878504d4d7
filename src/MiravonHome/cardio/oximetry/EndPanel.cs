using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The panel after an oximetry run: the run's planned minutes, the lowest and highest heart rate, the average and
/// the lowest saturation; its done button clears the current session and returns to the patient home after a fade.
/// </summary>
public class EndPanel : Component
{
    public const string ObjectName = "EndPanel";
    public const string FadeName = "FadeInImg";
    /// <summary>What the card shows, inside the box that holds its place: it slides up into the box as the panel opens.</summary>
    public const string SlideName = "EndCardSlide";
    /// <summary>How far below its place the card starts, more than the tallest canvas, so it comes from under the window's edge.</summary>
    public const float EntryDrop = 2560;
    public const float EntrySeconds = 0.4f;

    public Text? timeText;
    public Text? BPMmin;
    public Text? BPMmax;
    public Text? satAverage;
    public Text? satMin;

    public Transform? slide;

    // Seconds since the card began to slide in; negative while it rests.
    private float entering = -1;

    protected override void OnEnable()
    {
        if (slide == null) return;
        slide.localPosition = new System.Numerics.Vector3(0, -EntryDrop, 0);
        entering = 0;
    }

    protected override void Update()
    {
        if (entering < 0 || slide == null) return;
        entering += Time.unscaledDeltaTime;
        float k = Math.Clamp(entering / EntrySeconds, 0, 1);
        // Eased out: fast from below, settling into its place. The box keeps the place for the window's shape, so a
        // window turned meanwhile changes where the card lands, not how it comes.
        float left = (1 - k) * (1 - k) * (1 - k);
        slide.localPosition = new System.Numerics.Vector3(0, -EntryDrop * left, 0);
        if (k >= 1) entering = -1;
    }

    public void ExerciseEndPanel(int bpmA, int bpmM, int satA, int satM, int exerciseTime)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (timeText != null) timeText.text = N(exerciseTime / 60) + " min";
        if (BPMmin != null) BPMmin.text = N(bpmA) + " BPM";
        if (BPMmax != null) BPMmax.text = N(bpmM) + " BPM";
        if (satAverage != null) satAverage.text = N(satA) + " %";
        if (satMin != null) satMin.text = N(satM) + " %";
        gameObject.SetActive(true);
        // The run is over: a ring taken off now is no lost sensor.
        OximetryPanels.Monitor?.StopMonitoring();
        var done = DoneButton();
        if (done != null) done.interactable = false;
        StartRoutine(AllowDone());
    }

    private Button? DoneButton() => transform.Find("Bottom")?.Find("DoneButton")?.GetComponent<Button>();

    private GameObject? Fade() => transform.parent?.Find(FadeName)?.gameObject;

    private IEnumerator AllowDone()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        var done = DoneButton();
        if (done != null) done.interactable = true;
        Fade()?.SetActive(false);
    }

    /// <summary>The done button.</summary>
    public void ReturnHome()
    {
        // One way home: a second press must not load the scene twice.
        var done = DoneButton();
        if (done != null) done.interactable = false;
        var fade = Fade();
        fade?.SetActive(true);
        User.currPlan = null;
        if (fade?.GetComponent<FadeIn>() is { } fadeIn)
        {
            fadeIn.currAlpha = 0;
            fadeIn.timer = 0;
            fadeIn.StartFadeIn();
        }
        StartRoutine(GoHome());
    }

    private static IEnumerator GoHome()
    {
        yield return new WaitForSecondsRealtime(1);
        MainScene.LoadHome("Patient");
    }
}
