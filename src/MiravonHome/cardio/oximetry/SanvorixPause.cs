using System.Collections;

namespace MiravonHome.Cardio;

/// <summary>The pause panel's handlers of an oximetry run: go on, start again, or leave with the result so far.</summary>
public class SanvorixPause : Component
{
    public const string ObjectName = "PausePanel";

    private static O2RingPage? Page => Helper.Find(O2RingPage.ObjectName)?.GetComponent<O2RingPage>();

    public void Resume()
    {
        if (Page is { } page) page.isPaused = false;
        Helper.Find(ObjectName)?.SetActive(false);
    }

    public void Restart()
    {
        // The ring is checked again on the first-request panel; the watch starts again with the run.
        OximetryPanels.Monitor?.StopMonitoring();
        if (Page is { } page)
        {
            page.isPaused = false;
            page.Restart();
        }
        if (Helper.Find(EffortFeedback.FatigueSelectionName)?.GetComponent<EffortFeedback>() is { } fatigue)
        {
            fatigue.o2RingPage ??= Page;
            fatigue.ResetForRestart();
        }
        Helper.Find(ObjectName)?.SetActive(false);
    }

    /// <summary>Leaves the run: its result so far is queued and the triage panel takes the screen; the pause panel
    /// stays shown, so the run stays paused.</summary>
    public void Exit()
    {
        OximetryPanels.Monitor?.StopMonitoring();
        StartRoutine(Leave());
        Triage.ShowDuringExercise();
    }

    private static IEnumerator Leave()
    {
        if (Page is { } page)
        {
            page.isPaused = true;
            page.CreateResultSequence();
        }
        yield return new WaitForSecondsRealtime(1);
    }
}
