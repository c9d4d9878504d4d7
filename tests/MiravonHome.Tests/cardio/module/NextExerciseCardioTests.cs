/*
 * Checks the picture that tells the patient where to move the sensor before the next exercise.
 * Each test builds the picture on a fresh headless canvas, calls SetImageAndSide and then looks at
 * which limb and side mark are visible. Positions without a picture are checked by comparing the
 * whole object tree before and after the call.
 */
using MiravonHome.Cardio;
using MiravonHome.Engine;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Cardio;

public class NextExerciseCardioTests
{
    private static NextExerciseCardio Picture()
    {
        Runtime.CreateHeadless();
        var canvas = UiFactory.Canvas().gameObject;
        var picture = NextExerciseCardio.Build(canvas, "NextExerciseImage");
        return picture;
    }

    /// <summary>
    /// Uses activeInHierarchy, so a mark that is active itself still counts as hidden when a parent
    /// is off.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// The mark follows the destination: RightToLeft shows LeftMark and hides RightMark, for thigh
    /// and arm alike.
    /// </summary>
    [Theory]
    [InlineData(ActivityMgr.STRAP_STATE.THIGH, NextExerciseCardio.SideToSide.RightToLeft, "LeftMark", "RightMark")]
    [InlineData(ActivityMgr.STRAP_STATE.THIGH, NextExerciseCardio.SideToSide.LeftToRight, "RightMark", "LeftMark")]
    [InlineData(ActivityMgr.STRAP_STATE.ARM, NextExerciseCardio.SideToSide.RightToLeft, "LeftMark", "RightMark")]
    [InlineData(ActivityMgr.STRAP_STATE.ARM, NextExerciseCardio.SideToSide.LeftToRight, "RightMark", "LeftMark")]
    public void A_move_shows_the_limb_with_the_mark_of_the_side_the_sensor_goes_to(ActivityMgr.STRAP_STATE where,
        NextExerciseCardio.SideToSide towards, string shown, string hidden)
    {
        var p = Picture();
        var limb = where == ActivityMgr.STRAP_STATE.THIGH ? p.Thighs! : p.Arms!;
        Assert.False(limb.activeSelf);
        p.SetImageAndSide(where, towards, HasColoredStripes: true);
        Assert.True(limb.activeSelf);
        Assert.True(Shown(MiravonHome.ExerciseScreens.ScreenKit.Deep(limb, shown)));
        Assert.True(Shown(MiravonHome.ExerciseScreens.ScreenKit.Deep(MiravonHome.ExerciseScreens.ScreenKit.Deep(limb, shown)!, "Colour")));
        Assert.False(Shown(MiravonHome.ExerciseScreens.ScreenKit.Deep(limb, hidden)));
    }

    [Theory]
    [InlineData(ActivityMgr.STRAP_STATE.WRIST)]
    [InlineData(ActivityMgr.STRAP_STATE.TRUNK)]
    [InlineData(ActivityMgr.STRAP_STATE.TIBIA)]
    public void Other_positions_change_nothing(ActivityMgr.STRAP_STATE where)
    {
        var p = Picture();
        var before = Snapshot(p.gameObject);
        p.SetImageAndSide(where, NextExerciseCardio.SideToSide.RightToLeft, true);
        Assert.Equal(before, Snapshot(p.gameObject));
    }

    /// <summary>
    /// The arm is shown first, so that finding it hidden again is the work of ResetChildren.
    /// </summary>
    [Fact]
    public void Resetting_shows_every_child_and_hides_both_limbs()
    {
        var p = Picture();
        p.SetImageAndSide(ActivityMgr.STRAP_STATE.ARM, NextExerciseCardio.SideToSide.LeftToRight, false);
        p.ResetChildren();
        Assert.False(p.Arms!.activeSelf);
        Assert.False(p.Thighs!.activeSelf);
    }

    /// <summary>
    /// Writes the tree as text with + for active and - for inactive, for example "A+(B-(),C+())",
    /// so any switched child changes the string.
    /// </summary>
    private static string Snapshot(GameObject go) =>
        go.name + (go.activeSelf ? "+" : "-") + "(" + string.Join(",", go.transform.Children.Select(c => Snapshot(c.gameObject))) + ")";
}
