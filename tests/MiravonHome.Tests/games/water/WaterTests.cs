/*
 * Plays the Water game, in which a valve turned by the joint angle fills a glass in layers, and
 * checks judging, scoring, handle movement, liquid order and text fit. The shared fixture builds
 * the scene, Choose starts the game, and SkipToPlay passes the tutorial when a test needs the real
 * game. Each frame then sets the sensor and steps clock, logic and scene. Play reacts to the
 * manager's state: the valve is opened while the fill is below the current mark and closed once it
 * is reached. Tests miss a mark on purpose through an overshoot, negative for too little.
 */
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Water;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using static MiravonHome.Games.Water.WaterGameManager;

namespace MiravonHome.Tests.Games.Water;

/// <summary>The Water game from its bundle in the games scene as the program builds it, played by an angle trace on the stepped clock.</summary>
public abstract class WaterPlay : IDisposable
{
    private protected const float Dt = 1f / 60f;
    /// <summary>
    /// Game angles, not handle angles: the handle turns the opposite way. Open puts it at -30,
    /// where the valve pours, and Closed at +30, beyond the 20 degrees at which the valve counts as
    /// closed.
    /// </summary>
    private protected const float Open = 30, Closed = -30;
    private protected readonly GamesSceneHost rig;
    /// <summary>
    /// End events as they arrive; a test reads the count to see that the activity ended, and that
    /// it did so once.
    /// </summary>
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    private protected float sign = 1;

