/*
 * Tracks the tools at hand and, in WriteChanges, takes out of the session the activities that need
 * a missing one. OnEnable starts from the tools the activities use; DisableTool and EnableTool
 * change that list, then use activitiesAvailable to lock or unlock the start button and move the
 * pop-up.
 */
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>Keeps the tools the patient has at hand and takes the activities that need a missing one out of the session.</summary>
public class RemoveToolCtrl : Component
{
    public Button? startProgramButton;
    public PopUp? popUp;
    public List<Activity.Tools> currentAvailableTools = new();

    private static List<Activity> Activities => Base.instance?.activityMgr?.activities ?? new List<Activity>();

    protected override void OnEnable()
    {
        currentAvailableTools = new List<Activity.Tools>();
        foreach (var a in Activities)
            foreach (var t in a.tools)
                if (!currentAvailableTools.Contains(t)) currentAvailableTools.Add(t);
    }

    public void DisableTool(Activity.Tools.Type type)
    {
        // The new object only stands for the listed one, so the match rests on Tools comparing by
        // value.
        currentAvailableTools.Remove(new Activity.Tools(type));
        if (activitiesAvailable() > 0) return;
        if (startProgramButton != null) startProgramButton.interactable = false;
        if (popUp != null) StartRoutine(popUp.popUp());
    }

    public void EnableTool(Activity.Tools.Type type)
    {
        currentAvailableTools.Add(new Activity.Tools(type));
        if (activitiesAvailable() <= 0) return;
        if (popUp != null) StartRoutine(popUp.comeDown());
        if (startProgramButton != null) startProgramButton.interactable = true;
    }

    /// <summary>
    /// A score rather than a count of activities: one with no tools, or only NONE, adds 1, and
    /// another adds 1 per available tool it uses, so two matching tools add 2. The callers here
    /// only compare it with zero.
    /// </summary>
    public int activitiesAvailable() =>
        Activities.Sum(a => a.tools.All(t => t.type == Activity.Tools.Type.NONE) ? 1 : currentAvailableTools.Count(t => a.tools.Contains(t)));

    public void WriteChanges()
    {
        PatientSession.notToolIndex = new List<int>();
        var activities = Activities;
        // Going backwards keeps i equal to the position before any removal. Taking out activities
        // 1 and 3 therefore records 3, then 1.
        for (int i = activities.Count - 1; i >= 0; i--)
        {
            if (activities[i].tools.All(t => currentAvailableTools.Contains(t))) continue;
            activities.RemoveAt(i);
            PatientSession.notToolIndex.Add(i);
        }
        if (activities.Count == 0)
            MainScene.LoadHome((User.from ?? "").StartsWith("Dashboard", StringComparison.Ordinal) ? "Dashboard" : "Patient");
    }

    public void WriteChanges(List<int> list) => WriteChanges();

    public List<int> ExIndexesFromTools(List<int> list) =>
        Activities.Select((a, i) => (a, i)).Where(p => p.a.tools.All(t => currentAvailableTools.Contains(t))).Select(p => p.i).ToList();
}
