using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>
/// Runs the oximetry demo: opens the scene "main", scripts the simulated ring, and in "main" presses the panels'
/// buttons once they can be pressed and answers a rating nobody has answered within 8 s, so that a run goes on
/// without anyone at the tablet.
/// </summary>
public class OximetryDemoDriver : Component
{
    public const float AnswerAfter = 8;
    private bool scripted;
    /// <summary>Seconds of the run so far: written here on the main thread, read by the radio's thread.</summary>
    private double runSeconds;
    private float asking;

    protected override void Start() => Runtime.Current.Scenes.LoadSceneAsync(MiravonHome.ExerciseScreens.MainScene.Name);

    protected override void Update()
    {
        if (!scripted && SimulatedSensors.Radio?.Find<O2RingPeripheral>() is { } ring)
        {
            OximetryDemoScene.ScriptRing(ring, () => Volatile.Read(ref runSeconds));
            scripted = true;
        }
        var page = Helper.Find(O2RingPage.ObjectName)?.GetComponent<O2RingPage>();
        if (page == null) return;
        Volatile.Write(ref runSeconds, page.exerciseTime);
        var first = Helper.Find(FirstRequestPanel.ObjectName);
        // The first-request panel lies over the pre-workout one: that one is pressed once the first is gone.
        if (first != null && first.activeSelf) Press(first.GetComponent<FirstRequestPanel>()?.skipButton);
        else Press(Helper.Find(PreWorkoutPanel.ObjectName)?.GetComponent<PreWorkoutPanel>()?.skipButton);
        var effort = page.effortFeedback;
        if (effort == null || !effort.askingEffort || effort.isOptional || effort.feedbacknumbers.Count == 0 || !effort.feedbacknumbers[0].interactable)
        {
            asking = 0;
            return;
        }
        asking += Time.unscaledDeltaTime;
        if (asking < AnswerAfter || effort.anyButtonPressed) return;
        effort.SelectEffort(Math.Clamp((page.currentPhaseMinEffort + page.currentPhaseMaxEffort) / 2, 0, effort.feedbacknumbers.Count - 1));
    }

    private static void Press(Platform.Ui.Button? button)
    {
        if (button != null && button.gameObject.activeInHierarchy && button.interactable) button.onClick.Invoke();
    }
}
