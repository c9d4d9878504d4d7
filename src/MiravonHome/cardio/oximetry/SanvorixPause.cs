using System.Collections;

namespace MiravonHome.Cardio;

/// <summary>The pause panel's handlers of an oximetry run: go on, start again, or leave with the result so far.</summary>
public class SanvorixPause : Component
{
    public const string ObjectName = "PausePanel";

    private static O2RingPage? Page => Helper.Find(O2RingPage.ObjectName)?.GetComponent<O2RingPage>();

    public void Resume() => Helper.Find(ObjectName)?.SetActive(false);

    public void Restart()
    {
        // The ring is checked again on the first-request panel; the watch starts again with the run.
        OximetryPanels.Monitor?.StopMonitoring();
        Page?.Restart();
        Helper.Find(ObjectName)?.SetActive(false);
    }

    public void Exit()
    {
        OximetryPanels.Monitor?.StopMonitoring();
        StartRoutine(Leave());
        Triage.ShowDuringExercise();
    }

    private static IEnumerator Leave()
    {
        yield return new WaitForSecondsRealtime(1);
    }
}
