/*
 * Drives the demo scene with a simulated mouse: each run builds the scene under a product name,
 * then walks from the welcome page to the exercise page, into the pause modal and back out. Click
 * turns an object's name into pointer states spread over frames, and the assertions read the menu
 * manager between clicks. The product name, theme, texts and notifications are static state, which
 * the constructor and Dispose reset between them.
 */
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Showcase.Frame.ScreensDemo;
using Application = Platform.Android.Application;

namespace MiravonHome.Showcase.Tests.Frame;

/// <summary>The demo scene driven by clicks through the headless input: menu page change, modal and its dismissal.</summary>
public class ScreensDemoFlowTests : IDisposable
{
    private readonly Runtime rt;
    private readonly HeadlessInput input;
    /// <summary>
    /// Read before the constructor body and the test run, so Dispose can put back the name the
    /// theory overwrites.
    /// </summary>
    private readonly string oldProduct = Application.Settings.ProductName;

    public ScreensDemoFlowTests()
    {
        EventNotification.Reset();
        I18nMgr.Reset();
        rt = Runtime.CreateHeadless();
        Input.EnsureAttached();
        input = Input.Headless;
        input.Reset();
    }

    public void Dispose()
    {
        input.Reset();
        Application.Settings.ProductName = oldProduct;
        Theme.ResetForTests();
        EventNotification.Reset();
        I18nMgr.Reset();
    }

    private void Click(string objectName)
    {
        // Single throws when no active object has the name, or several do, so a hidden or
        // ambiguous target fails here.
        var target = GameObject.FindAll(objectName).Single(o => o.activeInHierarchy);
        var at = ((RectTransform)target.transform).WorldRect().center;
        input.MoveMouse(at);
        rt.Step();
        input.PressMouse();
        rt.Step();
        input.ReleaseMouse();
        rt.Step();
    }

    [Theory]
    [InlineData("Zuvo")]
    [InlineData("NorquelsApp")]
    public void The_demo_menu_changes_page_opens_the_pause_modal_and_gets_it_dismissed(string product)
    {
        Application.Settings.ProductName = product;
        // Follows the name change and precedes the build, so the scene is built on a theme reset
        // under the new name.
        Theme.ResetForTests();
        rt.Scenes.Register(ScreensDemoScene.Name, s => ScreensDemoScene.Build(s));
        rt.Scenes.LoadSceneNow(ScreensDemoScene.Name);
        rt.Steps(3);

        var gui = GameObject.Find("GUIMgr")!.GetComponent<GUIMgr>()!;
        var menu = gui.menus["MainMenu"];
        Assert.Equal("welcome", menu.m_CurrPageId);
        // Guards the next assertion: a lookup that only echoed the key could match a label showing
        // the raw key.
        Assert.NotEqual("START_BUTTON", I18nMgr.instance._("START_BUTTON"));
        Assert.Equal(I18nMgr.instance._("START_BUTTON"), GameObject.Find("StartButtonLabel")!.GetComponent<Text>()!.text);

        Click("StartButton");
        rt.Step();
        Assert.Equal("exercise", menu.m_CurrPageId);
        Assert.IsType<DemoExercisePage>(menu.currentPage);
        Assert.Equal(I18nMgr.instance._("DEMO_SECOND_TITLE"), GameObject.Find("DEMO_SECOND_TITLE")!.GetComponent<Text>()!.text);

        Click("PauseButton");
        Assert.IsType<DemoPauseModal>(gui.currentModal);
        Assert.False(menu.currentPage!.m_CanvasGroup!.interactable);

        Click("ResumeButton");
        Assert.Null(gui.currentModal);
        Assert.True(menu.currentPage.m_CanvasGroup.interactable);

        Click("BackButton");
        rt.Step();
        Assert.Equal("welcome", menu.m_CurrPageId);
    }
}
