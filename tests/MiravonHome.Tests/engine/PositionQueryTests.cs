/*
 * Checks the questions a session runner answers about its position: current side and set,
 * neighbours, group references and totals. Runner builds a runner from plain Item activities, and
 * At moves it to an index together with the matching group. Nothing is started or measured; the
 * answers follow from the list, the group starts and the two indices alone.
 */
using MiravonHome.Engine;
using MiravonHome.Store;
using Platform.Scenes;
using Side = MiravonHome.Engine.Activity.Side;

namespace MiravonHome.Tests.Engine;

public class PositionQueryTests
{
    /// <summary>
    /// Carries just the values the queries read: group, side, sets and realGroup. The remaining
    /// members do nothing or return zero.
    /// </summary>
    private sealed class Item : Activity
    {
        public Item(int group, Side side, int sets, int realGroup) : base("I" + group, null)
        {
            this.group = group;
            this.side = side;
            this.sets = sets;
            this.realGroup = realGroup;
            name = "I" + group;
        }
        public override Typology typology => Typology.REPETITION;
        public override void start(bool visual) { }
        public override void stop(bool visual) { }
        public override void reset(int _currSet) { }
        public override Experience GetExperience() => new(0, 0);
        public override float GetExperienceValue() => 0;
        public override void SendResult(Activity act, string session_id) { }
        public override float GetResultValue() => 0;
        public override int stars() => 0;
        public override int score() => 0;
    }

    private static ActivityMgr Runner(params Item[] items)
    {
        // The scene runtime has to exist before the game object is created.
        Runtime.CreateHeadless();
        var run = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
        run.activities = items.Cast<Activity>().ToList();
        // Records the index of the first row of each group. This compares neighbours only, so
        // items must be passed with their groups together.
        for (int i = 0; i < items.Length; i++)
            if (i == 0 || items[i].group != items[i - 1].group) run.activitiesRef.Add(i);
        return run;
    }

    private static ActivityMgr At(ActivityMgr run, int index)
    {
        run.currActIndex = index;
        // Both indices are kept in step, since some answers use the row and others the group; -1
        // stands for no position.
        run.currActGroupIndex = index >= 0 ? run.activities[index].group : -1;
        return run;
    }

    [Fact]
    public void Alternating_sides_in_one_group_count_sets_per_side()
    {
        // Index 2 is the second LEFT row of the group, hence set 2; the RIGHT row between does not
        // count.
        var run = At(Runner(new Item(0, Side.LEFT, 1, 0), new Item(0, Side.RIGHT, 1, 0), new Item(0, Side.LEFT, 1, 0), new Item(0, Side.RIGHT, 1, 0)), 2);
        Assert.Equal((2, true, "left"), (run.currSet, run.isBilateral, run.currSide));
        Assert.Equal(4, run.currentGroupActivities.Count);
    }

    [Theory]
    [InlineData(false, "right")]
    [InlineData(true, "")]
    public void A_side_of_none_reads_right_unless_the_session_is_trunk_only(bool trunk, string side)
    {
        var run = At(Runner(new Item(0, Side.NONE, 1, 0)), 0);
        run.trunkOnly = trunk;
        Assert.Equal(side, run.currSide);
        Assert.Equal(side, run.currSideCalib);
        Assert.False(run.isBilateral);
        // Two rows of the same side are not bilateral: the group must hold both left and right.
        Assert.False(At(Runner(new Item(0, Side.RIGHT, 1, 0), new Item(0, Side.RIGHT, 1, 0)), 1).isBilateral);
    }

    [Fact]
    public void Sets_are_the_largest_of_the_current_group_and_at_least_one_in_total()
    {
        // Group 0 holds 3 and 2 sets, so 3 is the answer; the 4 belongs to the next group and is
        // ignored.
        var run = At(Runner(new Item(0, Side.LEFT, 3, 1), new Item(0, Side.RIGHT, 2, 1), new Item(1, Side.LEFT, 4, 2)), 0);
        Assert.Equal((3, 3, 3), (run.totalSets, run.currActivitySets, run.currActivitySet));
        var none = At(Runner(new Item(0, Side.LEFT, 0, 1), new Item(0, Side.RIGHT, 0, 1)), 1);
        // With no sets prescribed the total is raised to 1, while the activity's own count stays
        // 0.
        Assert.Equal((1, 0), (none.totalSets, none.currActivitySets));
    }

    [Fact]
    public void Neighbours_and_group_references_end_at_the_edges_of_the_list()
    {
        // Three groups starting at rows 0, 2 and 3. The realGroup values have gaps so that the two
        // kinds of group count differ.
        var items = new Item[] { new Item(0, Side.LEFT, 1, 1), new Item(0, Side.RIGHT, 1, 1), new Item(1, Side.LEFT, 1, 4), new Item(2, Side.LEFT, 1, 9) };
        var run = Runner(items);
        At(run, -1);
        Assert.Null(run.currActivity);
        Assert.Null(run.prevActivity);
        Assert.Null(run.currReferencedAct);

        // Row 1 is inside the first group: its previous row exists, but there is no previous
        // group.
        At(run, 1);
        Assert.Same(items[0], run.prevActivity);
        Assert.Same(items[2], run.nextActivity);
        Assert.Same(items[0], run.currReferencedAct);
        Assert.Same(items[2], run.nextReferencedAct);
        Assert.Null(run.prevReferencedAct);

        At(run, 3);
        Assert.Null(run.nextActivity);
        Assert.Null(run.nextReferencedAct);
        Assert.Same(items[2], run.prevReferencedAct);
        Assert.Equal(3, run.numberOfActivities);
        // The last realGroup plus one, 9 + 1, and not the three groups in the list.
        Assert.Equal(10, run.totalActInSession);
        Assert.Equal(4, run.sessionTools.Count);
    }

    [Fact]
    public void A_session_resumed_past_its_first_row_counts_the_prescription_groups_from_the_last_sorting()
    {
        // The list begins at realGroup 4, yet the total is still 9 + 1 = 10, while only the two
        // groups present count as activities.
        var run = At(Runner(new Item(0, Side.LEFT, 1, 4), new Item(0, Side.RIGHT, 1, 4), new Item(1, Side.LEFT, 1, 9)), 0);
        Assert.Equal((10, 2), (run.totalActInSession, run.numberOfActivities));
        Assert.Equal(0, Runner().numberOfActivities);
    }
}
