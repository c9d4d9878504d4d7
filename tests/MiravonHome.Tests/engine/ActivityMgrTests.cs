using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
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
