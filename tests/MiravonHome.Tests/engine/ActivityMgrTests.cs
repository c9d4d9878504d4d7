/*
 * Checks that the games scene opens the main menu on its games page, and how ActivityMgr derives
 * the current activity and set number from its list and index. The first test registers a scene
 * builder, loads the scene and steps one frame before it looks at the menu. The second fills the
 * list and index directly and needs no sensor.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Engine;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Engine;

public class ActivityMgrTests
{
    public class GamesMenu : Menu { }

    [Fact]
    public void The_games_scene_opens_on_the_games_choice_of_the_main_menu()
    {
        using var h = new FrameHost();
        Bootstrap.Run();
        h.Rt.Scenes.Register("GamesChoice", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            var menu = new GameObject("MainMenu");
            menu.AddComponent<RectTransform>();
            menu.transform.SetParent(canvas.transform, false);
            ScreenTestScene.AddPage(menu, "firstPage", typeof(RecordingPage));
            // Added second, so landing on it cannot come from simply opening the first page.
            ScreenTestScene.AddPage(menu, "choiceGame", typeof(OtherRecordingPage));
            menu.AddComponent<GamesMenu>();
            new GameObject("Base").AddComponent<Base>();
        });
        h.Rt.Scenes.LoadSceneNow("GamesChoice");
        h.Rt.Step();

        var gui = Base.instance!.guiMgr;
        Assert.Equal("MainMenu", gui.currentMenuID);
        Assert.Equal("choiceGame", gui.currentMenu!.m_CurrPageId);
        Assert.True(gui.currentMenu.gameObject.activeSelf);
    }
}

public class SessionPositionTests
{
    private static RepetitionExercise Ex(int group, Activity.Side side) =>
        new("EX", "easy", null, default, default, default, null) { group = group, side = side };

    /// <summary>
    /// The set number counts activities of the same group and side up to the index. Index 2 is the
    /// second LEFT of group 0, so set 2; index 4 is the first LEFT of group 1, so the count starts
    /// again at 1. Indexes -1 and 5 fall outside the five activities and give set 0 and a null
    /// activity.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(-1, 0)]
    [InlineData(5, 0)]
    public void The_current_set_counts_the_group_s_activities_on_the_same_side(int index, int set)
    {
        using var rig = new EngineRig(sensor: false);
        var mgr = new Platform.Scenes.GameObject("ActivityMgr").AddComponent<ActivityMgr>();
        mgr.activities = new List<Activity>
        {
            Ex(0, Activity.Side.LEFT), Ex(0, Activity.Side.RIGHT), Ex(0, Activity.Side.LEFT), Ex(0, Activity.Side.RIGHT), Ex(1, Activity.Side.LEFT),
        };
        mgr.currActIndex = index;
        Assert.Equal(set, mgr.currSet);
        Assert.Equal(index is >= 0 and < 5 ? mgr.activities[index] : null, mgr.currActivity);
    }
}
