/*
 * Plays Flowers headlessly from its name to its recap, then checks its swing, pouring, step
 * counting, progress and level rules. The shared base builds the scene, collects the end events
 * and turns a wanted game angle into a sensor value. Start has to come first: it passes the guide
 * page and finds the sensor's sign, which each later frame relies on. From there a test presses a
 * level and feeds angles frame by frame, reading the outcome from the manager, the vase and the
 * running activity's logic.
 */
using System.Globalization;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Flowers;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Flowers;

/// <summary>Flowers in the games scene as the program builds it, started by its name and played by a swing trace on
/// the stepped clock.</summary>
public abstract class FlowersPlay : IDisposable
{
    private protected const float Dt = 1f / 60f;
    private protected readonly GamesSceneHost rig = new();
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    /// <summary>
    /// Set by Start; multiplies the angles given to Frame, so that tests can speak in the game's
    /// angles whichever way the sensor counts.
    /// </summary>
    private protected float sign = 1;

    protected FlowersPlay()
    {
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<FlowersGameManager> oneManager = new();
    private protected FlowersGameManager M => oneManager.Value;
    private protected Vase V => M.vase!.GetComponent<Vase>()!;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;
    /// <summary>
    /// Needs a current activity, so it is read after Start; Frame, by contrast, also runs with
    /// none.
    /// </summary>
    private protected KeyRtLogic Logic => (KeyRtLogic)B.activityMgr.currActivity!.rtLogic!;

    private protected Game Start()
    {
        Assert.True(SceneGames.Start(FlowersScene.GameName));
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        B.videoEnv!.nextStep();
        host.Rt.Steps(2);
        var g = (Game)B.activityMgr.currActivity!;
        // Probes the direction with 30: if the logic reads −30, the sign becomes −1, and a later
        // Frame(50) sends −50 to reach the game as 50.
        SensorEmulator.value = 30;
        g.rtLogic!.stepWorker();
        sign = Logic.lastAngle < 0 ? -1 : 1;
        Assert.Equal(30f, Math.Abs(Logic.lastAngle), 1);
        return g;
    }

    private protected void Frame(float angle)
    {
        // The sensor value and the clock are set before the logic's step, so that it reads this
        // frame's angle and time; the scene then steps by the same Dt.
        SensorEmulator.value = angle * sign;
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    private protected void Frames(float angle, float seconds)
    {
        // Runs whole frames until the time is reached, so a fraction is rounded up: 0.31 s takes
        // 19 frames.
        for (float t = 0; t < seconds; t += Dt) Frame(angle);
    }

    /// <summary>One swing: into the vase, then back out past the reset trigger.</summary>
    private protected void Swing()
    {
        // Both halves are needed: 0 dips the tool into the vase, and 50 re-arms it, without which
        // the next dip would not count. Together they last 0.8 s.
        Frames(0, 0.4f);
        Frames(50, 0.4f);
    }

    private protected void Press(string name) => Helper.Find(name)!.GetComponent<Button>()!.onClick.Invoke();
}

/// <summary>Flowers played by its name from its level card to the sixth flower and the recap.</summary>
[Fixtures.LongFlow]
public class FlowersTests : FlowersPlay
{
    [Theory]
    [InlineData(1, new[] { 1, 1, 2, 2, 2, 2 })]
    [InlineData(2, new[] { 1, 1, 2, 2, 3, 3 })]
    [InlineData(3, new[] { 1, 1, 2, 2, 3, 3 })]
    public void Six_flowers_grown_swing_by_swing_score_50_a_swing_and_end_the_game_1_s_later(int level, int[] flowers)
    {
        var g = Start();
        Assert.Equal(180f + g.rest_initial_time_div, g.time);
        // No how-to-play and no countdown: the level card is up at once and nothing moves until a level is pressed,
        // while the game's clock already runs.
        Assert.True(Helper.Find("FlowersLevels")!.activeInHierarchy);
        Assert.False(Logic.onTutorial);
        // Two seconds of frames before any level is pressed: the clock must have moved on while
        // the vase has counted nothing.
        Frames(40, 2);
        Assert.False(M.initialized);
        Assert.False(M.movingObj!.activeSelf);
        Assert.Equal(0, V.steps);
        Assert.True(Logic.time > 1.5f);

        Press("FlowersDifficulty" + level);
        Assert.False(Helper.Find("FlowersLevels")!.activeInHierarchy);
        Assert.True(M.shovel!.activeSelf);
        Assert.Equal(6, Gm.repetitionsIdealDefault);

        var shown = new List<int>();
        GameObject? growing = null;
        int scoreAtGoal = -1;
        float timeAtGoal = -1;
        // Advances by the 0.8 s of a swing, so the goal is noticed only once the swing that
        // reached it is over.
        for (float t = 0; !M.gameEndForced; t += 0.8f)
        {
            Assert.True(t < 170, "no sixth flower");
            Swing();
            var now = V.resFlowers.FirstOrDefault(f => f!.activeSelf);
            // Recorded only when the visible flower changes. Two of the same kind in a row count
            // twice because none is seen in between, which sets growing back to null.
            if (now != null && now != growing) shown.Add(Array.IndexOf(V.resFlowers, now) + 1);
            growing = now;
            Assert.True(M.currStepsNeeded <= (level == 1 ? 2 : 3));
            if (M.gameEndForced)
            {
                timeAtGoal = Logic.time;
                scoreAtGoal = Gm.score;
            }
        }
        // A flower of number f takes three stages of f swings. Level 1 gives 3 × (1+1+2+2+2+2) =
        // 30 swings and 1500 points; levels 2 and 3 give 36 and 1800.
        int swings = flowers.Sum(f => 3 * f);
        Assert.Equal(6, M.flowersGrown);
        Assert.Equal(swings, V.steps);
        Assert.Equal(50 * swings, scoreAtGoal);
        Assert.Equal(scoreAtGoal, Logic.score);
        // The reading can lag the goal by up to one swing, hence a window of 0.8 s plus a little
        // slack, starting one second before the end.
        Assert.True(timeAtGoal <= g.time - 1 + 0.85f && timeAtGoal >= g.time - 1, "time " + timeAtGoal);

        var recap = Base.FindObjectsOfTypeAll<GameRecapPage>().Single();
        for (float t = 0; !recap.gameObject.activeInHierarchy; t += Dt)
        {
            Assert.True(t < 10, "no recap");
            if (ends.Count == 0)
            {
                // Keeps watching until the end event, as the sixth flower may first show after the
                // loop above has stopped.
                var now = V.resFlowers.FirstOrDefault(f => f!.activeSelf);
                if (now != null && now != growing) shown.Add(Array.IndexOf(V.resFlowers, now) + 1);
                growing = now;
            }
            Frame(0);
        }
        Assert.Equal(flowers, shown);
        Assert.Single(ends);
        Assert.Equal(scoreAtGoal.ToString(CultureInfo.InvariantCulture), Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
    }
}

/// <summary>The Flowers rules one by one: the swing, the water, a step, the stages, the growing and the level.</summary>
[Fixtures.LongFlow(Seconds = 7)]
public class FlowersRulesTests : FlowersPlay
{
    private void ToPlay(int level = 2)
    {
        Start();
        // The tool comes up where the angle holds it: out of the vase.
        Frame(50);
        Press("FlowersDifficulty" + level);
        Frames(50, 0.3f);
        // The rule tests count from here, so settling the tool must not have used up a step.
        Assert.Equal(0, V.steps);
    }

    [Theory]
    [InlineData(-12, -5)]
    [InlineData(-5, -5)]
    [InlineData(0, 0)]
    [InlineData(40, 40)]
    [InlineData(354, 354)]
    [InlineData(355, 25)]
    [InlineData(400, 25)]
    public void The_tool_swings_to_the_angle_with_at_least_minus_5_and_355_and_above_read_as_25(float angle, float swing)
    {
        Assert.Equal(swing, FlowersGameManager.SwingAngle(angle));
        // Larger angles are checked on the function alone: 354, 355 and 400 stop here.
        if (Math.Abs(angle) > 90) return;
        ToPlay();
        Frame(angle);
        // The local angle has to read back as given: −5 stays −5 and does not wrap to 355.
        Assert.Equal(swing, M.movingObj!.transform.localEulerZ);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(29, true)]
    [InlineData(31, false)]
    [InlineData(40, false)]
    public void The_watering_can_pours_below_30_degrees_and_stops_above(float angle, bool pours)
    {
        ToPlay();
        // A pressed level brings up the shovel; hiding the items and showing the can tests pouring
        // without playing up to its stage.
        M.hideAllItems();
        M.wateringCan!.SetActive(true);
        Frame(angle);
        // The water is found as the can's first child, so the order of its children matters.
        var water = M.wateringCan.transform.GetChild(0).gameObject;
        Assert.Equal(pours, water.activeSelf);
        Assert.Equal(pours, M.waterAudio!.isPlaying);
        Frame(45);
        Assert.False(water.activeSelf);
        Assert.False(M.waterAudio.isPlaying);
    }

    [Fact]
    public void Two_swings_into_the_vase_without_reaching_the_reset_count_as_one_step()
    {
        ToPlay();
        Frames(0, 0.3f);
        Assert.Equal(1, V.steps);
        Assert.Equal(50, Gm.score);
        // 25 leaves the vase but stops short of the reset, so the next dip adds nothing; 50 passes
        // it and the dip after that counts.
        Frames(25, 0.3f);
        Frames(0, 0.3f);
        Assert.Equal(1, V.steps);
        Frames(50, 0.3f);
        Frames(0, 0.3f);
        Assert.Equal(2, V.steps);
    }

    [Fact]
    public void A_swing_while_a_flower_grows_counts_nothing()
    {
        ToPlay();
        // The first flower needs one swing in each of its three stages, so the third swing sets it
        // growing.
        for (int i = 0; i < 3; i++) Swing();
        Assert.True(M.growingFlower);
        int steps = V.steps, score = Gm.score;
        for (int i = 0; i < 4 && M.growingFlower; i++) Swing();
        Assert.Equal(steps, V.steps);
        Assert.Equal(score, Gm.score);
        // Growth finishes with the tool held outside, so the swing that follows is a complete one.
        Frames(50, 4);
        Assert.False(M.growingFlower);
        Swing();
        Assert.Equal(steps + 1, V.steps);
    }

    [Theory]
    [InlineData(1, 2, 1, 2, 0.4167f)]
    [InlineData(0, 1, 0, 0, 0f)]
    [InlineData(2, 3, 2, 5, 0.9815f)]
    [InlineData(0, 3, 0, 6, 1f)]
    public void The_percentage_is_a_third_of_a_flower_a_stage_and_one_sixth_a_flower(int step, int needed, int level, int grown, float perc)
    {
        // Traced for the first case: half of stage 1 is done, (1 + 1/2) / 3 = 0.5 of a flower;
        // with 2 grown, 2.5 / 6 = 0.4167.
        Assert.Equal(perc, FlowersGameManager.Percentage(step, needed, level, grown, 6), 4);
    }

    [Fact]
    public void In_play_the_bar_shows_the_middle_of_the_second_stage_of_the_third_flower()
    {
        ToPlay(2);
        for (int i = 0; i < 6; i++)
        {
            Swing();
            // Waits out the growth after the third and sixth swings, since swings made meanwhile
            // would be lost.
            if (M.growingFlower) Frames(50, 5.2f);
        }
        Assert.Equal(2, M.flowersGrown);
        Assert.Equal(2, M.currStepsNeeded);
        // Two swings of the dig and one of the sowing.
        for (int i = 0; i < 3; i++) Swing();
        Assert.Equal((1, 1), (M.currFlowerlevel, M.currStep));
        Assert.Equal(0.4167f, Gm.repetitionPerc, 4);
    }

    [Fact]
    public void A_level_pressed_again_mid_game_leaves_the_vase_counting_swings()
    {
        ToPlay();
        // In the vase: its mouth is off and the reset armed; a new start must not leave both armed.
        Frames(0, 0.3f);
        Assert.Equal(1, V.steps);
        // Called directly because the level card is hidden once a level has been pressed.
        M.SelectDifficulty(2);
        // Two more swings, short of a grown flower: each counts.
        for (int i = 0; i < 2; i++)
        {
            Frames(50, 0.4f);
            Frames(0, 0.4f);
        }
        // The count carries on over the new start: the 1 from before plus 2.
        Assert.Equal(3, V.steps);
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(7, 2, 3)]
    public void A_level_sets_the_most_swings_a_stage_needs_and_an_unknown_one_keeps_the_level(int pressed, int kept, int most)
    {
        Start();
        M.SelectDifficulty(pressed);
        // The 7 leaves the level at 2, the one in force before any press, and still starts the
        // game.
        Assert.Equal(kept, M.difficulty);
        Assert.Equal(most, M.stepsMaxNeeded);
        Assert.True(M.initialized);
    }
}
