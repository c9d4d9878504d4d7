/*
 * Tests how GUIMgr moves between menus, pages and modals, and what that does to the music. The
 * fixture builds two menus of two pages, two modals and a playing music manager, then initialises
 * the GUI over them. The pages write the calls they receive into a list, so a test clears that
 * list just before it acts and then compares the calls and their order. Time passes only through
 * explicit steps, which separates what happens at once from what waits for a frame.
 */
using Platform.Scenes;
using MiravonHome.Frame;
using MiravonHome.Media;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

public class GUIMgrTests
{
    /// <summary>
    /// The order of construction matters: configuration and music come first, menus and modals are
    /// added before InitGui collects them, and pages are chosen once the menus are known.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly ScreenTestScene s = new();
        public readonly TestMenu main;
        public readonly OtherTestMenu games;
        public readonly RecordingModal pause;
        public readonly SecondModal pain;
        public readonly AudioMgr audio;
        public readonly GUIMgr gui;
        public readonly List<string> log = new();

        public Fixture(bool music = true)
        {
            // Listening starts before InitGui, because the "Menu added" and "Modal added" messages
            // are logged there.
            Debug.logMessageReceivedThreaded += OnLog;
            var config = new GameObject(Config.ObjectName);
            // The object is switched off before Config is added, so the test can set the music
            // flag without an enabled Config at work.
            config.SetActive(false);
            config.AddComponent<Config>().configData.music = music;
            // The kept music manager with short timing-only tracks, its first channel playing at full volume.
            Platform.Audio.AudioResources.Synchronous = true;
            audio = AudioMgr.CreateKept();
            // This replaces the process-wide "Music" generator, which is why Dispose registers
            // ProceduralMusic.Make again.
            Platform.Audio.AudioResources.Register("Music", n => Platform.Audio.AudioClip.Create(n, 30000, 1, 100));
            s.rt.Step(0.02f);
            audio.PlayMusic();
            // These 0.6 s let the first channel reach full volume, the level that later checks
            // start from.
            s.rt.Steps(30, 0.02f);

            s.AddMenu<TestMenu>("MainMenu", ("pageA", typeof(RecordingPage)), ("pageB", typeof(OtherRecordingPage)));
            s.AddMenu<OtherTestMenu>("GamesMenu", ("gameA", typeof(RecordingPage)), ("gameB", typeof(OtherRecordingPage)));
            pause = s.AddModal<RecordingModal>("PauseModal");
            pain = s.AddModal<SecondModal>("PainModal");
            gui = s.InitGui();
            main = (TestMenu)gui.menus["MainMenu"];
            games = (OtherTestMenu)gui.menus["GamesMenu"];
            // The pages are set while both menus are hidden; showMenu enters them later.
            main.setCurrentPage("pageA", false);
            games.setCurrentPage("gameA", false);
        }

        private void OnLog(string t, string _, LogType __) { lock (log) log.Add(t); }

        /// <summary>
        /// The cast also holds for pageB and gameB, as OtherRecordingPage derives from
        /// RecordingPage.
        /// </summary>
        public RecordingPage Page(Menu m, string id) => (RecordingPage)m.pageCollector!.comps[id];

        /// <summary>The linear level of the playing music channel's mixer volume.</summary>
        public float musicVolume => audio.music?.ActiveChannel is { } c ? audio.LevelOf(c) : 1f;