    /// <summary>The games scene with the Water game's bundle, in <paramref name="language"/> (none: the store's own).</summary>
    protected WaterPlay(string? language = null, System.Numerics.Vector2? screen = null)
    {
        // The bundle has to be written before the scene loads, as the choice page shows the game's
        // card from it. Packaged texts are installed before the language is set, and a count of 0
        // stops the test instead of letting it measure the wrong texts.
        rig = new(beforeLoad: h =>
        {
            WaterBundle.Write(h.Data);
            if (screen is { } size) UiSystem.HeadlessScreenSize = size;
            if (language == null) return;
            Assert.True(PackagedTexts.InstallFromProgram() > 0, "no packaged texts beside the program");
            Helper.Data().language = language;
        });
        // The subscription is made in the name of a component, so an object is created for it once
        // the rig has brought the scene up.
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<WaterGameManager> oneMgr = new();
    private protected WaterGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<WaterTutorial> oneHowTo = new();
    private protected WaterTutorial HowTo => oneHowTo.Value;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;

    /// <summary>The game chosen by its button on the choice page, its guide and calibration passed, its content landed.</summary>
    private protected Game Choose(int seed = 41)
    {
        GameRandom.InitState(seed);
        Helper.Find("GameWater")!.GetComponent<Button>()!.onClick.Invoke();
        host.Rt.Steps(100);
        var g = (Game)B.activityMgr.currActivity!;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        host.Rt.Steps(2);
        SensorEmulator.value = 30;
        g.rtLogic!.stepWorker();
        // The probe of 30 shows whether the logic mirrors the sensor. Without this factor Open and
        // Closed could change places.
        sign = ((KeyRtLogic)g.rtLogic).lastAngle < 0 ? -1 : 1;
        // Waits up to 300 frames, or 5 s, for the manager to appear, with the valve held closed so
        // that nothing is poured meanwhile. The extra frame after the loop lets the new manager
        // run before a test reads it.
        for (int i = 0; i < 300 && Base.FindObjectsOfTypeAll<WaterGameManager>().Length == 0; i++) Frame(Closed);
        Frame(Closed);
        Assert.Single(Base.FindObjectsOfTypeAll<WaterGameManager>());
        return g;
    }

    /// <summary>Skips the how-to-play (after pressing <paramref name="level"/>, 0 for none) and plays on to the game's start.</summary>
    private protected void SkipToPlay(int level = 0)
    {
        // The level is pressed while the tutorial is still up, before the skip starts the
        // countdown. With 0 no button is pressed, and a difficulty chosen earlier through
        // SelectDifficulty stays in force.
        if (level > 0) Helper.Find("WaterLevel" + level)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("WaterSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        // The countdown fits into these 5.5 s; the assertion stops a test that would otherwise go
        // on in an unfinished countdown.
        Frames(Closed, 5.5f);
        Assert.True(Mgr.initialized);
    }

    /// <summary>One frame with the game's angle at <paramref name="angle"/>.</summary>
    private protected void Frame(float angle)
    {
        // The value must be in place before stepWorker reads it, and the scene steps last, so
        // handle and valve react within this same frame.
        SensorEmulator.value = angle * sign;
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    private protected void Frames(float angle, float seconds)
    {
        // Time is counted in whole frames of 1/60 s, so 0.5 s is about 30 frames and even a very
        // short positive time plays one.
        for (float t = 0; t < seconds; t += Dt) Frame(angle);
    }

    /// <summary>The level the current layer should reach: the shares of the glass's liquids up to it.</summary>
    private protected float Mark(float overshoot = 0)
    {
        var m = Mgr;
        float sum = 0;
        // Marks are heights from the bottom of the glass, not amounts per layer. Two equal layers
        // give 0.5 for index 0 and 1 for index 1; three give about 0.333, 0.667 and 1.
        for (int i = 0; i <= m.currLiquidIndex && i < m.liquidWantedOrder.Count; i++) sum += m.liquidPercs[m.liquidWantedOrder[i].type];
        return sum + overshoot;
    }

    /// <summary>A patient's frame: the valve held closed while it may not turn, opened below the mark, closed on it.</summary>
    private protected void PlayFrame(float overshoot = 0)
    {
        var m = Mgr;
        // Pouring runs at about 0.2 of the glass per second, so stopping on the first frame at or
        // above the mark overshoots by about 0.003, far inside the tolerance of 0.09.
        Frame(m.canRotate && m.glass!.currFill < Mark(overshoot) ? Open : Closed);
    }

    /// <summary>
    /// The condition is checked before a frame is played, so one that already holds changes
    /// nothing. The timeout is in stepped time and turns a stuck game into a failed test instead of
    /// an endless loop.
    /// </summary>
    private protected void PlayUntil(Func<bool> done, float timeout, float overshoot = 0)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            PlayFrame(overshoot);
        }
    }

    /// <summary>Waits, the valve closed, until the handle follows the angle again.</summary>
    private protected void UntilItTurns()
    {
        // Needed after each change of valve or glass: while canRotate is false the angle has no
        // effect, and a test that opened at once would lose part of its pouring time.
        for (float t = 0; !Mgr.canRotate; t += Dt)
        {
            Assert.True(t < 4, "the handle never came back");
            Frame(Closed);
        }
    }

    /// <summary>
    /// Inactive objects are searched too, and Single fails if the name is missing or appears twice.
    /// </summary>
    private protected WorldText Text(string name) => Mgr.GetComponentsInChildren<WorldText>(true).Single(t => t.name == name);
}

[Fixtures.LongFlow(Seconds = 15)]
public class WaterTests : WaterPlay
{
    [Fact]
    public void Played_from_its_card_the_how_to_play_counts_nothing_and_six_right_glasses_end_the_medium_game_at_300_points()
    {
        var g = Choose();
        Assert.Equal("Water", g.name);
        var logic = (KeyRtLogic)g.rtLogic!;
        var m = Mgr;
        Assert.True(logic.onTutorial);
        Assert.Equal((6, 6), (Gm.repetitionsIdealDefault, Gm.repetitionsIdeal));
        float clock = logic.time;

        // Pop-up 0: the easy glass, half full of its first liquid; the handle follows the angle, nothing pours.
        Assert.Equal(0, HowTo.popUpIndex);
        Assert.Equal(1, m.difficulty);
        Assert.Equal(0.5f, m.glass!.currFill, 4);
        // The first layer is already in the glass, so play starts with the second one at index 1.
        Assert.Equal(1, m.currLiquidIndex);
        UntilItTurns();
        Frames(Open, 0.5f);
        // The handle shows the angle with its sign reversed, and an open position does not raise
        // the fill during this pop-up.
        Assert.Equal(-Open, m.angValue);
        Assert.Equal(0.5f, m.glass.currFill, 4);
        Frames(Closed, 3.6f);
        Assert.Equal(1, HowTo.popUpIndex);

        // Pop-ups 1 and 2: a topped-up glass, then one of two layers; ticked, not scored, the clock standing still.
        PlayUntil(() => HowTo.popUpIndex == 2, 10);
        Assert.True(HowTo.checkBoxes[0]!.activeSelf);
        // Tutorial glasses do move the progress, here by one of six, while score and clock stay
        // put; the countdown below has to take that progress back.
        Assert.Equal(1 / 6f, Gm.repetitionPerc, 4);
        // Waits for the new two-layer glass to be in place and empty, so that the next wait plays
        // that glass and not the one just finished.
        PlayUntil(() => m.difficulty == 2 && m.liquidWantedOrder.Count == 2 && m.currLiquidIndex == 0 && m.glass.currFill == 0, 3);
        PlayUntil(() => HowTo.popUpIndex == 3, 15);
        Assert.True(HowTo.checkBoxes[1]!.activeSelf);
        Assert.Equal((0, 0), (Gm.score, logic.score));
        Assert.Equal(clock, logic.time);

        // The countdown: the tutorial's glasses are forgotten.
        Frames(Closed, 0.5f);
        Assert.True(m.countdownPanel!.activeSelf);
        // If the tutorial's glasses were kept, the real game would need fewer than six right ones
        // to finish.
        Assert.Equal(0, m.rightGlasses);
        Assert.Equal(0f, Gm.repetitionPerc);
        Assert.Equal("0", Text("glassFilledCounter").text);
        PlayUntil(() => m.initialized, 6);
        Assert.False(logic.onTutorial);
        Assert.Equal(2, m.difficulty);
        Assert.Equal("6", Text("glassToBeFilledCounter").text);

        // Medium: two layers of two different liquids, marks at half and full height.
        Assert.Equal(2, m.liquidWantedOrder.Count);
        Assert.NotEqual(m.liquidWantedOrder[0].type, m.liquidWantedOrder[1].type);
        var marks = m.markers.Where(x => x!.activeSelf).Select(x => x!.transform.localPosition.Y).OrderBy(y => y).ToArray();
        // The heights are measured from the middle of the glass: 0 is the half mark and half the
        // inner height is the rim. Inactive markers are left out, as two layers need two.
        Assert.Equal(new[] { 0f, WaterKinds.InnerHeight / 2 }, marks.Select(y => MathF.Round(y, 3)));

        PlayUntil(() => m.rightGlasses == 1, 12);
        Assert.Equal(50, Gm.score);
        Assert.Equal(50, logic.score);
        Assert.Equal(1 / 6f, Gm.repetitionPerc, 4);
        Assert.Equal("1", Text("glassFilledCounter").text);

        // Six glasses at 50 points each make 300. Reaching the sixth ends the game by force, which
        // the flag below tells apart from running out of time.
        PlayUntil(() => Gm.exitingGame, 60);
        Assert.Equal(6, m.rightGlasses);
        Assert.Equal(300, Gm.score);
        Assert.Equal(1f, Gm.repetitionPerc, 4);
        Assert.True(m.gameEndForced);
        // A forced end leaves the clock just short of the game's length, where a game that runs
        // out of time reaches it.
        Assert.InRange(logic.time, g.time - 1, g.time - 0.9f);
        Frames(Closed, 3);
        Assert.Single(ends);
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "gameRecap", 5));
    }

    [Fact]
    public void At_the_easy_level_each_glass_starts_half_full_and_a_glass_short_of_its_mark_is_replaced_without_a_score()
    {
        Choose();
        SkipToPlay(1);
        var m = Mgr;
        Assert.Equal(1, m.difficulty);
        Assert.Equal(0.5f, m.glass!.currFill, 4);
        Assert.Equal(1, m.currLiquidIndex);
        var second = m.liquidWantedOrder[1].type;
        // The valve of the liquid to be poured stands out: full alpha and its first sprite, where
        // the other valves have a lower alpha and their second sprite.
        foreach (var (type, v) in m.valves)
        {
            Assert.Equal(type == second, v.rotationValve!.GetComponent<SpriteRenderer>()!.color.a == 1);
            Assert.Equal(type == second ? v.sprites[0] : v.sprites[1], v.rotationValve.GetComponent<SpriteRenderer>()!.sprite);
        }

        // Short by a tenth: wrong, logged, nothing scored, a new half-full glass half a second later.
        PlayUntil(() => m.glass.currFill >= 0.9f, 6, overshoot: -0.1f);
        Frame(Closed);
        Assert.True(host.Logged("WRONG GLASS"));
        Assert.Equal((0, 0), (m.rightGlasses, Gm.score));
        Frames(Closed, 0.6f);
        Assert.Equal(0.5f, m.glass.currFill, 4);
        Assert.Equal(1, m.currLiquidIndex);

        // Overfilled: levels count up to the top, whose mark is the top: right.
        UntilItTurns();
        // 3.5 s at 0.2 per second add 0.7 to the half-full glass, giving about 1.2. The surplus is
        // cut to 1 for judging, so the last layer cannot be too high.
        Frames(Open, 3.5f);
        Assert.True(m.glass.currFill > 1.15f);
        Frame(Closed);
        Assert.Equal(1, m.rightGlasses);
        Assert.Equal(50, Gm.score);
    }

    [Fact]
    public void Without_six_right_glasses_the_game_ends_when_its_time_runs_out_with_what_was_scored()
    {
        var g = Choose();
        SkipToPlay();
        var m = Mgr;
        var logic = (KeyRtLogic)g.rtLogic!;
        var gm = Gm;
        // One right glass, then every glass short of its first mark.
        PlayUntil(() => m.rightGlasses == 1, 12);
        (int score, float progress) last = default;
        // Each glass now stops 0.2 below its marks, at about 0.3 and 0.8, so no more points come
        // in. Score and progress are saved before each frame, because the frame that brings the
        // end event may already change them.
        for (float t = 0; ends.Count == 0; t += Dt)
        {
            Assert.True(t < g.time + 5, "the game never ended");
            last = (gm.score, gm.repetitionPerc);
            PlayFrame(overshoot: -0.2f);
        }
        Assert.Equal(1, m.rightGlasses);
        Assert.Equal(50, last.score);
        Assert.Equal(50, logic.score);
        Assert.Equal(1 / 6f, last.progress, 4);
        Assert.False(m.gameEndForced);
        // The clock has run its full length here, unlike in a forced end.
        Assert.True(logic.time >= g.time);
        Assert.True(host.CountLogged("WRONG GLASS") >= 3);
    }

    /// <summary>
    /// The handle is the negated angle, limited to 75 degrees either way: -90 gives 75 and 120
    /// gives -75. Between the two thresholds the valve is neither open nor closed, as with angle
    /// -10 and handle 10.
    /// </summary>
    [Theory]
    [InlineData(-90f, 75f, false, true)]
    [InlineData(-75f, 75f, false, true)]
    [InlineData(-25f, 25f, false, true)]
    [InlineData(-10f, 10f, false, false)]
    [InlineData(10f, -10f, true, false)]
    [InlineData(75f, -75f, true, false)]
    [InlineData(120f, -75f, true, false)]
    public void The_handle_turns_against_the_angle_within_75_degrees_and_opens_above_0_and_closes_past_20(float angle, float handle, bool open, bool closed)
    {
        Choose();
        SkipToPlay();
        var m = Mgr;
        UntilItTurns();
        float before = m.glass!.currFill;
        Frames(angle, 0.5f);
        Assert.Equal(handle, m.angValue, 3);
        var current = m.valves[m.currLiquidType];
        Assert.Equal(handle, m.HandleAngle, 3);
        // eulerZ runs from 0 to 360, so a turn to the negative side reads as 285 for -75; values
        // above 180 are brought back by subtracting 360.
        Assert.Equal(handle, current.rotationValve!.transform.eulerZ > 180 ? current.rotationValve.transform.eulerZ - 360 : current.rotationValve.transform.eulerZ, 3);
        Assert.Equal((open, closed), (m.isValveOpen, m.isValveClose));
        Assert.Equal(open, m.glass.currFill > before);
        // Half a second of pouring adds a tenth of the glass, which fixes the rate of 0.2 per
        // second that other tests count on.
        if (open) Assert.Equal(0.1f, m.glass.currFill - before, 2);
        // The falling liquid is shown only while the valve pours.
        Assert.Equal(open, m.waterFalls.Any(w => w!.activeSelf));
    }

    [Fact]
    public void A_single_frame_of_pouring_counts_and_hands_over_while_the_handle_stands_still()
    {
        Choose();
        SkipToPlay();
        var m = Mgr;
        UntilItTurns();
        var first = m.currLiquidType;
        // One frame open and one closed is enough to finish a layer, however little was poured;
        // the handle is locked at once, but the next liquid comes only after a delay.
        Frame(Open);
        Frame(Closed);
        Assert.False(m.canRotate);
        Assert.Equal(0, m.currLiquidIndex);
        // The handle keeps its place through the delay and the next valve's hand-over.
        float held = m.angValue;
        // The angle is set to Open while the handle is locked. If it were followed, the next valve
        // would start pouring before the player could see it.
        Frames(Open, 0.55f);
        Assert.Equal(held, m.angValue);
        Assert.Equal(1, m.currLiquidIndex);
        Assert.NotEqual(first, m.currLiquidType);
        Assert.False(m.canRotate);
        Assert.False(m.isValveOpen);
        var next = m.valves[m.currLiquidType];
        // The new valve takes over the held position, about 30 degrees from the closing frame, so
        // the handle does not jump between valves.
        Assert.Equal(held, next.rotationValve!.transform.localEulerZ, 3);
        for (float t = 0; !m.canRotate; t += Dt)
        {
            Assert.True(t < 3, "the hand-over never ended");
            Frame(Open);
            Assert.Equal(held, m.angValue);
        }
        // When the handle is released the new valve has all but finished growing to its size. The
        // next frame must follow the angle again, from 30 straight to -30.
        Assert.InRange(next.transform.localScale.X, 0.9f, 0.92f);
        Frame(Open);
        Assert.Equal(-Open, m.angValue);
    }

    /// <summary>
    /// Levels are cumulative heights. At two layers 0.41 lies exactly 0.09 below 0.5 and is wrong,
    /// while 0.4101 is right. The last level is capped at the rim, so 1.4 and 1.2 count as 1. One
    /// bad layer is enough: 0.76 is 0.093 above 0.667 and spoils the whole glass.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0.41f, 1f }, false)]
    [InlineData(2, new[] { 0.4101f, 1f }, true)]
    [InlineData(2, new[] { 0.5f, 0.9099f }, false)]
    [InlineData(2, new[] { 0.5f, 0.92f }, true)]
    [InlineData(2, new[] { 0.58f, 1.4f }, true)]
    [InlineData(2, new[] { 0.5901f, 1f }, false)]
    [InlineData(3, new[] { 0.3333f, 0.6667f, 1f }, true)]
    [InlineData(3, new[] { 0.3333f, 0.76f, 1f }, false)]
    [InlineData(3, new[] { 0.25f, 0.6f, 1.2f }, true)]
    public void A_glass_is_right_when_every_layer_lies_strictly_within_009_of_its_mark(int level, float[] levels, bool right)
    {
        Choose();
        SkipToPlay(level);
        var m = Mgr;
        m.glass!.empty();
        float poured = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            // addLiquid takes the amount to add, so the previous height is subtracted: levels 0.5
            // and 0.92 are poured as 0.5 and 0.42.
            m.glass.addLiquid(m.liquidWantedOrder[i], levels[i] - poured, i);
            poured = levels[i];
        }
        Assert.Equal(right, m.correctGlass());
    }

    /// <summary>
    /// Runs 60 seeds at each of the three levels; besides the right number of layers, each order
    /// must be free of repeats and of NONE.
    /// </summary>
    [Fact]
    public void The_liquid_order_ends_for_every_level_and_seed_and_a_scene_short_of_liquids_is_completed_in_order_and_logged()
    {
        Choose();
        SkipToPlay();
        var m = Mgr;
        for (int level = 1; level <= 3; level++)
            for (int seed = 0; seed < 60; seed++)
            {
                GameRandom.InitState(seed);
                m.difficulty = level;
                m.generateLiquidOrder();
                var types = m.liquidWantedOrder.Select(l => l.type).ToArray();
                Assert.Equal(level == 3 ? 3 : 2, types.Length);
                Assert.Equal(types.Length, types.Distinct().Count());
                Assert.DoesNotContain(LiquidType.NONE, types);
            }

        // Two usable types and a level asking for three: never a type twice, the order ends with the two.
        var one = new Liquid { type = LiquidType.ONE };
        var two = new Liquid { type = LiquidType.TWO };
        // Four entries but two usable types: NONE is no liquid and the second ONE is a repeat.
        // Drawing until three different types are found could not finish here.
        m.liquids = new[] { one, new Liquid { type = LiquidType.NONE }, two, new Liquid { type = LiquidType.ONE } };
        m.difficulty = 3;
        m.generateLiquidOrder();
        Assert.Equal(2, m.liquidWantedOrder.Count);
        Assert.Equal(new[] { LiquidType.ONE, LiquidType.TWO }, m.liquidWantedOrder.Select(l => l.type).OrderBy(t => t));
        Assert.True(host.LoggedContaining("the liquid order is completed", LogType.Warning));
        // The glass of those two: its last valve judges it, the index never passing its liquids.
        m.decideLiquidPercs();
        // The shares follow the two liquids in the order, not the three that the level asks for,
        // so each gets a half and the glass can still be filled to its rim.
        Assert.Equal(0.5f, m.liquidPercs[LiquidType.ONE]);
        m.currLiquidIndex = 1;
        m.nextLiquid();
        Assert.Equal(1, m.currLiquidIndex);
    }

    /// <summary>
    /// Levels 1 and 3 are kept, and the values just outside the range or far from it fall back to
    /// 2. The number of layers and the share of the first one show that the fallback reaches the
    /// glass and not just the difficulty field.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 2)]
    [InlineData(-1, 2)]
    public void A_level_outside_1_to_3_plays_the_medium_one(int chosen, int played)
    {
        Choose();
        Mgr.SelectDifficulty(chosen);
        SkipToPlay();
        Assert.Equal(played, Mgr.difficulty);
        Assert.Equal(played == 3 ? 3 : 2, Mgr.liquidWantedOrder.Count);
        Assert.Equal(played == 3 ? 0.33333334f : 0.5f, Mgr.liquidPercs[Mgr.liquidWantedOrder[0].type]);
    }
}

