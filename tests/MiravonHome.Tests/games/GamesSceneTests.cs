/*
 * Takes the games scene through its whole course: choosing a game, the guide, play, pause, recap
 * and leaving, with a few checks of single buttons and settings. Two clocks matter: host.Rt steps
 * the scene, whose time obeys Time.timeScale, while the rig's stepped clock feeds the game logic
 * and moves only when advanced. Play brings a game to its page with the how-to-play switched off,
 * and Worker then moves both clocks together. The helpers read the rig's live scene, so lookups
 * find what is there at that moment.
 */
using Fixtures;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

/// <summary>The games scene as the program builds it: choice, game page, pause and recap, on a stepped logic clock.</summary>
public class GamesSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets a freshly loaded
    /// scene; Dispose puts back the shared time scale, sensor emulator and logic clock.
    /// </summary>
    private readonly GamesSceneHost rig = new();
    private FrameHost host => rig.Host;
    private SteppedLogicClock clock => rig.Clock;
    private List<string> loaded => rig.Loaded;

    public void Dispose() => rig.Dispose();

    private Base B => Base.instance!;
    private GamePage Page => Base.FindObjectsOfTypeAll<GamePage>().Single();
    private string Score => Helper.Find("scoreLabel")!.GetComponent<Text>()!.text;
    private choiceGame Choice => Base.FindObjectsOfTypeAll<choiceGame>().Single();

    /// <summary>Chooses a game, waits for its guide and goes past it to the game page.</summary>
    private void Play(string id)
    {
        Choice.startSequence(id);
        // Long enough for the wait of about 1.5 s before the guide; at time scale 0 it would not
        // be.
        host.Rt.Steps(100);
        Assert.Equal("videoEnv", B.guiMgr.currentMenu?.m_CurrPageId);
        B.videoEnv!.nextStep();
        host.Rt.Step();
        PastHowToPlay();
    }

    /// <summary>A game keeps its clock still during its own how-to-play; these tests are about what follows it.</summary>
    private void PastHowToPlay() => B.activityMgr.currActivity!.rtLogic!.onTutorial = false;

    /// <summary>
    /// One pass advances the logic clock, lets the logic work on the new time, then steps the scene
    /// so that the page shows the result. Worker(30, 0.1f) thus gives the logic 3 seconds.
    /// </summary>
    private void Worker(int passes, float seconds)
    {
        for (int i = 0; i < passes; i++)
        {
            clock.Advance(seconds);
            B.activityMgr.currActivity!.rtLogic!.stepWorker();
            host.Rt.Step(seconds);
        }
    }

    [Fact]
    public void A_chosen_game_starts_after_its_wait_and_the_page_shows_progress_stars_and_score()
    {
        new SceneSteps(host.Rt)
            .Check("the choice is shown", () => Assert.True(Choice.gameObject.activeInHierarchy))
            .Do("choose Lumberjack", () => Choice.startSequence("Lumberjack-G"))
            .Wait(1.3f)
            .Check("nothing before 1.5 s", () => Assert.Null(B.activityMgr.currActivity))
            .WaitUntil("the guide", () => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 1f)
            .Do("past the guide", () => B.videoEnv!.nextStep())
            .WaitUntil("the game page", () => Page.gameObject.activeInHierarchy, 1f)
            .Check("the game runs", () =>
            {
                var g = Assert.IsType<GenericGame>(B.activityMgr.currActivity);
                Assert.Equal("Lumberjack", g.name);
                Assert.True(g.isStarted);
                Assert.True(Helper.Find("Lumberjack")!.activeSelf);
                Assert.False(Helper.Find("Labirinth")!.activeSelf);
                Assert.Same(B.gameMgr.gameLogic, g.logic);
                Assert.Equal("0", Score);
                Assert.Equal("1:05", Helper.Find("timeLeftLabel")!.GetComponent<Text>()!.text);
            })
            .Do("past the game's how-to-play", PastHowToPlay)
            .Do("score two thirds of the goal", () =>
            {
                var gm = (GamesManager)B.gameMgr.gameLogic!;
                // The full goal is repetitionsIdeal times 50 points, which earns three stars in
                // the recap test. The extra 1 carries the score past two thirds even if the
                // division rounds down: for 10 repetitions, 500 * 2 / 3 gives 333, and 334 is over
                // the mark.
                gm.AddScore(gm.repetitionsIdeal * 50 * 2 / 3 + 1);
                gm.getLogic()!.score += 1;
            })
            .Check("two stars", () => Assert.Equal(2, B.gameMgr.gameLogic!.stars))
            .Do("the tutorial freezes the bar", () =>
            {
                // With the how-to-play on, the SetRepPerc(1) that follows must have no effect; a
                // full bar would otherwise show as a change from two stars.
                B.activityMgr.currActivity!.rtLogic!.onTutorial = true;
                ((GamesManager)B.gameMgr.gameLogic!).SetRepPerc(1);
            })
            .Check("the bar kept its value", () => Assert.Equal(2, B.gameMgr.gameLogic!.stars))
            .Run();
    }

    [Fact]
    public void The_wait_before_a_game_does_not_run_out_while_the_scene_is_paused()
    {
        // Time stops before the choice, so none of the wait has passed when the 300 steps begin.
        // They are three times what suffices once time runs again.
        Time.timeScale = 0;
        Choice.startSequence("Labirinth-J");
        host.Rt.Steps(300);
        Assert.Null(B.activityMgr.currActivity);
        Time.timeScale = 1;
        host.Rt.Steps(100);
        Assert.Equal("Labirinth", B.activityMgr.currActivity!.name);
        Assert.IsType<FrontalPlaneMovRTLogic>(B.activityMgr.currActivity.rtLogic);
    }

    [Fact]
    public void A_pause_freezes_the_scene_while_the_game_clock_runs_and_continue_gives_it_back()
    {
        Play("Lumberjack-G");
        Page.pause();
        host.Rt.Step();
        Assert.Equal(0, Time.timeScale);
        Assert.Same(B.guiMgr.modals["PauseModal"], B.guiMgr.currentModal);
        // The logic clock is advanced by hand and ignores the time scale, so 30 passes of 0.1 s
        // count about 3 s although the scene stands still. The range leaves room for rounding and
        // one pass more or less.
        Worker(30, 0.1f);
        Assert.InRange(B.activityMgr.currActivity!.rtLogic!.time, 2.9f, 3.1f);
        Base.FindObjectsOfTypeAll<PauseModal>().Single().back();
        host.Rt.Step();
        Assert.Equal(1, Time.timeScale);
        Assert.Null(B.guiMgr.currentModal);
    }

    [Fact]
    public void The_recap_shows_the_result_and_returns_to_the_choice_after_ten_seconds_of_game_time()
    {
        Play("Lumberjack-G");
        var gm = (GamesManager)B.gameMgr.gameLogic!;
        // Exactly the full goal, for three stars.
        gm.AddScore(gm.repetitionsIdeal * 50);
        host.Rt.Step();
        Assert.Equal(3, B.activityMgr.currActivity!.stars());
        B.activityMgr.numActivities = 0;
        // The menu is shown first, then the recap as a page within it.
        B.guiMgr.showMenu("MainMenu");
        B.guiMgr.showPageOfMenu("gameRecap", "MainMenu");
        host.Rt.Steps(3);
        var recap = Base.FindObjectsOfTypeAll<GameRecapPage>().Single();
        Assert.True(recap.gameObject.activeInHierarchy);
        Assert.Equal(Score, Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        // The images are indexed by the number of stars, so three stars show the image at index 3.
        Assert.Same(recap.starsImages[3], recap.starsImg!.GetComponent<Image>()!.sprite);

        // The 900 steps would cover more than ten seconds at normal speed; at scale 0 the recap
        // must still be there.
        Time.timeScale = 0;
        host.Rt.Steps(900);
        Assert.True(recap.gameObject.activeInHierarchy);
        Time.timeScale = 1;
        bool reloaded = false;
        // Registering the scene's name again puts a flag in place of its builder, so the return to
        // the choice is noticed without building the scene anew.
        host.Rt.Scenes.Register(GamesChoiceScene.Name, _ => reloaded = true);
        Assert.True(host.Rt.StepUntil(() => reloaded, 11));
    }

    [Theory]
    [InlineData("", "Dashboard")]
    [InlineData("patient@example.org", "Patient")]
    public void Leaving_the_games_goes_back_where_the_user_belongs(string email, string scene)
    {
        User.email = email;
        Helper.Find("ExitButton")!.GetComponent<ChoiceGameExitButton>()!.onClick();
        host.Rt.Step();
        // The rig records each load in order, so this also rules out a second scene being loaded.
        Assert.Equal(new[] { scene }, loaded);
    }

    [Fact]
    public void The_button_manager_switches_on_only_its_exact_name()
    {
        var lumberjack = Helper.Find("Lumberjack")!;
        // Same tag, and a name that differs only in its first letter's case: a comparison ignoring
        // case would switch this one on too.
        var extra = new GameObject("lumberjack") { tag = GamesManager.Tag };
        var button = new GameObject("Btn").AddComponent<ButtonManager>();
        button.gameName = "Lumberjack";
        lumberjack.SetActive(true);
        extra.SetActive(false);
        button.OnClick();
        Assert.True(lumberjack.activeSelf);
        Assert.False(extra.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_angle_readout_follows_the_show_angle_setting(bool show)
    {
        // Uses the scene's configuration if there is one, else creates it; the setting is in place
        // before the game starts.
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>() ?? host.CreateConfig();
        config.configData.show_angle = show;
        Play("Lumberjack-G");
        SensorEmulator.value = 12;
        // Ten passes of 0.1 s make the "logic time: 1" expected in the readout below.
        Worker(10, 0.1f);
        var angle = Page.angleTxt!;
        Assert.Equal(show, angle.gameObject.activeSelf);
        if (show)
        {
            Assert.StartsWith(" (raw: ", angle.text);
            Assert.Contains("; flip_left: False; absValue: False; offset: 0; from: -180; sign: 1; yorvSign: ", angle.text);
            Assert.Contains("\nlogic time: 1; video frame: ", angle.text);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_games_button_shows_only_with_the_games_switched_on(bool games, bool shown)
    {
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>() ?? host.CreateConfig();
        // Set before the component is added, so the button already finds the setting when it first
        // runs.
        config.configData.games = games;
        var button = new GameObject("StartGame");
        button.AddComponent<StartGame>();
        host.Rt.Step();
        Assert.Equal(shown, button.activeSelf);
    }
}
