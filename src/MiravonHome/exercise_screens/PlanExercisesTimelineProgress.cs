/*
 * Redraws the session strip at each enabling: the old circles are destroyed, a new one is made per
 * exercise group, and the texts and the bar are filled from the same totals. Remaining, the
 * activities from the current index on, feeds both the groups and the minutes left. Progress made
 * while the component stays enabled shows at the next enabling.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>The session strip: a circle per exercise group, the groups still to do marked, the groups and minutes left and the done bar.</summary>
public class PlanExercisesTimelineProgress : Component
{
    public Text? exercisesNum, minutesNum;
    public Transform? ExercisesCirclesRoot;
    public GameObject? ExercisesCircleTemplate;
    public RectTransform? ProgressiveBarFullRT, ProgressiveBarDoneRT;
    public List<GameObject>? DisabledExerciseFeedbacks;

    /// <summary>
    /// A missing manager or a negative index counts as 0, which leaves the whole session to do.
    /// </summary>
    private static int CurrentIndex => Math.Max(0, Base.instance?.activityMgr?.currActIndex ?? 0);
    private static IEnumerable<Activity> Remaining => SessionMinutes.Activities.Skip(CurrentIndex);

    protected override void OnEnable()
    {
        // Counting down keeps the lower indexes valid while children are removed.
        if (ExercisesCirclesRoot != null)
            for (int i = ExercisesCirclesRoot.childCount - 1; i >= 0; i--) Destroy(ExercisesCirclesRoot.GetChild(i).gameObject);
        DisabledExerciseFeedbacks ??= new List<GameObject>();
        DisabledExerciseFeedbacks.Clear();
        int total = RetriveExercises(), remaining = RetriveRemainExercises();
        if (exercisesNum != null) exercisesNum.text = remaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int minutes = RetriveRemainDuration();
        if (minutesNum != null) minutesNum.text = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < total && ExercisesCircleTemplate != null && ExercisesCirclesRoot != null; i++)
        {
            var circle = Instantiate(ExercisesCircleTemplate, ExercisesCirclesRoot);
            circle.SetActive(true);
            // The template needs at least three children, as children 1 and 2 are fetched without
            // a check.
            DisabledExerciseFeedbacks.Add(circle.transform.GetChild(1).gameObject);
            // With 5 groups and 2 left, i >= 3 marks the last two circles.
            circle.transform.GetChild(2).gameObject.SetActive(i >= total - remaining);
        }
        // With 5 groups, 2 left and a full width of 500, the done bar is 500 / 5 * 3 = 300 wide.
        if (ProgressiveBarFullRT != null && ProgressiveBarDoneRT != null)
        {
            // An empty session shows an empty bar.
            float width = total == 0 ? 0 : ProgressiveBarFullRT.rect.width / total * (total - remaining);
            ProgressiveBarDoneRT.sizeDelta = new Vector2(width, ProgressiveBarDoneRT.sizeDelta.Y);
        }
    }

    public int RetriveExercises() => SessionMinutes.Groups(SessionMinutes.Activities);

    public int RetriveRemainExercises() => SessionMinutes.Groups(Remaining);

    public int RetriveRemainDuration()
    {
        float sum = 0;
        foreach (var a in Remaining)
        {
            sum += a.time;
            Debug.Log("timeline " + a.time);
        }
        // The times are summed before the one conversion to whole minutes, so no rounding per
        // activity adds up.
        int minutes = SessionMinutes.Minutes(sum);
        Debug.Log("timeline total " + minutes);
        return minutes;
    }
}
