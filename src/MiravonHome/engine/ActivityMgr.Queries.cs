namespace MiravonHome.Engine;

/// <summary>Where the session stands: read-only queries computed on each call from the list and the indexes.</summary>
public partial class ActivityMgr
{
    private Activity? At(int index) => activities != null && index >= 0 && index < activities.Count ? activities[index] : null;

    private Activity? Referenced(int group) =>
        activitiesRef != null && group >= 0 && group < activitiesRef.Count ? At(activitiesRef[group]) : null;

    /// <summary>The activity at <see cref="currActIndex"/>; none before the first activity or outside the list.</summary>
    public Activity? currActivity => At(currActIndex);

    /// <summary>The activity at <see cref="currActIndex"/> for the calibration texts.</summary>
    public Activity? currActivityCalib => At(currActIndex);

    public Activity? prevActivity => currActIndex > 0 ? At(currActIndex - 1) : null;

    public Activity? nextActivity => activities != null && currActIndex < activities.Count - 1 ? At(currActIndex + 1) : null;

    private string SideOf(Activity? a) => trunkOnly ? "" : a?.side == Activity.Side.LEFT ? "left" : "right";

    /// <summary>"left" or "right" (any other side included); empty in a trunk-only session.</summary>
    public string currSide => SideOf(currActivity);

    public string currSideCalib => SideOf(currActivityCalib);

    public Activity? prevReferencedAct =>
        currActIndex >= 0 && activitiesRef.Count > 0 && currActGroupIndex > 0 ? Referenced(currActGroupIndex - 1) : null;

    public Activity? currReferencedAct => currActIndex >= 0 && activities.Count > 0 ? Referenced(currActGroupIndex) : null;

    public Activity? nextReferencedAct =>
        currActIndex >= 0 && activities.Count > 0 && currActGroupIndex < numberOfActivities - 1 ? Referenced(currActGroupIndex + 1) : null;

    /// <summary>The number of groups: each activity whose group differs from its predecessor's opens one.</summary>
    public int numberOfActivities
    {
        get
        {
            int n = 0;
            for (int i = 0; i < activities.Count; i++)
                if (i == 0 || activities[i].group != activities[i - 1].group) n++;
            return n;
        }
    }

    public int currGroup => currActivity?.group ?? 0;

    /// <summary>The prescription groups of the whole session, skipped ones included: the last activity's sorting value + 1.</summary>
    public int totalActInSession => activities.Count > 0 ? activities[^1].realGroup + 1 : 0;

    public int totalSets => Math.Max(1, currActivitySets);

    public int currActivitySets
    {
        get
        {
            int max = 0;
            foreach (var a in currentGroupActivities) max = Math.Max(max, a.sets);
            return max;
        }
    }

    public int currActivitySet => currActivity?.sets ?? 0;

    /// <summary>
    /// The 1-based position of the current activity among the activities of its group done on the same side, in list
    /// order; 0 when there is no current activity.
    /// </summary>
    public int currSet
    {
        get
        {
            var current = currActivity;
            if (current == null) return 0;
            int n = 0;
            foreach (var a in activities)
            {
                if (a.group != current.group || a.side != current.side) continue;
                n++;
                if (ReferenceEquals(a, current)) return n;
            }
            return 0;
        }
    }

    public List<Activity> currentGroupActivities
    {
        get
        {
            var current = currActivity;
            return current == null ? new List<Activity>() : activities.Where(a => a.group == current.group).ToList();
        }
    }

    /// <summary>Some activity of the current group has another side than the one before it.</summary>
    public bool isBilateral
    {
        get
        {
            var group = currentGroupActivities;
            for (int i = 1; i < group.Count; i++)
                if (group[i].side != group[i - 1].side) return true;
            return false;
        }
    }

    public List<List<Activity.Tools>> sessionTools => activities.Select(a => a.tools).ToList();
}
