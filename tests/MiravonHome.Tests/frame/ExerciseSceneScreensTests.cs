/*
 * Plays one exercise scene from start to end in a headless host. Bootstrap runs first and leaves a
 * music manager behind, then a registered builder makes the "main" scene, whose Base component
 * brings up the GUI manager with the menu already on its video page. The test then opens and
 * dismisses a modal and drags the mouse, all against that same page. The stages share one host, so
 * each starts from the state the stage before it left.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Media;

namespace MiravonHome.Tests.Frame;

/// <summary>The screens of an exercise scene started by the manager container: the main menu on its video guide, a modal, gestures.</summary>
public class ExerciseSceneScreensTests
{
    public class PlainModal : Modal
    {
        public override void acceptEvents() { }
        public override void removeEvents() { }
        public override void loadTranslations() { }
    }

    /// <summary>
    /// Switches the object off before the caller adds its own components, so a menu or modal made
    /// with active false receives them while inactive.
    /// </summary>
    private static GameObject Ui(string name, GameObject? parent, bool active = true)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (!active) go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void The_container_shows_the_main_menu_on_its_video_guide_and_its_modals_and_gestures_work()
    {
        using var h = new FrameHost();
        Bootstrap.Run();
        // A modal sets isInAModal only while music is on in the configuration, so the audio checks
        // below depend on this line.
        Helper.Data().music = true;
        // The start-up's kept music manager.
        var audio = Helper.Find("AudioMgr")!.GetComponent<AudioMgr>()!;

        h.Rt.Scenes.Register("main", _ =>
        {
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var menu = Ui("MainMenu", canvas, active: false);
            var guide = Ui("videoEnv", menu);
            guide.AddComponent<CanvasGroup>();
            guide.AddComponent<VideoEnv>();
            menu.AddComponent<MainMenu>();
            var modal = Ui("PauseModal", canvas, active: false);
            modal.AddComponent<CanvasGroup>();
            modal.AddComponent<PlainModal>();
            // Base comes last, when the canvas, the menu with its page and the modal already exist
            // for it to find.
            new GameObject("Base").AddComponent<Base>();
        });
        h.Rt.Scenes.LoadSceneNow("main");
        h.Rt.Step();

        var gui = Base.instance!.guiMgr;
        Assert.Equal("MainMenu", gui.currentMenuID);
        Assert.IsType<MainMenu>(gui.currentMenu);
        Assert.Equal("videoEnv", gui.currentMenu!.m_CurrPageId);
        var guide = Assert.IsType<VideoEnv>(gui.currentMenu.currentPage);
        Assert.Same(Base.instance.videoEnv, guide);
        Assert.True(guide.gameObject.activeInHierarchy);
        // The page is still looked up under its scene name "videoEnv", but its object now bears
        // the name of its type.
        Assert.Equal("VideoEnv", guide.gameObject.name);

        gui.showModal("PauseModal");
        Assert.False(guide.m_CanvasGroup!.interactable);
        Assert.True(audio.isInAModal);
        ((Modal)gui.currentModal!).dismiss(false);
        Assert.True(guide.m_CanvasGroup.interactable);
        Assert.False(audio.isInAModal);

        var swipes = new List<SwipeDirection>();
        EventNotification.center.addListnerOn(typeof(OnSwipe), guide, n => swipes.Add(((OnSwipe)n).sAction.direction));
        Input.EnsureAttached();
        var input = Input.Headless;
        input.Reset();
        // The pointer goes 200 pixels to the left, past the 100 pixels a swipe needs. A frame runs
        // after the press, the move and the release, so the manager sees them as separate states.
        input.MoveMouse(new Vector2(800, 400));
        input.PressMouse();
        h.Rt.Step();
        input.MoveMouse(new Vector2(600, 400));
        h.Rt.Step();
        input.ReleaseMouse();
        h.Rt.Step();
        Assert.Equal(new[] { SwipeDirection.Left }, swipes);
        input.Reset();
    }
}