        public void Dispose()
        {
            Platform.Audio.AudioResources.Register("Music", ProceduralMusic.Make);
            Platform.Audio.AudioResources.Synchronous = false;
            Debug.logMessageReceivedThreaded -= OnLog;
            s.Dispose();
        }
    }

    /// <summary>
    /// Keys keep the scene names in the order they were added, while the objects are renamed to
    /// their types. Code that looks up a menu must therefore use the key, not the object's name.
    /// </summary>
    [Fact]
    public void Init_keys_menus_and_modals_by_their_scene_names_and_hides_them()
    {
        using var f = new Fixture();
        Assert.Equal(new[] { "MainMenu", "GamesMenu" }, f.gui.menus.Keys);
        Assert.Equal(new[] { "PauseModal", "PainModal" }, f.gui.modals.Keys);
        Assert.Equal("OtherTestMenu", f.games.gameObject.name);
        Assert.Equal("SecondModal", f.pain.gameObject.name);
        Assert.False(f.main.gameObject.activeSelf);
        Assert.False(f.pause.gameObject.activeSelf);
        Assert.Contains("Menu added: TestMenu", f.log);
        Assert.Contains("Modal added: SecondModal", f.log);
    }

    /// <summary>
    /// The page is disabled before its events are removed, and enabled again before it accepts
    /// events. The modal closes itself through dismiss, and GUIMgr then thaws the page and releases
    /// the music.
    /// </summary>
    [Fact]
    public void A_modal_freezes_the_menu_and_lowers_the_music_until_it_dismisses_itself()
    {
        using var f = new Fixture();
        f.gui.showMenu("MainMenu");
        var page = f.Page(f.main, "pageA");
        Assert.True(page.gameObject.activeSelf);
        page.calls.Clear();

        f.gui.showModal("PauseModal");
        Assert.Same(f.pause, f.gui.currentModal);
        Assert.True(f.pause.gameObject.activeSelf);
        Assert.Equal(new[] { "disable", "remove" }, page.calls);
        Assert.False(page.m_CanvasGroup!.interactable);
        Assert.False(page.enabled);
        Assert.True(f.audio.isInAModal);
        // The volume glides instead of jumping, so 70 frames (1.4 s) pass before it is compared to
        // three decimals.
        f.s.rt.Steps(70, 0.02f);
        Assert.Equal(AudioMgr.ModalMusicVolume, f.musicVolume, 3);

        page.calls.Clear();
        f.pause.dismiss(true);
        Assert.Null(f.gui.currentModal);
        Assert.False(f.pause.gameObject.activeSelf);
        Assert.Equal(new[] { "enable True", "accept" }, page.calls);
        Assert.True(page.m_CanvasGroup.interactable);
        Assert.True(page.enabled);
        Assert.False(f.audio.isInAModal);
        f.s.rt.Steps(70, 0.02f);
        Assert.Equal(1f, f.musicVolume, 3);
        Assert.Contains(f.log, l => l.StartsWith("MODAL - Dismissing modal, sender is "));
    }

    /// <summary>
    /// A request made while a modal is open is dropped, leaving the open one in place, so
    /// PauseModal has to be asked for again after PainModal is dismissed. An unknown name does not
    /// disturb the open modal either.
    /// </summary>
    [Fact]
    public void Only_one_modal_is_open_at_a_time()
    {
        using var f = new Fixture();
        f.gui.showMenu("MainMenu");
        f.gui.showModal("PainModal");
        f.gui.showModal("PauseModal");
        Assert.Same(f.pain, f.gui.currentModal);
        Assert.False(f.pause.gameObject.activeSelf);
        f.pain.dismiss(true);
        f.gui.showModal("PauseModal");
        Assert.Same(f.pause, f.gui.currentModal);
        f.gui.showModal("NoSuchModal");
        Assert.Same(f.pause, f.gui.currentModal);
    }

    /// <summary>
    /// The sender is compared with the open modal, so a hidden one cannot close another or thaw the
    /// page. The log line is written before or regardless of that comparison.
    /// </summary>
    [Fact]
    public void A_dismissal_from_a_modal_that_is_not_open_changes_nothing_but_is_logged()
    {
        using var f = new Fixture();
        f.gui.showMenu("MainMenu");
        f.gui.showModal("PauseModal");
        var page = f.Page(f.main, "pageA");
        page.calls.Clear();
        f.log.Clear();
        f.pain.dismiss(false);
        Assert.Same(f.pause, f.gui.currentModal);
        Assert.True(f.pause.gameObject.activeSelf);
        Assert.Empty(page.calls);
        Assert.True(f.audio.isInAModal);
        Assert.Contains(f.log, l => l.StartsWith("MODAL - Dismissing modal, sender is "));
    }

    /// <summary>
    /// Sending this notification closes the modal and nothing more. The page gets no calls and
    /// stays disabled, and isInAModal stays set, so whoever sends it has to restore both.
    /// </summary>
    [Fact]
    public void NewDismissModal_hides_the_modal_but_leaves_the_page_frozen_and_the_music_low()
    {
        using var f = new Fixture();
        f.gui.showMenu("MainMenu");
        f.gui.showModal("PauseModal");
        var page = f.Page(f.main, "pageA");
        page.calls.Clear();
        EventNotification.center.send(new Modal.NewDismissModal(f.pause, false));
        Assert.Null(f.gui.currentModal);
        Assert.False(f.pause.gameObject.activeSelf);
        Assert.Empty(page.calls);
        Assert.False(page.enabled);
        Assert.True(f.audio.isInAModal);
    }

    /// <summary>
    /// The flag comes from the configuration: with music false GUIMgr leaves AudioMgr untouched,
    /// and the level is still 1 after the time a glide would take.
    /// </summary>
    [Fact]
    public void With_music_off_a_modal_leaves_the_music_alone()
    {
        using var f = new Fixture(music: false);
        f.gui.showMenu("MainMenu");
        f.gui.showModal("PauseModal");
        Assert.False(f.audio.isInAModal);
        f.s.rt.Steps(70, 0.02f);
        Assert.Equal(1f, f.musicVolume, 3);
    }

    [Fact]
    public void ShowMenu_hides_the_current_menu_and_an_unknown_name_leaves_none_visible()
    {
        using var f = new Fixture();
        f.gui.showMenu("MainMenu");
        f.gui.showMenu("GamesMenu");
        Assert.False(f.main.gameObject.activeSelf);
        Assert.True(f.games.gameObject.activeSelf);
        Assert.True(f.Page(f.games, "gameA").gameObject.activeSelf);
        Assert.Equal("GamesMenu", f.gui.currentMenuID);

        // The visible menu is hidden before the name is found to be unknown. currentMenu and
        // currentMenuID keep naming GamesMenu, so they do not tell whether a menu is on screen.
        f.gui.showMenu("Nowhere");
        Assert.False(f.main.gameObject.activeSelf);
        Assert.False(f.games.gameObject.activeSelf);
        Assert.Same(f.games, f.gui.currentMenu);
        Assert.Equal("GamesMenu", f.gui.currentMenuID);

        // A menu shown again re-enters the page it had when it was hidden.
        var pageA = f.Page(f.main, "pageA");
        pageA.calls.Clear();
        f.gui.showMenu("MainMenu");
        Assert.Equal("enter Down", pageA.calls[0]);
        Assert.True(pageA.gameObject.activeSelf);
        Assert.Same(pageA, f.main.currentPage);
    }

    /// <summary>
    /// Three cases: the page already shown gets no calls, another page of the same menu changes on
    /// the next frame, and a page of another menu is entered at once.
    /// </summary>
    [Fact]
    public void ShowPageOfMenu_does_nothing_for_the_shown_page_changes_backwards_within_the_menu_and_enters_another_menu_directly()
    {
        using var f = new Fixture();
        f.gui.showMenu("MainMenu");
        var a = f.Page(f.main, "pageA");
        var b = f.Page(f.main, "pageB");
        a.calls.Clear();

        f.gui.showPageOfMenu("pageA", "MainMenu");
        f.s.rt.Steps(3);
        Assert.Empty(a.calls);

        f.gui.showPageOfMenu("pageB", "MainMenu");
        // Nothing has reached the old page yet; the change begins with the step below. Exit to the
        // right and entry from the left is the backward direction.
        Assert.Empty(a.calls);
        f.s.rt.Step();
        Assert.Equal("exit Right", a.calls[0]);
        Assert.Equal("enter Left", b.calls[0]);

        var gameB = f.Page(f.games, "gameB");
        // No step is needed here: the other menu and its page are active as soon as the call
        // returns, entered with Down as showMenu does.
        f.gui.showPageOfMenu("gameB", "GamesMenu");
        Assert.Equal("GamesMenu", f.gui.currentMenuID);
        Assert.Equal("enter Down", gameB.calls[0]);
        Assert.True(gameB.gameObject.activeSelf);
        Assert.False(f.main.gameObject.activeSelf);
    }
}
