/*
 * Tests how a menu moves between its pages and how a page enters and exits. Recording pages note
 * the calls they get, so the tests can compare their order and directions. A menu has to be
 * initialised before its pages can be reached by id, then gets a current page and is activated,
 * which enters that page. A requested change does not run inside the call: it waits for its delay
 * and happens in a later frame, so the tests step the scene and look again.
 */
using Platform.Scenes;
using MiravonHome.Frame;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

public class MenuTests
{
    /// <summary>
    /// Builds a menu with two pages, not yet activated and without a current page. The pages are
    /// read from the collector by id after init. The caller owns the returned scene and must
    /// dispose it.
    /// </summary>
    private static (ScreenTestScene s, TestMenu menu, RecordingPage a, RecordingPage b) Build(string scene = "main")
    {
        var s = new ScreenTestScene(scene);
        var go = s.AddMenu<TestMenu>("TheMenu", ("pageA", typeof(RecordingPage)), ("pageB", typeof(OtherRecordingPage)));
        var menu = go.GetComponent<TestMenu>()!;
        menu.init();
        var a = (RecordingPage)menu.pageCollector!.comps["pageA"];
        var b = (RecordingPage)menu.pageCollector.comps["pageB"];
        return (s, menu, a, b);
    }

    /// <summary>
    /// Returns a list that keeps growing while messages arrive, possibly from other threads, hence
    /// the lock. The event is static, so the caller must call stop in a finally block, or the
    /// handler would go on collecting in later tests.
    /// </summary>
    private static List<string> CaptureLog(out Action stop)
    {
        var lines = new List<string>();
        Action<string, string, LogType> h = (t, _, _) => { lock (lines) lines.Add(t); };
        Debug.logMessageReceivedThreaded += h;
        stop = () => Debug.logMessageReceivedThreaded -= h;
        return lines;
    }

    [Fact]
    public void Init_names_pages_after_their_class_and_keeps_their_ids()
    {
        var (s, menu, a, b) = Build();
        using var _ = s;
        Assert.Equal("TestMenu", menu.gameObject.name);
        Assert.Equal("RecordingPage", a.gameObject.name);
        Assert.Equal("OtherRecordingPage", b.gameObject.name);
        Assert.False(a.gameObject.activeSelf);
        menu.setCurrentPage("pageB", false);
        Assert.Same(b, menu.currentPage);
        // Init renamed the page's object to its class name, but the look-up still goes by the id
        // "pageB", so the class name is an unknown id.
        var e = Assert.Throws<KeyNotFoundException>(() => menu.setCurrentPage("OtherRecordingPage", false));
        Assert.Equal("Page ID not present in the path.", e.Message);
    }

    [Fact]
    public void A_missing_page_id_is_raised_after_the_delay_and_not_at_the_call()
    {
        var (s, menu, a, _) = Build();
        using var _s = s;
        menu.setCurrentPage("pageA", false);
        menu.gameObject.SetActive(true);
        var log = CaptureLog(out var stop);
        try
        {
            menu.changePageTo("nowhere", GUIMgr.NavMode.Forwards, 0.5f);
            // The delay is 0.5 s: 20 steps of 0.02 s stop at 0.4 s, before the error, and the next
            // 10 reach 0.6 s, after it.
            s.rt.Steps(20, 0.02f); // 0.4 s
            Assert.DoesNotContain(log, l => l.Contains("Page ID not present in the path."));
            s.rt.Steps(10, 0.02f);
            // By then the call has long returned, so the exception can't reach the caller and
            // shows up in the log. The id is checked before anything changes: the old page stays
            // current and visible.
            Assert.Contains(log, l => l.Contains("KeyNotFoundException") && l.Contains("Page ID not present in the path."));
            Assert.Same(a, menu.currentPage);
            Assert.Equal("pageA", menu.m_CurrPageId);
            Assert.True(a.gameObject.activeSelf);
        }
        finally { stop(); }
    }

    [Fact]
    public void A_forward_change_happens_in_a_later_frame_with_the_directions_of_its_mode()
    {
        var (s, menu, a, b) = Build();
        using var _s = s;
        menu.setCurrentPage("pageA", false);
        menu.gameObject.SetActive(true);
        // Activating the menu has already entered the page and recorded that, so the list is
        // emptied to hold just the calls of the change.
        a.calls.Clear();

        menu.changePageTo("pageB", GUIMgr.NavMode.Forwards, 0);
        // Even with a delay of 0 nothing has happened when the call returns.
        Assert.Same(a, menu.currentPage);
        Assert.Empty(a.calls);

        s.rt.Step();
        // The old page leaves towards one side and the new one comes from the opposite side. Each
        // list also fixes the order within its page: hiding before the removal of listeners, and
        // entering before they are added.
        Assert.Equal(new[] { "exit Left", "disable", "remove" }, a.calls);
        Assert.Equal(new[] { "enter Right", "enable False", "accept" }, b.calls);
        Assert.Same(b, menu.currentPage);
        Assert.Equal("pageB", menu.m_CurrPageId);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(GUIMgr.NavMode.Backwards, "exit Right", "enter Left")]
    [InlineData(GUIMgr.NavMode.Upwards, "exit Up", "enter Down")]
    [InlineData(GUIMgr.NavMode.Downwards, "exit Down", "enter Up")]
    public void Each_directional_mode_passes_its_directions(GUIMgr.NavMode mode, string exit, string enter)
    {
        var (s, menu, a, b) = Build();
        using var _s = s;
        menu.setCurrentPage("pageA", false);
        menu.gameObject.SetActive(true);
        a.calls.Clear();
        menu.changePageTo("pageB", mode, 0);
        s.rt.Step();
        Assert.Equal(exit, a.calls[0]);
        Assert.Equal(enter, b.calls[0]);
    }

