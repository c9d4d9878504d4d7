/*
 * Tests the components that show a session's length and progress: the planned minutes, the
 * timeline and the progress strip. They read the activities of the running ActivityMgr, which
 * Session replaces with a list made for the test. Shown and Strip build a component on an inactive
 * object and then activate it, because the values are worked out on enabling. A test that changes
 * the activities afterwards therefore switches the object off and on again before it reads the
 * result.
 */
using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.Engine;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>The session's planned minutes, the strip of exercise groups and the marks of removed exercises.</summary>
public sealed class SessionTimelineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the activities
    /// or log lines of another.
    /// </summary>
    private readonly SessionRig rig = new();
    private readonly ActivityMgr run;

    public SessionTimelineTests() => run = rig.Start();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Changes the manager's existing list in place and names the activities E0, E1 and so on by
    /// position. Called without arguments it leaves an empty session.
    /// </summary>
    private void Session(params (float seconds, int group, Activity.Tools.Type[] tools)[] activities)
    {
        run.activities.Clear();
        foreach (var (seconds, group, tools) in activities)
        {
            var a = new ScoredExercise("E" + run.activities.Count, 50, seconds: seconds, group: group);
            a.tools = tools.Select(t => new Activity.Tools(t)).ToList();
            run.activities.Add(a);
        }
    }

    private static readonly Activity.Tools.Type[] None = Array.Empty<Activity.Tools.Type>();

    /// <summary>
    /// The object stays inactive until the Text and anything added by build are there, so the
    /// component finds them when it is enabled.
    /// </summary>
    private static T Shown<T>(Action<GameObject>? build = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Text>();
        build?.Invoke(go);
        var c = go.AddComponent<T>();
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Seconds are summed first and rounded once: 150 + 150 + 300 is 600 s, or 10 minutes, while
    /// rounding each activity would give 2 + 2 + 5 = 9. Halves go to the even number, so 2.5
    /// becomes 2, 3.5 becomes 4 and 1.5 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 150, 150, 300 }, "10")]
    [InlineData(new float[] { 150 }, "2")]
    [InlineData(new float[] { 210 }, "4")]
    [InlineData(new float[] { 90 }, "2")]
    [InlineData(new float[0], "0")]
    public void The_planned_duration_shows_the_sessions_minutes_a_half_to_the_even_neighbour(float[] seconds, string text)
    {
        Session(seconds.Select(s => (s, 1, new[] { Activity.Tools.Type.CHAIR })).ToArray());
        var duration = Shown<PlanExercisesDuration>();
        Assert.Equal(text, duration.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_duration_for_a_set_of_tools_leaves_out_every_activity_needing_a_tool_not_at_hand()
    {
        // All four add up to 600 s, or 10 minutes. With just a chair, 120 + 60 = 180 s remain: the
        // second activity has its chair but lacks the band, and the third needs nothing. That
        // leaves groups 1 and 3, and with no tool at all group 3 alone.
        Session((120, 1, new[] { Activity.Tools.Type.CHAIR }), (240, 2, new[] { Activity.Tools.Type.CHAIR, Activity.Tools.Type.ELASTIC_BAND }),
            (60, 3, None), (180, 4, new[] { Activity.Tools.Type.ELASTIC_BAND }));
        var duration = Shown<PlanExercisesDuration>();
        Assert.Equal("10", duration.GetComponent<Text>()!.text);
        var chairOnly = new List<Activity.Tools> { new(Activity.Tools.Type.CHAIR) };
        Assert.Equal(3, duration.RetriveDuration(chairOnly));
        Assert.True(rig.Logged("timeline: excluded"));
        Assert.True(rig.Logged("timeline total: 3"));
        var timeline = Shown<PlanExercisesTimeline>();
        Assert.Equal(2, timeline.RetriveExercises(chairOnly));
        Assert.Equal(1, timeline.RetriveExercises(new List<Activity.Tools>()));
        Assert.Equal(3, timeline.RetriveDuration(chairOnly));
    }

    [Fact]
    public void After_a_tool_was_taken_out_the_duration_shown_again_counts_only_the_activities_left()
    {
        Session((300, 1, new[] { Activity.Tools.Type.CHAIR }), (300, 2, new[] { Activity.Tools.Type.ELASTIC_BAND }));
        var duration = Shown<PlanExercisesDuration>();
        Assert.Equal("10", duration.GetComponent<Text>()!.text);
        run.activities.RemoveAt(1);
        // Switching the object off and on stands for showing the page again, which makes the
        // component count anew: 300 s are left, so 5 minutes.
        duration.gameObject.SetActive(false);
        duration.gameObject.SetActive(true);
        Assert.Equal("5", duration.GetComponent<Text>()!.text);
    }

    private PlanExercisesTimelineProgress Strip()
    {
        var go = new GameObject("Strip");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var strip = go.AddComponent<PlanExercisesTimelineProgress>();
        strip.exercisesNum = new GameObject("exercisesNum").AddComponent<Text>();
        strip.minutesNum = new GameObject("minutesNum").AddComponent<Text>();
        var root = new GameObject("Circles").AddComponent<RectTransform>();
        strip.ExercisesCirclesRoot = root;
        var template = new GameObject("Circle");
        template.AddComponent<RectTransform>();
        foreach (var n in new[] { "Back", "Disabled", "ToDo" })
        {
            var child = new GameObject(n);
            child.AddComponent<RectTransform>().SetParent(template.transform, false);
            child.SetActive(n == "Back");
        }
        template.SetActive(false);
        strip.ExercisesCircleTemplate = template;
        var full = new GameObject("Full").AddComponent<RectTransform>();
        full.sizeDelta = new Vector2(900, 24);
        strip.ProgressiveBarFullRT = full;
        var done = new GameObject("Done").AddComponent<RectTransform>();
        done.sizeDelta = new Vector2(5, 24);
        strip.ProgressiveBarDoneRT = done;
        // A circle left from an earlier showing goes.
        new GameObject("Stale").AddComponent<RectTransform>().SetParent(root, false);
        go.SetActive(true);
        rig.Rt.Step();
        return strip;
    }

    /// <summary>
    /// The five activities last 780 s. Minutes count from the current activity on: 780 - 120 = 660
    /// s is 11 from position 1, 540 s is 9 from position 2 and 180 s is 3 from position 4. The done
    /// bar takes the share of finished groups, so one of three gives 900 / 3 = 300 and two give
    /// 600.
    /// </summary>
    [Theory]
    // Groups 1,1,2,2,3: from position 1 the walk starts a group at its own first activity.
    [InlineData(1, 3, "3", new[] { true, true, true }, 0f, "11")]
    [InlineData(2, 3, "2", new[] { false, true, true }, 300f, "9")]
    // On the last activity one group and that activity's minutes remain.
    [InlineData(4, 3, "1", new[] { false, false, true }, 600f, "3")]
    public void The_strip_has_a_circle_per_group_marks_those_still_to_do_and_sizes_the_done_bar(int current, int circles, string remaining,
        bool[] toDo, float doneWidth, string minutes)
    {
        Session((120, 1, None), (120, 1, None), (180, 2, None), (180, 2, None), (180, 3, None));
        run.currActIndex = current;
        var strip = Strip();
        Assert.Equal(circles, strip.RetriveExercises());
        Assert.Equal(remaining, strip.exercisesNum!.text);
        Assert.Equal(minutes, strip.minutesNum!.text);
        var shown = Enumerable.Range(0, strip.ExercisesCirclesRoot!.childCount).Select(i => strip.ExercisesCirclesRoot.GetChild(i).gameObject).ToList();
        Assert.Equal(circles, shown.Count);
        Assert.DoesNotContain(shown, c => c.name == "Stale");
        Assert.Equal(toDo, shown.Select(c => c.transform.GetChild(2).gameObject.activeSelf).ToArray());
        // The strip collects the "Disabled" child of each circle in circle order, so an index in
        // that list is also a position on the strip.
        Assert.Equal(shown.Select(c => c.transform.GetChild(1).gameObject), strip.DisabledExerciseFeedbacks);
        Assert.Equal(doneWidth, strip.ProgressiveBarDoneRT!.sizeDelta.X, 2);
        Assert.Equal(24, strip.ProgressiveBarDoneRT.sizeDelta.Y);
        Assert.True(rig.Logged("timeline total " + minutes));
    }

    [Fact]
    public void Groups_that_come_back_count_again_and_an_empty_session_shows_an_empty_bar()
    {
        // A group is counted at each change along the list, not by distinct number: 1, 2, 1 gives
        // three, where distinct numbers would give two.
        Session((60, 1, None), (60, 2, None), (60, 1, None));
        var strip = Strip();
        Assert.Equal(3, strip.RetriveExercises());
        Assert.Equal(3, strip.RetriveRemainExercises());

        // With no groups there is no share to compute, and the bar must come out at width 0 rather
        // than at an invalid number.
        Session();
        strip.gameObject.SetActive(false);
        strip.gameObject.SetActive(true);
        rig.Rt.Step();
        Assert.Equal("0", strip.exercisesNum!.text);
        Assert.Equal(0, strip.ExercisesCirclesRoot!.childCount);
        Assert.Equal(0, strip.ProgressiveBarDoneRT!.sizeDelta.X);
    }

    [Fact]
    public void The_marks_of_removed_exercises_show_exactly_for_the_positions_not_active()
    {
        var timeline = Shown<PlanExercisesTimeline>();
        var marks = Enumerable.Range(0, 4).Select(i => new GameObject("Mark" + i)).ToList();
        timeline.DisabledExerciseFeedbacks!.AddRange(marks);
        // The list names the positions that stay active. Of marks 0 to 3, those at 1 and 3 are
        // missing from it and therefore show.
        timeline.UpdateExercisesState(new List<int> { 0, 2 });
        Assert.Equal(new[] { false, true, false, true }, marks.Select(m => m.activeSelf));
        // Showing the timeline again empties its list of marks, so marks collected for an earlier
        // showing are not switched any more.
        timeline.gameObject.SetActive(false);
        timeline.gameObject.SetActive(true);
        Assert.Empty(timeline.DisabledExerciseFeedbacks);
    }
}
