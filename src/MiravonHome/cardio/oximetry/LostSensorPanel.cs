using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The panel shown when the oximeter is lost during a run: it shows the readings as they come back and lets the
/// patient continue once the ring is worn and reports both a pulse and a saturation, or leave with the result so far.
/// </summary>
public class LostSensorPanel : Component
{
    public const string ObjectName = "LostSensorPanel";

    public Text? HeartText;
    public Text? SaturationText;
    public Graphic? LoaderImageHeart;
    public Graphic? LoaderImageSaturation;
    public Button? ContinueButton;

    protected override void OnEnable()
    {
        LoaderImageHeart?.gameObject.SetActive(true);
        LoaderImageSaturation?.gameObject.SetActive(true);
        if (LoaderImageHeart != null) StartRoutine(OximetryArt.Spin(LoaderImageHeart));
        if (LoaderImageSaturation != null) StartRoutine(OximetryArt.Spin(LoaderImageSaturation));
        // Nothing else connects the oximeter again once it has dropped out.
        var registered = OximeterLink.Registered();
        if (registered != null && !OximeterLink.IsConnected(registered["sensor_address"].ToLowerInvariant()))
            StartRoutine(OximeterLink.Connect(this));
    }

    protected override void Update()
    {
        var ring = Helper.Find(O2Ring.ObjectName)?.GetComponent<O2Ring>();
        int pulse = ring?.PulseRate ?? 0, saturation = ring?.BloodOxygenLevel ?? 0;
        bool worn = ring?.IsWorn ?? false;
        if (HeartText != null) HeartText.text = pulse != 0 ? pulse.ToString(CultureInfo.InvariantCulture) : "";
        if (SaturationText != null) SaturationText.text = saturation != 0 ? saturation.ToString(CultureInfo.InvariantCulture) : "";
        if (worn)
        {
            if (pulse > 0) LoaderImageHeart?.gameObject.SetActive(false);
            if (saturation > 0) LoaderImageSaturation?.gameObject.SetActive(false);
            if (ContinueButton != null) ContinueButton.interactable = pulse > 0 && saturation > 0;
        }
        else
        {
            if (ContinueButton != null) ContinueButton.interactable = false;
            LoaderImageHeart?.gameObject.SetActive(true);
            LoaderImageSaturation?.gameObject.SetActive(true);
        }
    }

    private static O2RingPage? Page => Helper.Find(O2RingPage.ObjectName)?.GetComponent<O2RingPage>();

    /// <summary>The continue button.</summary>
    public void Resume()
    {
        if (Page is { } page) page.isPaused = false;
        gameObject.SetActive(false);
    }

    /// <summary>The leave button.</summary>
    public void GoBackToMain()
    {
        var page = Helper.Find(O2RingPage.ObjectName);
        if (page == null || !page.activeSelf)
        {
            MainScene.LoadHome("Patient");
            return;
        }
        OximetryPanels.Monitor?.StopMonitoring();
        if (page.GetComponent<O2RingPage>() is { } run)
        {
            run.isPaused = true;
            run.CreateResultSequence();
        }
        Triage.ShowDuringExercise();
        gameObject.SetActive(false);
    }
}