    [Fact]
    public void A_change_to_the_same_page_exits_and_reenters_it_one_frame_later()
    {
        var (s, menu, a, _) = Build();
        using var _s = s;
        menu.setCurrentPage("pageA", false);
        menu.gameObject.SetActive(true);
        a.calls.Clear();
        var log = CaptureLog(out var stop);
        try
        {
            menu.changePageTo("pageA", GUIMgr.NavMode.Forwards, 0);
            s.rt.Step();
            Assert.Contains("Trying to change to the same page.", log);
            // The first frame just logs the message and waits. The second runs the full exit and
            // then the full entry on the same object, which must end active and enabled although
            // the exit had switched it off.
            Assert.Empty(a.calls);
            s.rt.Step();
            Assert.Equal(new[] { "exit Left", "disable", "remove", "enter Right", "enable False", "accept" }, a.calls);
            Assert.True(a.gameObject.activeSelf);
            Assert.True(a.enabled);
        }
        finally { stop(); }
    }

    [Fact]
    public void ElasticScale_changes_only_the_current_page_id()
    {
        var (s, menu, a, b) = Build();
        using var _s = s;
        menu.setCurrentPage("pageA", false);
        menu.gameObject.SetActive(true);
        a.calls.Clear();
        menu.changePageTo("pageB", GUIMgr.NavMode.ElasticScale, 0.1f);
        // 10 steps make 0.2 s, past the delay of 0.1 s. In this mode the id and the page object
        // disagree afterwards: the id says pageB while pageA is still current and visible.
        s.rt.Steps(10, 0.02f);
        Assert.Equal("pageB", menu.m_CurrPageId);
        Assert.Same(a, menu.currentPage);
        Assert.Empty(a.calls);
        Assert.Empty(b.calls);
        Assert.True(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void Enter_then_exit_leaves_the_page_hidden_frozen_and_unsubscribed_once()
    {
        var (s, menu, a, _) = Build();
        using var _s = s;
        menu.gameObject.SetActive(true);
        a.enter(GUIMgr.Direction.Down);
        Assert.True(a.gameObject.activeSelf);
        Assert.True(a.m_CanvasGroup!.interactable);
        a.exit(GUIMgr.Direction.Down);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(a.m_CanvasGroup.interactable);
        Assert.False(a.m_CanvasGroup.blocksRaycasts);
        Assert.False(a.enabled);
        // The exit both hides the object and disables the component, yet the removal must be
        // counted once.
        Assert.Equal(1, a.removed);
    }

    /// <summary>
    /// The entry is left out for the one pairing of scene GamesChoice with object name MainMenu;
    /// either of them alone doesn't suppress it.
    /// </summary>
    [Theory]
    [InlineData("GamesChoice", "MainMenu", false)]
    [InlineData("main", "MainMenu", true)]
    [InlineData("GamesChoice", "GamesMenu", true)]
    public void Activating_a_menu_enters_its_current_page_except_the_games_choice_main_menu(string scene, string objectName, bool entered)
    {
        var (s, menu, a, _) = Build(scene);
        using var _s = s;
        menu.setCurrentPage("pageA", false);
        // Init sets the object's name to the class name, so the name under test has to be given
        // after Build and before the activation that reads it.
        menu.gameObject.name = objectName;
        menu.gameObject.SetActive(true);
        Assert.Equal(entered, a.calls.Contains("enter Down"));
        Assert.Equal(entered, a.gameObject.activeSelf);
    }

    [Fact]
    public void Showing_or_hiding_without_a_current_page_is_an_error()
    {
        var (s, menu, _, _) = Build();
        using var _s = s;
        Assert.Equal("Null current page", Assert.Throws<NullReferenceException>(() => menu.showCurrentPage()).Message);
        Assert.Equal("Null current page", Assert.Throws<NullReferenceException>(() => menu.hideCurrentPage()).Message);
    }

    [Fact]
    public void The_main_menus_choose_their_first_page_at_init_without_showing_it()
    {
        using var s = new ScreenTestScene();
        var main = s.AddMenu<MainMenu>("MainMenu", ("videoEnv", typeof(RecordingPage)), ("questionPage", typeof(OtherRecordingPage)));
        var games = s.AddMenu<GamesMainMenu>("GamesMainMenu", ("choiceGame", typeof(RecordingPage)));
        var mainMenu = main.GetComponent<MainMenu>()!;
        var gamesMenu = games.GetComponent<GamesMainMenu>()!;
        mainMenu.init();
        gamesMenu.init();
        // The test sets no current page: init has picked it by id, and it stays hidden until the
        // menu's object is activated.
        Assert.Equal("videoEnv", mainMenu.m_CurrPageId);
        Assert.Equal("choiceGame", gamesMenu.m_CurrPageId);
        Assert.False(mainMenu.currentPage!.gameObject.activeSelf);
        main.SetActive(true);
        Assert.True(mainMenu.currentPage.gameObject.activeSelf);
    }
}