/// <summary>The Water game's screens at every window size, each in another language.</summary>
public class WaterSizeTests
{
    /// <summary>
    /// Gives the size tests access to the fixture's protected helpers, and passes language and
    /// window size on before the scene is built.
    /// </summary>
    private sealed class Sized : WaterPlay
    {
        public Sized(string language, int width, int height) : base(language, new System.Numerics.Vector2(width, height)) { }
        public void Run()
        {
            var g = Choose();
            Assert.Equal("Water", g.name);
            var tutorial = HowTo;
            string shown = "";
            for (int pop = 0; pop < tutorial.popUps.Length; pop++)
            {
                for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
                tutorial.popUpIndex = pop == 3 ? 2 : pop;
                host.Rt.Steps(1);
                // The step in between may let the tutorial change the pop-ups, so the one under
                // test is put back before its texts are measured.
                for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
                Assert.Equal(Array.Empty<string>(), TextFit.Problems());
                Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
                shown += tutorial.popUps[pop]!.GetComponent<Text>()!.text;
            }
            // The texts of all pop-ups are joined first, so one English remnant in any of them
            // fails a translated run.
            if (!I18nMgr.instance.currentLocale!.StartsWith("en")) Assert.DoesNotContain("valve", shown);
            Helper.Find("WaterSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
            Frames(Closed, 0.5f);
            Assert.True(Mgr.countdownPanel!.activeSelf);
            Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        }

        public void Steps() => host.Rt.Steps(2);
    }

    /// <summary>
    /// Each language is tried at one size, from a small wide window to a tall one.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "el")]
    [InlineData(2560, 1440, "zh")]
    [InlineData(800, 1000, "fr")]
    [InlineData(1024, 600, "sl")]
    [InlineData(1366, 768, "es")]
    [InlineData(1920, 1080, "it")]
    public void The_how_to_play_card_and_the_countdown_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        using var play = new Sized(language, width, height);
        play.Run();
    }

    [Theory]
    [InlineData(1366, 768, "el")]
    [InlineData(1024, 600, "zh")]
    [InlineData(800, 1000, "de")]
    [InlineData(2560, 1440, "en")]
    public void The_games_choice_with_the_water_card_keeps_its_texts_whole(int width, int height, string language)
    {
        using var play = new Sized(language, width, height);
        play.Steps();
        Assert.True(Helper.Find("GameWater")!.activeInHierarchy);
        // With the bundle written, the card must be there and the notice for a missing game must
        // not be.
        Assert.Null(Helper.Find("WaterNotInstalled"));
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
    }
}
