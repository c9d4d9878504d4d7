namespace MiravonHome.ExerciseScreens;

/// <summary>The sums of the session timeline: planned times in whole minutes and exercise groups.</summary>
public static class SessionMinutes
{
    /// <summary>Seconds to minutes, a half to the even neighbour.</summary>
    public static int Minutes(float seconds) => (int)Math.Round(seconds / 60f, MidpointRounding.ToEven);

    /// <summary>The groups of a run of activities: one at the first activity and at each change of group.</summary>
    public static int Groups(IEnumerable<Activity> activities)
    {
        int count = 0;
        int? last = null;
        foreach (var a in activities)
        {
            if (last == null || a.group != last) count++;
            last = a.group;
        }
        return count;
    }

    /// <summary>The tools of all activities, each type once, in order of first appearance.</summary>
    public static List<Activity.Tools> AllTools(IEnumerable<Activity> activities)
    {
        var list = new List<Activity.Tools>();
        foreach (var a in activities)
            foreach (var t in a.tools)
                if (!list.Contains(t)) list.Add(t);
        return list;
    }

    /// <summary>The minutes of the activities all of whose tools are in <paramref name="availableTools"/>, logged as the timeline logs them.</summary>
    public static int Duration(IEnumerable<Activity> activities, List<Activity.Tools> availableTools)
    {
        float sum = 0;
        foreach (var a in activities)
        {
            if (a.tools.All(availableTools.Contains))
            {
                sum += a.time;
                Debug.Log("timeline: " + a.time);
            }
            else Debug.Log("timeline: excluded");
        }
        int minutes = Minutes(sum);
        Debug.Log("timeline total: " + minutes);
        return minutes;
    }

    public static List<Activity> Activities => Base.instance?.activityMgr?.activities ?? new List<Activity>();
}
