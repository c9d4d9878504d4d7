/*
 * Checks the ways into the games by pressing the real buttons in headless scenes. The entry tests
 * replace the games scene with a callback that only sets a flag, so they show when it is loaded
 * without building it. The profile and code tests build the real scene through GamesSceneHost,
 * whose beforeLoad callback is the place to seed plans, bundles, texts and window size. The size
 * tests open the same screens in several windows and languages and look for texts that don't fit.
 * Several tests change static state, so they restore it in a finally block or dispose one fixture
 * before creating the next.
 */
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Home;
using MiravonHome.Store;
using MiravonHome.Tests.Home;
using MiravonHome.Tests.Home.Dashboard;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

/// <summary>The ways into the games: the home's button, the dashboard's splash, and every code of the choice.</summary>
public class GamesEntryTests
{
    /// <summary>
    /// On the home, games_test alone doesn't show the button, unlike on the dashboard, where either
    /// switch is enough.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void The_homes_games_button_shows_only_with_the_games_on_and_opens_the_games_scene(bool games, bool gamesTest, bool shown)
    {
        using var h = new HomeFixture();
        User.id = "1";
        User.email = "pat@example.com";
        var config = h.F.Config.configData;
        config.games = games;
        config.games_test = gamesTest;
        bool opened = false;
        // Registering under the games scene's name makes the load run this callback, so the flag
        // proves that the button asked for that scene.
        h.Rt.Scenes.Register(GamesChoiceScene.Name, _ => opened = true);
        h.F.Load(PatientScene.Name, () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Steps(2);

        var button = GameObject.Find("StartGameButton")!;
        Assert.Equal(shown, button.activeInHierarchy);
        // A hidden button has nothing more to prove, so those rows end here.
        if (!shown) return;
        button.GetComponent<Button>()!.onClick.Invoke();
        h.Rt.Steps(2);
        Assert.True(opened);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_dashboards_games_button_opens_a_splash_that_loads_the_games_ten_seconds_later(bool games, bool gamesTest)
    {
        using var d = new DashFixture();
        // The switches are set before d.Open(), so the dashboard opens with them in place.
        d.F.Config.configData.games = games;
        d.F.Config.configData.games_test = gamesTest;
        bool opened = false;
        d.Rt.Scenes.Register(GamesChoiceScene.Name, _ => opened = true);
        d.Open();

        var button = DashFixture.Find(DashboardGamesEntry.ButtonName);
        Assert.True(button.activeInHierarchy);
        button.GetComponent<Button>()!.onClick.Invoke();
        var splash = DashFixture.Get<DashboardToGames>(DashboardGamesEntry.SplashName);
        var logo = splash.loadingImage!;
        var sensor = splash.zuvoSensorImage!;
        // At the moment of the click the logo has no size and the sensor picture is fully
        // transparent; both grow in from there.
        Assert.Equal((0f, 0f), (logo.transform.localScale.X, sensor.color.a));
        d.Rt.Steps(12);
        Assert.Equal(1f, sensor.color.a);

        // 540 frames of 1/60 s are 9 s, which stops short of the load at ten seconds.
        for (int i = 0; i < 9 * 60; i++) d.Rt.Step(1f / 60);
        // Grown to full size, and turning clockwise at 1005° in 25 s.
        Assert.InRange(logo.transform.localScale.X, 1f, 1.011f);
        // Clockwise turning lowers the angle, so the start minus the current angle is positive.
        // The accepted range is 301.5° to about 353.8°, less than a full turn.
        float turned = splash.startRotation - logo.transform.localEulerZ;
        Assert.InRange(turned, 1005f * 7.5f / 25, 1005f * 8.8f / 25);
        // splash.t is the fraction of the whole 1005° turn, so it lies between 0.3 and about 0.352
        // here.
        Assert.Equal(1005f * splash.t, turned, 2);
        Assert.False(opened);

        // At most 66 more frames, or 1.1 s, carry the splash past ten seconds, so a load that
        // comes much later fails the test.
        for (int i = 0; i < 66 && !opened; i++) d.Rt.Step(1f / 60);
        Assert.True(opened);
    }

    [Fact]
    public void With_the_games_off_the_dashboards_button_is_hidden_and_a_splash_switched_on_hides_itself_and_loads_nothing()
    {
        using var d = new DashFixture();
        bool opened = false;
        d.Rt.Scenes.Register(GamesChoiceScene.Name, _ => opened = true);
        d.Open();
        Assert.False(DashFixture.Find(DashboardGamesEntry.ButtonName).activeSelf);

        var splash = DashFixture.Find(DashboardGamesEntry.SplashName);
        // Switching the splash on directly goes round the hidden button. It must be off again at
        // once, as no frame is stepped before the check.
        splash.SetActive(true);
        Assert.False(splash.activeSelf);
        // 11 s is longer than the splash's ten, so a load that was still pending would have
        // happened.
        for (int i = 0; i < 11 * 60; i++) d.Rt.Step(1f / 60);
        Assert.False(opened);
    }

    [Fact]
    public void While_the_time_scale_is_0_the_splash_never_loads_the_games()
    {
        using var d = new DashFixture();
        d.F.Config.configData.games_test = true;
        bool opened = false;
        d.Rt.Scenes.Register(GamesChoiceScene.Name, _ => opened = true);
        d.Open();
        DashFixture.Find(DashboardGamesEntry.ButtonName).GetComponent<Button>()!.onClick.Invoke();
        // Time.timeScale is static, so the finally block sets it back to 1 even when an assert
        // fails; otherwise later tests would run with stopped time.
        try
        {
            Time.timeScale = 0;
            // 12 s of frames would be enough for the load if the splash counted unscaled time.
            for (int i = 0; i < 12 * 60; i++) d.Rt.Step(1f / 60);
            Assert.False(opened);
            Time.timeScale = 1;
            // With time running again the same splash loads within 11 s, so the pause held it back
            // without cancelling it.
            for (int i = 0; i < 11 * 60 && !opened; i++) d.Rt.Step(1f / 60);
            Assert.True(opened);
        }
        finally { Time.timeScale = 1; }
    }
}

/// <summary>The games scene's profile panel and the dashboard's messages it answers.</summary>
public class GameProfileTests
{
    /// <summary>
    /// The search has to find inactive objects too, because a test reads the panel after closing
    /// it. Single throws if there is no panel or more than one.
    /// </summary>
    private static GameProfile Profile => Base.FindObjectsOfTypeAll<GameProfile>().Single();

    /// <summary>
    /// activeSelf reads the child's own switch, so the answer doesn't depend on whether the panel
    /// around it is open. A child that isn't found fails the test.
    /// </summary>
    private static bool Shown(string child) => Profile.transform.Find(child)!.gameObject.activeSelf;

    /// <summary>
    /// The seed runs before the scene loads, so stored plans are there when the panel first reads
    /// them. The caller must dispose the host it gets.
    /// </summary>
    private static GamesSceneHost Open(Action<DB>? seed = null)
    {
        var rig = new GamesSceneHost(beforeLoad: _ => seed?.Invoke(DB.Instance));
        GameObject.Find("ProfileButton")!.GetComponent<Button>()!.onClick.Invoke();
        rig.Host.Rt.Steps(2);
        return rig;
    }

    [Fact]
    public void Opened_from_the_choice_it_shows_its_widgets_and_one_entry_with_no_plans_stored()
    {
        using var rig = Open();
        Assert.True(Profile.gameObject.activeInHierarchy);
        Assert.All(GameProfile.Widgets, w => Assert.True(Shown(w), w));
        Assert.True(Shown("NoPlansImage"));
        var entry = Assert.Single(Profile.entries);
        // The entry must hang under the scene's ContentPlans object, not merely be in the panel's
        // list.
        Assert.Same(GameObject.Find("ContentPlans")!.transform, entry.transform.parent);
        Assert.Equal(I18nMgr.instance._(GameProfile.EntryTextKey), entry.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void With_plans_stored_it_still_makes_one_entry_and_a_new_load_replaces_it()
    {
        using var rig = Open(db =>
        {
            // Three plans are stored, yet the test expects one entry, so the entries don't follow
            // the number of plans.
            foreach (var (id, name) in new[] { ("7", "Knee"), ("8", "Hip"), ("9", "Back") })
                db.Insert("plans", new Dictionary<string, string> { ["id"] = id, ["name"] = name, ["trunk_only"] = "0", ["side"] = "left" }, false);
        });
        Assert.False(Shown("NoPlansImage"));
        var first = Assert.Single(Profile.entries);
        Profile.LoadPlans();
        // The frame gives the old entry time to go before it is checked as dead and the children
        // of ContentPlans are counted.
        rig.Host.Rt.Step();
        Assert.NotSame(first, Assert.Single(Profile.entries));
        Assert.False(EngineObject.IsAlive(first));
        Assert.Single(GameObject.Find("ContentPlans")!.transform.Children);
    }

    [Fact]
    public void A_section_change_hides_the_widgets_and_a_plan_or_a_patient_chosen_shows_them_again()
    {
        using var rig = Open();
        // Messages are sent from the root above the panel, the way the panel would hear them from
        // other parts of the scene.
        var root = DashboardMessages.RootOf(Profile.gameObject);
        DashboardMessages.Broadcast(root, "ClickedBtn", "users");
        Assert.All(GameProfile.Widgets, w => Assert.False(Shown(w), w));

        // The plan entry speaks "ClickedPlanBtn".
        Profile.entries[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.All(GameProfile.Widgets, w => Assert.True(Shown(w), w));

        // The widgets are hidden again first; otherwise the next message would find them shown
        // already and prove nothing.
        DashboardMessages.Broadcast(root, "ClickedBtn", "exercises");
        DashboardMessages.Broadcast(root, "ClickedUsrBtn");
        Assert.All(GameProfile.Widgets, w => Assert.True(Shown(w), w));

        // Its close button speaks "ClickedBtn" and closes the panel.
        GameObject.Find("GameProfileClose")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(Profile.gameObject.activeInHierarchy);
        Assert.All(GameProfile.Widgets, w => Assert.False(Shown(w), w));
    }

    [Fact]
    public void Offline_the_chart_stays_hidden_when_the_widgets_show_and_disabling_swaps_it_for_the_picture()
    {
        using var rig = Open();
        // The online switch is static, so the old one is kept and put back in the finally block.
        var was = Helper.onlineSwitch;
        try
        {
            Helper.onlineSwitch = () => false;
            // Offline, the GameGraph frame appears with the other widgets but the Graph inside it
            // stays off, so both levels are checked.
            Profile.ClickedPlanBtn("7");
            Assert.False(Profile.transform.Find("GameGraph/Graph")!.gameObject.activeSelf);
            Assert.True(Shown("GameGraph"));
        }
        finally { Helper.onlineSwitch = was; }
        // Disable(true) puts the picture in the chart's place and Disable(false) undoes it; the
        // two are never expected to show together.
        Profile.Disable(true);
        Assert.False(Shown("GameGraph"));
        Assert.True(Shown("Image"));
        Profile.Disable(false);
        Assert.True(Shown("GameGraph"));
        Assert.False(Shown("Image"));
    }
}

/// <summary>Every code of the games choice, pressed on its card, opens its game with its row's values. The codes are
/// checked in three classes that run side by side: each row builds the games scene twice.</summary>
internal static class GamesChoiceCodes
{
    /// <summary>
    /// Writes the bundles into the host's data folder; both callers do so before the scene loads.
    /// </summary>
    private static void WriteBundles(string data)
    {
        foreach (var write in new Func<string, string>[] { LabirinthBundle.Write, MonstersBundle.Write, UnlockerBundle.Write, ColorsBundle.Write,
                     CarsBundle.Write, WaterBundle.Write, BallsBundle.Write, ConstellationBundle.Write, ClawcraneBundle.Write })
            write(data);
    }

    /// <summary>
    /// Builds the scene twice: once to show that an id in the wrong case starts nothing, and once
    /// to press the real button and compare the game with the row. The first host is disposed
    /// before the second is made, because Base.instance is static.
    /// </summary>
    public static void Opens(string id, string code, string objectType, string side, float duration, int sign, bool pointer)
    {
        var rig = new GamesSceneHost(beforeLoad: h => WriteBundles(h.Data));
        try
        {
            var b0 = Base.instance!;
            // The wrong case first: the session is then empty and shows the session's recap.
            Base.FindObjectsOfTypeAll<choiceGame>().Single().startSequence(id.ToUpperInvariant());
            // 120 frames give a wrongly accepted id time to build a game, so the empty list below
            // means something.
            rig.Host.Rt.Steps(120);
            Assert.Equal(0, b0.activityMgr.currActIndex);
            Assert.Empty(b0.activityMgr.activities);
            Assert.Null(b0.gameMgr.gameLogic);
        }
        finally { rig.Dispose(); }

        using var again = new GamesSceneHost(beforeLoad: h => WriteBundles(h.Data));
        // Read again, since the Base of the first scene went with its host.
        var b = Base.instance!;
        // A game's code may have a pill of its own, named for example "CarsCodeCars-J". Where
        // there is none, the card itself, "GameCars", is pressed.
        var pill = GameObject.Find(code + "Code" + id);
        var press = (pill ?? GameObject.Find("Game" + code))!.GetComponent<Button>()!;
        Assert.True(press.interactable);
        press.onClick.Invoke();
        Assert.True(again.Host.Rt.StepUntil(() => b.activityMgr.currActivity != null, 3));

        var game = Assert.IsType<GenericGame>(Assert.Single(b.activityMgr.activities));
        // The game's time is the row's duration plus 1: 64 gives 65 and 120 gives 121.
        Assert.Equal((code, objectType, duration + 1, sign), (game.name, game.smartObject, game.time, game.sign));
        Assert.Equal(side == "left" ? Activity.Side.LEFT : Activity.Side.RIGHT, game.side);
        // The pointer column says whether the game is driven by FrontalPlaneMovRTLogic; false
        // accepts any other logic.
        Assert.Equal(pointer, game.rtLogic is FrontalPlaneMovRTLogic);
        Assert.Equal((1, "medium", 8), (game.sets, game.difficulty, game.repetitions));
        // The game's own object of the games scene is the one switched on.
        var logic = Assert.IsAssignableFrom<GameLogic>(b.gameMgr.gameLogic);
        Assert.Equal(code, logic.gameObject.name);
        Assert.True(logic.gameObject.activeSelf);
        Assert.Equal(GamesManager.Tag, logic.gameObject.tag);
    }
}

/// <summary>The codes of the maze, the sky, the memory, the colours and the monsters.</summary>
[Fixtures.LongFlow(Seconds = 6)]
public class GamesChoiceCodesTests
{
    /// <summary>
    /// The values belong to the code and not to the game alone: Monsters-J uses the right side and
    /// Monsters-G the left.
    /// </summary>
    [Theory]
    [InlineData("Labirinth-J", "Labirinth", "Joystick", "left", 64, 1, true)]
    [InlineData("Labirinth-P", "Labirinth", "Plate", "left", 64, 1, true)]
    [InlineData("Constellation-J", "Constellation", "Joystick", "left", 64, -1, true)]
    [InlineData("Memory-J", "Memory", "Joystick", "left", 64, 1, true)]
    [InlineData("Memory-G", "Memory", "Glass", "left", 64, 1, true)]
    [InlineData("Colors-J", "Colors", "Joystick", "left", 64, 1, true)]
    [InlineData("Colors-P", "Colors", "Plate", "left", 64, 1, true)]
    [InlineData("Monsters-J", "Monsters", "Joystick", "right", 64, 1, true)]
    [InlineData("Monsters-G", "Monsters", "Glass", "left", 64, 1, true)]
    public void Each_code_opens_its_game_with_its_rows_values_and_in_other_letter_case_builds_nothing(string id, string code, string objectType,
        string side, float duration, int sign, bool pointer) => GamesChoiceCodes.Opens(id, code, objectType, side, duration, sign, pointer);
}

/// <summary>The codes of the claw crane, the lumberjack, the unlocker and the balls.</summary>
[Fixtures.LongFlow(Seconds = 9)]
public class GamesChoiceCodesMoreTests
{
    /// <summary>
    /// Balls-P differs from Balls-G in both duration and sign, so its game must report a time of
    /// 121 and a sign of -1.
    /// </summary>
    [Theory]
    [InlineData("Clawcrane-J", "Clawcrane", "Joystick", "left", 64, 1, true)]
    [InlineData("Clawcrane-G", "Clawcrane", "Glass", "left", 64, 1, true)]
    [InlineData("Lumberjack-G", "Lumberjack", "Glass", "left", 64, 1, false)]
    [InlineData("Unlocker-J", "Unlocker", "Joystick", "left", 64, 1, false)]
    [InlineData("Unlocker-P", "Unlocker", "Plate", "left", 64, 1, false)]
    [InlineData("Balls-G", "Balls", "Glass", "right", 64, 1, false)]
    [InlineData("Balls-P", "Balls", "Plate", "right", 120, -1, false)]
    public void Each_code_opens_its_game_with_its_rows_values_and_in_other_letter_case_builds_nothing(string id, string code, string objectType,
        string side, float duration, int sign, bool pointer) => GamesChoiceCodes.Opens(id, code, objectType, side, duration, sign, pointer);
}

/// <summary>The codes of the water, the cars and the cart.</summary>
[Fixtures.LongFlow(Seconds = 6)]
public class GamesChoiceCodesLastTests
{
    /// <summary>
    /// The two Cart codes differ in length: the joystick's 200 gives a time of 201, the plate's 64
    /// gives 65.
    /// </summary>
    [Theory]
    [InlineData("Water-G", "Water", "Glass", "left", 64, -1, false)]
    [InlineData("Cars-J", "Cars", "Joystick", "left", 120, 1, false)]
    [InlineData("Cars-P", "Cars", "Plate", "left", 120, 1, false)]
    [InlineData("Cart-J", "Cart", "Joystick", "left", 200, 1, false)]
    [InlineData("Cart-P", "Cart", "Plate", "left", 64, 1, false)]
    public void Each_code_opens_its_game_with_its_rows_values_and_in_other_letter_case_builds_nothing(string id, string code, string objectType,
        string side, float duration, int sign, bool pointer) => GamesChoiceCodes.Opens(id, code, objectType, side, duration, sign, pointer);
}

/// <summary>The new ways into the games at every window size, in the languages with the longest and the widest words.</summary>
public class GamesEntrySizeTests
{
    /// <summary>
    /// The last two sizes are upright windows, where width is scarcer than height.
    /// </summary>
    public static readonly TheoryData<int, int, string> Sizes = new()
    {
        { 1024, 600, "el" }, { 1366, 768, "de" }, { 1920, 1080, "zh" }, { 2560, 1440, "fr" }, { 1080, 1920, "el" }, { 800, 1280, "sl" },
    };

    /// <summary>No text problem that involves the objects named (all of them when none is named).</summary>
    private static void Fits(params string[] mine)
    {
        // A problem counts when its text contains one of the names, with case respected.
        var problems = MiravonHome.Tests.Frame.TextFit.Problems().Where(p => mine.Length == 0 || mine.Any(m => p.Contains(m, StringComparison.Ordinal))).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The check for text that is too small ignores the names, so it covers the whole screen on
        // every call.
        Assert.Equal("", string.Join("\n", MiravonHome.Tests.Frame.TextFit.TooSmall()));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_games_profile_panel_keeps_its_texts_whole(int width, int height, string language)
    {
        using var rig = new GamesSceneHost(beforeLoad: _ =>
        {
            // Size, texts and language are set before the load, so the scene is built with them
            // from the start.
            UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
            Assert.True(PackagedTexts.InstallFromProgram() > 0);
            Helper.Data().language = language;
        });
        rig.Host.Rt.Steps(2);
        // The choice is checked by itself first, so a problem there isn't blamed on the panel
        // opened next.
        Fits();
        GameObject.Find("ProfileButton")!.GetComponent<Button>()!.onClick.Invoke();
        rig.Host.Rt.Steps(2);
        Fits();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_home_with_its_games_button_and_the_dashboard_with_its_games_button_and_splash_keep_their_texts_whole(int width, int height, string language)
    {
        // The home's fixture is disposed at the end of this block, before the dashboard's fixture
        // is created.
        using (var h = new HomeFixture())
        {
            UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
            h.F.Config.configData.games = true;
            h.F.Config.configData.language = language;
            PackagedTexts.InstallFromProgram();
            // Comes after the language is chosen and the texts are installed, as it reads what
            // they stored.
            I18nMgr.instance.InitFromStore();
            User.id = "1";
            h.F.Load(PatientScene.Name, () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
            h.Rt.Steps(3);
            // Without this check a hidden button could let the text check pass with nothing to
            // measure.
            Assert.True(GameObject.Find("StartGameButton")!.activeInHierarchy);
            Fits("StartGame", "PatientName", "Header/");
        }
        using var d = new DashFixture(language);
        // Set again for the new fixture, and before d.Open() builds the dashboard.
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        d.F.Config.configData.games = true;
        d.Open();
        Fits(DashboardGamesEntry.ButtonName, "Sidebar/");
        DashFixture.Find(DashboardGamesEntry.ButtonName).GetComponent<Button>()!.onClick.Invoke();
        d.Rt.Steps(3);
        // Checked three frames after the click, once the splash has been switched on and laid out.
        Fits(DashboardGamesEntry.SplashName);
    }
}
