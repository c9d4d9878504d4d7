/*
 * Prepares the jump page as a backdrop at start, then opens what the screen field asks for. All
 * children of the page but three are hidden first, and the first switch turns on either the trial
 * or the exercise phase. The second switch lays a modal or the sensor-lost panel over it. The
 * scene has to set jump, gui and screen before Start runs; without a jump page nothing happens.
 */
using MiravonHome.ExerciseScreens.Widgets;

namespace MiravonHome.Showcase.ExerciseScreens;

/// <summary>Opens the screen the development scene "SessionScreens" was asked for, over the jump page.</summary>
public class SessionScreensDriver : Component
{
    public JumpPage? jump;
    public string screen = "pause";
    public GUIMgr? gui;

    protected override void Start()
    {
        if (jump == null) return;
        jump.init();
        jump.gameObject.SetActive(true);
        foreach (var child in jump.transform.Children) child.gameObject.SetActive(child.gameObject.name is "Header" or "time" or "SkipExercise");
        if (jump.side != null) { jump.side.code = "LEFT_SIDE"; jump.side.Retranslate(); }
        switch (screen)
        {
            case "trial":
                jump.trial?.SetActive(true);
                jump.trialGraph?.init(new System.Numerics.Vector2(0, 120), 1500, 240, 0);
                jump.trialGraph?.Play();
                var points = JumpPage.RecordedJump;
                // Spreads the recorded points evenly up to 1500, counting from 1 so the last lands
                // exactly on the end: with 100 points the first is at 15. A recorded 0 is drawn at
                // 120, halfway up the 0 to 240 range.
                for (int i = 1; i <= points.Length; i++) jump.trialGraph?.AddPoint((float)(120 + 30 * points[i - 1]), 1500f / points.Length * i, 1);
                if (jump.trialGraph != null) jump.trialGraph.draw = true;
                jump.ShowTrialTitle("TRIAL_DONE");
                jump.countdownText?.transform.parent?.gameObject.SetActive(false);
                break;
            // Also taken for the modals and the sensor panel, which therefore appear over the
            // exercise phase.
            default:
                jump.exercise?.SetActive(true);
                jump.countdownExerciseText?.transform.parent?.gameObject.SetActive(false);
                var bar = JumpPage.BuildProgressBar(jump.exercise!);
                Platform.Ui.RectTransform.Of(bar).anchoredPosition = new System.Numerics.Vector2(300, 0);
                bar.transform.GetChild(0).gameObject.GetComponent<ProgressNumbers>()!.overallProgress = 50;
                jump.ShowTimer(12.45f);
                break;
        }
        // "jump" and "trial" match no case here, as the page itself is what they show.
        switch (screen)
        {
            case "pause": Open(PauseModal.Name); break;
            case "pain": Open(PainModal.Name); break;
            case "message": Open(ExerciseMessage.Name); break;
            case "sensor": SensorLostPanel.ForRunningActivity()?.SetActive(true); break;
        }
    }

    private void Open(string name) => gui?.showModal(name);
}
