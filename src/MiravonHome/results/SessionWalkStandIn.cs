namespace MiravonHome.Results;

/// <summary>
/// The two steps of the session runner's walk that the result pages call, for as long as the runner has no walk of
/// its own: instance methods of <see cref="ActivityMgr"/> with these names take precedence over these.
/// </summary>
public static class SessionWalkStandIn
{
    /// <summary>The current exercise is the session's last one.</summary>
    public static bool EndedSequences(this ActivityMgr runner) => runner.currActGroupIndex >= runner.numberOfActivities - 1;

    /// <summary>With no activity left, shows the session recap; otherwise the walk is the runner's.</summary>
    public static void nextSequence(this ActivityMgr runner)
    {
        Debug.Log("nextSequence");
        runner.currSetIndex = 0;
        if (runner.currActIndex + 1 >= runner.activities.Count)
            Base.instance?.guiMgr.showPageOfMenu(SessionRecapPage.PageId, ActivityMgr.MenuId);
        else Debug.LogWarning("The runner has no walk to the next sequence yet");
    }

    /// <summary>The runner's step to the next activity; with none left, the way to the session recap.</summary>
    public static void goToNextActivity(this ActivityMgr runner)
    {
        Debug.Log("goToNextActivity");
        if (runner.currActIndex + 1 >= runner.activities.Count) runner.nextSequence();
        else runner.currActIndex++;
    }
}
