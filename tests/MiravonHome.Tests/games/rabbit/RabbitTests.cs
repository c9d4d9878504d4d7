/*
 * Plays the rabbit game through a simulated sensor and checks its scoring, traps, speed, limits
 * and texts. The constructor builds the scene, Start opens the sensor and leads the framework to
 * the game, and Skip goes past the practice into play, so a test calls them in that order. Point
 * then sends one sensor packet and runs one frame; Hold repeats fixed angles, and PlayUntil steers
 * with Player towards the place that Target names. Many tests instead set the rabbit's position
 * directly and let a frame or two pass for the contact to take effect.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Rabbit;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Rabbit;

/// <summary>Rabbit from its bundle in the games scene as the program builds it, played through the sensor's two angles.</summary>
public abstract class RabbitPlay : IDisposable
{
    private const string Address = "D4:22:CD:00:10:09";
    /// <summary>
    /// The step of one frame in seconds. The rig's clock and the scene both advance by it, so the
    /// two stay in step.
    /// </summary>
    private protected const float Dt = 1f / 60;
    private protected readonly GamesSceneHost rig;
    private protected FrameHost host => rig.Host;
    /// <summary>
    /// Filled by Start. Point reads it on every call, so no frame can be pointed before Start has
    /// opened the device.
    /// </summary>
    private QXDeviceMgr devices = null!;
    /// <summary>
    /// Counts the packets sent, so that each one carries a later stamp than the one before.
    /// </summary>
    private int packets;
    private protected readonly List<Activity.NextEvt> ends = new();

    /// <param name="language">The program's language for the scene, from the texts that ship with the program.</param>
    protected RabbitPlay(string? language = null, int width = 1920, int height = 1080)
    {
        // Window size, bundle and language are set in the callback that runs before the scene
        // loads, so the scene comes up with them in place. Without a language the program's own
        // setting stays as it is.
        rig = new(emulatedSensor: false, beforeLoad: h =>
        {
            UiSystem.HeadlessScreenSize = new Vector2(width, height);
            RabbitBundle.Write(h.Data);
            if (language == null) return;
            // Fails at once if no texts were installed, so that a language case can't pass without
            // its translation.
            Assert.True(PackagedTexts.InstallFromProgram() > 0);
            Helper.Data().language = language;
        });
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<RabbitGameManager> oneMgr = new();
    private protected RabbitGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<RabbitTutorial> oneHowTo = new();
    private protected RabbitTutorial HowTo => oneHowTo.Value;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;
    private protected FrontalPlaneMovRTLogic Logic => (FrontalPlaneMovRTLogic)B.activityMgr.currActivity!.rtLogic!;
    private protected Vector3 At => Mgr.rabbit!.transform.position;

    /// <summary>Starts the game through the framework by its name, past the guide, until its content is in the scene.</summary>
    private protected Game Start()
    {
        devices = new GameObject("TestSensor").AddComponent<QXDeviceMgr>();
        devices.openDevice(Address, SensorCode.XSens, SensorKit.XsensParams());
        RabbitKinds.StartSession();
        // The page may take up to 5 s of stepped time to open. The logic of the current activity
        // is read only after that.
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        var game = (Game)B.activityMgr.currActivity!;
        Assert.Equal("Rabbit", game.name);
        var logic = (FrontalPlaneMovRTLogic)game.rtLogic!;
        // The logic gets the test's sensor before the calibration is declared done, so that the
        // frames that follow already read the packets sent by Point.
        logic.devMgr = devices;
        logic.SensorAddress = Address;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        // Up to 100 frames, about 1.7 s, are allowed for the content to appear. The assertion
        // below fails if it is still missing, or there twice.
        for (int i = 0; i < 100 && !Base.FindObjectsOfTypeAll<RabbitGameManager>().Any(); i++) Point(Vector2.Zero);
        Assert.Single(Base.FindObjectsOfTypeAll<RabbitGameManager>());
        Assert.Equal("Rabbit", B.gameMgr.gameLogic!.gameObject.name);
        // A fixed seed makes the manager's later draws repeatable. Replaced here because the
        // manager doesn't exist before its content is in the scene.
        Mgr.random = new Random(7);
        return game;
    }

    /// <summary>One frame with the sensor turned to <paramref name="angles"/> (across, up) as the logic reads them.</summary>
    private protected void Point(Vector2 angles)
    {
        // Turns the two angles into the orientation of a sensor on a lying player, in the
        // application's frame. The packet carries it as W, X, Y, Z.
        var q = JointAngleMotion.ToApplicationFrame(PointerJointAngleMotion.LyingOrientationFor(angles.X, angles.Y));
        ((XSensMeasure)devices.device(Address)!.measure!).update(SensorKit.Packet(++packets * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
        rig.Clock.Advance(Dt);
        // The order matters: the packet is stored first, then the logic reads it, then the scene's
        // frame moves the rabbit by the new angles. After the game has ended there may be no
        // activity, and the frame still runs.
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    /// <summary>The shown scenario's next place to reach: its first bend not yet passed, else its nest.</summary>
    private protected Vector3? Target()
    {
        var s = Mgr.Scenarios().FirstOrDefault(x => x.activeSelf);
        // Between scenarios, or while the rabbit is hidden, there is nowhere to go, and Player
        // answers with zero angles.
        if (s == null || !Mgr.rabbit!.activeSelf) return null;
        // Passing a bend switches its collider off, so the first one still enabled, in the order
        // of the children, is the next to reach.
        var bend = s.transform.Find("bends")!.Children.FirstOrDefault(b => b.gameObject.GetComponent<BoxCollider2D>()!.enabled);
        return (bend ?? s.transform.Find("treeEndPoint"))!.position;
    }

    /// <summary>A player who steers along the path: faster the further the next place, slowing down as it comes.</summary>
    private protected Vector2 Player()
    {
        if (Target() is not { } t) return Vector2.Zero;
        var d = t - At;
        // From 1.25 units away the angle is at its full 75. At 0.5 units it is 30, which moves the
        // rabbit at 0.75 units a second, so it slows down instead of running past a bend.
        return new Vector2(Math.Clamp(d.X * 60, -75, 75), Math.Clamp(d.Y * 60, -75, 75));
    }

    /// <summary>
    /// Checks the condition before each frame and steers anew on each, so the player turns to the
    /// next bend as soon as one is passed.
    /// </summary>
    private protected void PlayUntil(Func<bool> done, float timeout)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Point(Player());
        }
    }

    /// <summary>
    /// Keeps the angles for the given game time without looking at the game's state; 1 s is about
    /// 60 frames.
    /// </summary>
    private protected void Hold(Vector2 angles, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) Point(angles);
    }

    /// <summary>Past the how-to-play by its skip control, to play.</summary>
    private protected void Skip()
    {
        Helper.Find("RabbitSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        // The 8 s have to cover the countdown that runs between the skip and the start of play.
        PlayUntil(() => Mgr.initialized, 8);
    }
}

[Fixtures.LongFlow(Seconds = 12)]
public class RabbitTests : RabbitPlay
{
    [Fact]
    public void Played_through_its_practice_and_three_scenarios_every_bend_scores_80_and_the_last_ends_the_game_at_100_percent()
    {
        var game = Start();
        var m = Mgr;
        var logic = Logic;
        var gm = Gm;
        Assert.True(logic.onTutorial);
        float clock = logic.time;

        // The practice: 3 s of pop-up 0 (the rabbit already hops in scenario 0), then its path to the nest.
        Assert.Equal(0, HowTo.popUpIndex);
        Hold(new Vector2(75, 0), 1);
        Assert.True(m.Scenario(0)!.activeSelf);
        Assert.Equal(0, HowTo.popUpIndex);
        // One of the pop-up's 3 s has been used by the hold above, so about 2 s are left and 2.5 s
        // is enough.
        PlayUntil(() => HowTo.popUpIndex == 1, 2.5f);
        PlayUntil(() => m.tutorialFinished, 20);
        // The practice counts its two bends, but neither the score nor the game's clock moves. The
        // count is back at 0 when play begins.
        Assert.Equal(2, m.bendsPassed);
        Assert.Equal(0, gm.score);
        Assert.Equal(clock, logic.time);
        Assert.True(m.Scenario(0)!.transform.Find("rabbitAtEnd")!.gameObject.activeSelf);

        // The reset (0.5 s), the countdown (0.15 + 5.1 s), then play on the medium level's scenarios 3 to 5.
        PlayUntil(() => HowTo.popUpIndex == 2, 1);
        PlayUntil(() => m.countdownPanel!.activeSelf, 1);
        PlayUntil(() => m.initialized, 5.5f);
        Assert.False(logic.onTutorial);
        Assert.Equal(3, m.scenarioToStartfrom);
        // Three scenarios of 5 bends make 15, and at 80 points each that is the final 1200.
        Assert.Equal(new[] { 5, 5, 5 }, m.bendsToBePassedEachLevel);
        Assert.Equal(0, m.bendsPassed);
        Assert.True(m.Scenario(3)!.activeSelf);
        Assert.False(m.Scenario(0)!.activeSelf);

        // Collects each value the count of bends takes. Comparing it with 0 to 15 shows that no
        // bend is skipped or counted double, and that the count carries on from one scenario to
        // the next.
        var seen = new List<int>();
        PlayUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != m.bendsPassed)
            {
                seen.Add(m.bendsPassed);
                Assert.Equal(m.bendsPassed * 80, gm.score);
                Assert.Equal(gm.score, logic.score);
            }
            // The first scenario's 5 bends make up a full third of the progress.
            if (m.bendsPassed == 5) Assert.Equal(1 / 3f, gm.repetitionPerc, 4);
            return gm.exitingGame;
        }, 60);
        Assert.Equal(Enumerable.Range(0, 16), seen);
        Assert.Equal(1f, gm.repetitionPerc);
        Assert.Equal(1200, gm.score);
        Assert.Equal(game.time - 3, logic.time, 1);
        // Only nests reached raise this count. The last bend of the third scenario already ends
        // the game, so its nest is no longer counted.
        Assert.Equal(2, m.scenariousDone);

        PlayUntil(() => ends.Count > 0, 4);
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Point(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal("1200", Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        // The end must have been announced exactly once, also after the frames spent waiting for
        // the recap.
        Assert.Single(ends);
        // The content left with the game.
        Assert.Empty(Base.FindObjectsOfTypeAll<RabbitGameManager>());
    }

    [Fact]
    public void A_trap_costs_80_and_holds_the_rabbit_2_s_then_3_s_and_the_hold_is_2_s_again_in_the_next_scenario()
    {
        Start();
        Skip();
        var m = Mgr;
        // Only the traps that are active in this scenario can be stepped on, and the two holds
        // below need at least two of them.
        var traps = m.Scenario(m.scenarioToStartfrom)!.transform.Find("traps")!.Children.Where(t => t.gameObject.activeSelf).ToList();
        Assert.InRange(traps.Count, 3, 5);

        float Held(Transform trap)
        {
            int before = Gm.score;
            // Straight onto the trap, then push on: the rabbit stays put while the trap holds it.
            for (int i = 0; i < 600 && Gm.score == before; i++)
            {
                var d = trap.position - At;
                Point(new Vector2(Math.Clamp(d.X * 60, -75, 75), Math.Clamp(d.Y * 60, -75, 75)));
            }
            // Exactly 80 less: a bend brushed on the way would have raised the score first and
            // ended the loop above with the wrong sum.
            Assert.Equal(before - 80, Gm.score);
            var held = At;
            float t = 0;
            while (!m.canMoveRabbit)
            {
                Point(new Vector2(75, 75));
                t += Dt;
                Assert.True(t < 6);
                // Asked again after the frame, because the frame that lets the rabbit go may
                // already move it.
                if (!m.canMoveRabbit) Assert.Equal(held, At);
            }
            Assert.False(trap.gameObject.activeSelf);
            return t;
        }

        // Each trap adds a second to the next hold: 2 s, then 3 s, with 4 s waiting. Only the next
        // scenario sets it back to 2 s.
        Assert.Equal(2f, Held(traps[0]), 1);
        Assert.Equal(3f, Held(traps[1]), 1);
        Assert.Equal(4f, m.waitDelay);

        m.activateNextScenario();
        Assert.Equal(2f, m.waitDelay);
    }

    /// <summary>
    /// The speed is 0.025 units a second for each degree: 30 gives 0.75 and 75 gives 1.875. Beyond
    /// 75 it no longer grows, so -90 moves the rabbit like -75.
    /// </summary>
    [Theory]
    [InlineData(75, 0, 1.875f, 0)]
    [InlineData(-90, 0, -1.875f, 0)]
    [InlineData(0, 75, 0, 1.875f)]
    [InlineData(30, -30, 0.75f, -0.75f)]
    [InlineData(0, 0, 0, 0)]
    public void The_angles_set_the_rabbits_speed_up_to_1_875_units_a_second_even_with_the_how_to_play_still_running(float x, float y, float vx, float vy)
    {
        Start();
        Skip();
        var m = Mgr;
        // An empty meadow: nothing on the way holds the rabbit.
        foreach (var s in m.Scenarios()) s.SetActive(false);
        m.rabbit!.transform.position = new Vector3(0, -1, 0);
        // The how-to-play left running into play (its step is called every frame) must not add a second hop.
        HowTo.howToPlay!.SetActive(true);
        HowTo.tutorialPanel!.SetActive(true);
        HowTo.popUpIndex = 2;
        // The first half second is left out of the measurement. At full speed the 1.5 s cover
        // about 2.8 units, so from (0, -1) the rabbit doesn't reach the meadow's edge.
        Hold(new Vector2(x, y), 0.5f);
        var from = At;
        Hold(new Vector2(x, y), 1);
        var v = At - from;
        Assert.Equal(vx, v.X, 1);
        Assert.Equal(vy, v.Y, 1);
        // The how-to-play has put itself away again, although the test had switched it on during
        // play.
        Assert.False(HowTo.howToPlay.activeSelf);
    }

    [Fact]
    public void The_rabbit_never_leaves_the_meadow_and_a_bend_counts_once_until_the_reset()
    {
        Start();
        Skip();
        var m = Mgr;
        var bend = m.Scenario(m.scenarioToStartfrom)!.transform.Find("bends")!.GetChild(0);
        int score = Gm.score;
        m.rabbit!.transform.position = bend.position;
        // Two frames are run so that the contact can be noticed and counted before the score is
        // read.
        Point(Vector2.Zero);
        Point(Vector2.Zero);
        Assert.Equal((1, score + 80), (m.bendsPassed, Gm.score));
        // The collider being off is what keeps the bend from counting again when the rabbit leaves
        // and returns.
        Assert.False(bend.gameObject.GetComponent<BoxCollider2D>()!.enabled);
        m.rabbit.transform.position = bend.position + new Vector3(3, 0, 0);
        Point(Vector2.Zero);
        m.rabbit.transform.position = bend.position;
        Point(Vector2.Zero);
        Point(Vector2.Zero);
        Assert.Equal(1, m.bendsPassed);

        // Without scenarios there is no trap or nest to stop the rabbit on its way to the corners.
        foreach (var s in m.Scenarios()) s.SetActive(false);
        // 9 s at 1.875 units a second is almost 17 units, more than the meadow's 14 by 9.5, so the
        // corner is reached from any starting point. The limits are then met exactly, without a
        // tolerance.
        Hold(new Vector2(90, 90), 9);
        Assert.Equal((7f, 4f), (At.X, At.Y));
        Hold(new Vector2(-90, -90), 10);
        Assert.Equal((-7f, -5.5f), (At.X, At.Y));
        m.ResetBends();
        Assert.True(bend.gameObject.GetComponent<BoxCollider2D>()!.enabled);
    }

    [Fact]
    public void A_carrot_only_sounds_and_the_third_nest_with_bends_missed_leaves_the_game_to_its_time()
    {
        Start();
        Skip();
        var m = Mgr;
        var carrot = m.Scenario(m.scenarioToStartfrom)!.transform.Find("carrots")!.Children.First(c => c.gameObject.activeSelf);
        m.rabbit!.transform.position = carrot.position;
        Point(Vector2.Zero);
        Point(Vector2.Zero);
        Assert.False(carrot.gameObject.activeSelf);
        Assert.Equal(0, Gm.score);

        // Straight to each nest, past no bend.
        for (int k = 0; k < 3; k++)
        {
            var nest = m.Scenarios().First(s => s.activeSelf).transform.Find("treeEndPoint")!;
            m.rabbit.transform.position = nest.position;
            Point(Vector2.Zero);
            Point(Vector2.Zero);
            // Reaching the nest counts the scenario even with its bends missed. The 1.1 s that
            // follow give the next scenario time to appear before its nest is looked up.
            Assert.Equal(k + 1, m.scenariousDone);
            Hold(Vector2.Zero, 1.1f);
        }
        Assert.Equal(0, m.bendsPassed);
        // With no bend passed the goal isn't reached, so the third nest doesn't end the game. The
        // clock still above 1 shows that it is running on its remaining time.
        Assert.False(Gm.exitingGame);
        Assert.True(Logic.time > 1);
    }

    /// <summary>
    /// The bends of the scenarios are 4, 5 and 6 here, yet each scenario is worth a third: 4 passed
    /// fill the first, 4 + 5 = 9 the second, and 15 all three. More than 15 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1 / 3f)]
    [InlineData(9, 2 / 3f)]
    [InlineData(15, 1f)]
    [InlineData(0, 0f)]
    [InlineData(20, 1f)]
    public void Each_scenarios_bends_fill_a_third_and_all_of_them_give_exactly_1(int passed, float expected)
    {
        float p = RabbitGameManager.Percentage(new[] { 4, 5, 6 }, passed);
        // A full result is compared without rounding, so a sum of thirds that only comes close to
        // 1 would fail.
        if (expected == 1f) Assert.Equal(1f, p);
        else Assert.Equal(expected, p, 5);
    }

    /// <summary>
    /// Levels 1, 2 and 3 begin at scenarios 1, 3 and 6. Values outside that range, such as 0 or 7,
    /// begin like the medium level.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 6)]
    [InlineData(0, 3)]
    [InlineData(7, 3)]
    public void The_level_chooses_the_first_of_three_scenarios(int level, int first) =>
        Assert.Equal(first, RabbitGameManager.FirstScenarioOf(level));
}

/// <summary>
/// Language and window size go through the constructor because they have to be set before the scene
/// loads. That is why each combination is a class of its own and not a row of data.
/// </summary>
public abstract class RabbitSizes : RabbitPlay
{
    protected RabbitSizes(string language, int width, int height) : base(language, width, height) { }

    [Fact]
    public void The_how_to_play_card_the_countdown_and_the_game_page_keep_their_texts_whole_and_apart()
    {
        Start();
        Point(Vector2.Zero);
        Assert.True(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        // Set by hand to bring up the second pop-up without playing through the first; the next
        // frame shows it.
        HowTo.popUpIndex = 1;
        Point(Vector2.Zero);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Helper.Find("RabbitSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        PlayUntil(() => Mgr.countdownPanel!.activeSelf, 2);
        Point(Vector2.Zero);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }
}

/// <summary>
/// Each of these classes inherits the one test and runs it with its own language and size. The last
/// two are taller than wide.
/// </summary>
public class RabbitSizeGreekSmall() : RabbitSizes("el", 1024, 600);
public class RabbitSizeGermanLaptop() : RabbitSizes("de", 1366, 768);
public class RabbitSizeChinese() : RabbitSizes("zh", 1920, 1080);
public class RabbitSizeFrenchLarge() : RabbitSizes("fr", 2560, 1440);
public class RabbitSizeGreekPortrait() : RabbitSizes("el", 1080, 1920);
public class RabbitSizeSlovenianPortrait() : RabbitSizes("sl", 800, 1280);
