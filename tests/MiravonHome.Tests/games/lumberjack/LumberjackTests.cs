/*
 * Plays Lumberjack in the games scene by feeding angles frame by frame on a stepped clock. The
 * shared base starts a game in one of two ways: Choose goes through the choice page and the
 * how-to-play, Direct starts it straight away and is followed by SkipToPlay where play is needed.
 * Frame is the single step beneath the other helpers, and PlayUntil lets the simulated patient
 * choose the angle until a condition holds. The two test classes cover scoring, goal and axe on
 * one side, bombs and the log stack on the other. Time limits are counted in game time, so a slow
 * machine does not fail them.
 */
using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Lumberjack;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Lumberjack;

/// <summary>Lumberjack in the games scene as the program builds it, played by an angle trace on the stepped clock.</summary>
public abstract class LumberjackPlay : IDisposable
{
    private protected const float Dt = 1f / 60f;
    /// <summary>
    /// Both lie beyond the angle at which the axe goes to its end position, so either one swings it
    /// fully.
    /// </summary>
    private protected const float Raise = -30, Chop = 30;
    private protected readonly GamesSceneHost rig = new();
    /// <summary>
    /// Filled by the listener below; a test sees that the activity has ended when this is no longer
    /// empty.
    /// </summary>
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    private protected SteppedLogicClock clock => rig.Clock;

    protected LumberjackPlay()
    {
        // The listener is a component on an object in the scene, so it must be made after the rig
        // has set the scene up.
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<LumberjackGameManager> oneManager = new();
    private protected LumberjackGameManager Manager => oneManager.Value;
    private protected AxeAndLog Wood => Manager.wood!;
    private protected Collider2D Head => Wood.axeCollider!.GetComponent<Collider2D>()!;
    private protected GameObject Bomb => Wood.transform.Find(AxeAndLog.BombName)!.gameObject;
    private readonly OneInScene<LumberjackTutorial> oneHowTo = new();
    private protected LumberjackTutorial HowTo => oneHowTo.Value;
    /// <summary>
    /// The remainder keeps its sign in C#, so a full turn is added before the second one: -25
    /// becomes 335, and the result lies from 0 up to 360.
    /// </summary>
    private protected float AxeZ => ((Manager.axe!.transform.eulerZ % 360) + 360) % 360;

    /// <summary>The game chosen on the choice page, its guide passed: the game page runs it.</summary>
    private protected Game Choose()
    {
        // Seeded before the game starts, so that draws from GameRandom, and with them the run,
        // repeat.
        GameRandom.InitState(26);
        Base.FindObjectsOfTypeAll<choiceGame>().Single().startSequence("Lumberjack-G");
        // The page change takes frames; the guide has to be up before its next step can be called.
        host.Rt.Steps(100);
        B.videoEnv!.nextStep();
        host.Rt.Steps(2);
        return (Game)B.activityMgr.currActivity!;
    }

    /// <summary>A game of <paramref name="seconds"/> started as the session runner starts one (no game page: no stars).</summary>
    private protected Game Direct(float seconds)
    {
        GameRandom.InitState(26);
        var g = GameRig.Build("Lumberjack", duration: seconds, restInit: 0);
        // The list is replaced and the index reset, so that the new game is the current activity;
        // Frame takes the logic it steps from there.
        B.activityMgr.activities = new List<Activity> { g };
        B.activityMgr.currActIndex = 0;
        B.gameMgr.activateGame(g.name);
        g.start(true);
        host.Rt.Step();
        return g;
    }

    /// <summary>The skip control of the how-to-play, then the countdown: play has started.</summary>
    private protected void SkipToPlay()
    {
        // Needs the how-to-play present in the scene. The axe is held up through the countdown so
        // that play opens without a blow.
        HowTo.Skip();
        for (float t = 0; !Manager.initialized; t += Dt)
        {
            Assert.True(t < 6, "the countdown did not end");
            Frame(Raise);
        }
    }

    private protected void Frame(float angle)
    {
        // The order matters: the angle is set and the clock moved first, so that the logic's pass
        // reads both, and the scene then draws on what the logic has just worked out.
        SensorEmulator.value = angle;
        clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    private protected void Frames(float angle, float seconds)
    {
        // Runs whole frames until the summed time reaches the length asked for, so a part of a
        // frame counts as a full one.
        for (float t = 0; t < seconds; t += Dt) Frame(angle);
    }

    /// <summary>The patient of the trace: chops a standing log with an armed axe, otherwise raises the axe and
    /// keeps it up, also while a bomb stands on the block.</summary>
    private protected float Patient() =>
        Head.enabled && !Wood.bombActive && !Bomb.activeSelf && Wood.boxCollider!.enabled && Wood.GetComponent<SpriteRenderer>()!.enabled ? Chop : Raise;

    private protected void PlayUntil(Func<bool> done, float timeout)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // a condition may also be used to record values as play goes on.
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Frame(Patient());
        }
    }
}

/// <summary>Lumberjack played through: scoring, the goal, the axe and its head.</summary>
[Fixtures.LongFlow(Seconds = 6)]
public class LumberjackTests : LumberjackPlay
{
    [Fact]
    public void The_game_played_through_its_how_to_play_to_its_goal_scores_5_10_and_15_a_log_by_the_stars_and_ends_at_the_goal()
    {
        var g = Choose();
        var logic = (KeyRtLogic)g.rtLogic!;
        var gm = (GamesManager)B.gameMgr.gameLogic!;
        Assert.True(logic.onTutorial);
        // Twenty-one logs divide evenly into seven at each of the three star levels, which the
        // final score relies on.
        Assert.Equal(21, gm.repetitionsIdealDefault);
        Assert.Equal(21, Wood.choppedIdeal);
        Assert.True(HowTo.popUps[0]!.activeSelf);

        // Play by the patient alone is enough to pass the lessons, the bomb included, because it
        // keeps the axe up while a bomb stands.
        PlayUntil(() => HowTo.popUpIndex == 4, 60);
        Assert.All(HowTo.checkBoxes, tick => Assert.True(tick!.activeSelf));
        Assert.Equal(0, gm.score);
        // The game's clock must not run during the how-to-play, or the lessons would eat into the
        // time for play.
        Assert.Equal(0f, logic.time);
        PlayUntil(() => Manager.countdownPanel!.activeSelf, 5);
        // The panel is already active, but its text is read only after one more frame.
        Frame(Raise);
        Assert.Equal("4", Manager.countdownPanel!.GetComponentInChildren<CountdownText>()!.countdownText!.text);
        PlayUntil(() => Manager.initialized, 6);
        Assert.False(logic.onTutorial);
        Assert.False(HowTo.tutorialPanel!.activeSelf);
        // Logs chopped while learning do not count towards the goal.
        Assert.Equal(0, Wood.chopped);

        float timeAtGoal = -1;
        int scoreAtEnd = -1;
        // Called before every frame, this condition also serves as a probe: it notes the clock at
        // the first sight of the 21st log and keeps the latest score until the end is announced.
        PlayUntil(() =>
        {
            if (timeAtGoal < 0 && Wood.chopped == 21) timeAtGoal = logic.time;
            // Leaving the game page resets the game logic: its score is read while the game runs.
            if (ends.Count == 0) scoreAtEnd = gm.score;
            return ends.Count > 0;
        }, 70);
        // Reaching the goal leaves the clock at 64; two frames are allowed for the moment at which
        // it is noticed.
        Assert.InRange(timeAtGoal, 64f, 64f + 2 * Dt);
        Assert.True(Manager.gameEndForced);
        Assert.True(gm.exitingGame);
        // Seven logs at each level give 35 + 70 + 105 = 210.
        Assert.Equal(7 * 5 + 7 * 10 + 7 * 15, scoreAtEnd);
        // The real-time logic keeps its score after the game logic has been reset, so it can still
        // be compared here.
        Assert.Equal(scoreAtEnd, logic.score);
        Assert.Single(ends);
        // The recap follows after the activity's rest time.
        var recap = Base.FindObjectsOfTypeAll<GameRecapPage>().Single();
        for (float t = 0; !recap.gameObject.activeInHierarchy; t += Dt)
        {
            Assert.True(t < 10, "no recap");
            Frame(Raise);
        }
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal("210", Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, g.stars());
    }

    /// <summary>
    /// 60 s gives 20 logs. 2.5 s is too short for even one and gives a goal of 0, yet the game
    /// still runs until the first log and ends with it.
    /// </summary>
    [Theory]
    [InlineData(60, 20)]
    [InlineData(2.5f, 0)]
    public void The_goal_is_a_log_per_3_s_and_its_last_log_ends_the_game_a_second_early(float seconds, int goal)
    {
        var g = Direct(seconds);
        var gm = (GamesManager)B.gameMgr.gameLogic!;
        Assert.Equal(goal, gm.repetitionsIdealDefault);
        SkipToPlay();
        var logic = g.rtLogic!;
        // The larger of the goal and 1 is awaited, because a goal of 0 would hold at once and no
        // log would be chopped.
        PlayUntil(() => Wood.chopped >= Math.Max(goal, 1), 120);
        Frame(Raise);
        Assert.True(Manager.gameEndForced);
        Assert.InRange(logic.time, seconds - 1, seconds - 1 + 2 * Dt);
        // Without the game page there are no stars, so every log stays at 5 points: 100 for twenty
        // logs, 5 for the single one.
        Assert.Equal(5 * Math.Max(goal, 1), gm.score);
    }

    /// <summary>
    /// The axe turns against the angle. Up to about 20 degrees it follows one for one, 19.5 giving
    /// -19.5; beyond that it goes to its end at 25, so 20.5 gives -25. NaN marks the case in which
    /// the axe is to stay where it is.
    /// </summary>
    [Theory]
    [InlineData(0f, float.NaN)]
    [InlineData(20.5f, -25f)]
    [InlineData(19.5f, -19.5f)]
    [InlineData(-20.5f, 25f)]
    public void In_play_the_angle_gives_the_axe_its_target(float angle, float target)
    {
        Direct(60);
        SkipToPlay();
        // A second and a half gives the axe time to swing to its target before it is measured.
        Frames(angle, 1.5f);
        if (float.IsNaN(target))
        {
            float before = AxeZ;
            Frames(0, 0.5f);
            Assert.Equal(before, AxeZ);
            return;
        }
        Assert.Equal(target, Manager.angValue);
        // Compares the two as directions, so that 335 and -25 count as equal: the difference is
        // 360, which the formula turns into 0. Without the wrap it would read as a whole turn.
        Assert.InRange(Math.Abs(((AxeZ - target) % 360 + 540) % 360 - 180), 0, 2.01);
    }

    [Fact]
    public void The_head_stays_disarmed_after_a_blow_until_the_axe_is_raised_again()
    {
        Direct(60);
        SkipToPlay();
        // Waits for a standing log, an armed head and a raised axe together, so that the next blow
        // is certain to be a fresh one.
        PlayUntil(() => Wood.boxCollider!.enabled && !Wood.bombActive && Head.enabled && AxeAndLog.Up(Manager.axe!.transform.eulerZ), 5);
        // Two points of health let the log survive the first blow, which makes a wrongly counted
        // second one visible.
        Wood.healthPoints = Wood.currHealthPoints = 2;
        PlayUntil(() => Wood.currHealthPoints == 1, 3);
        Assert.False(Head.enabled);
        // Lowering the axe and swinging again, twice, from angles that do not raise it must not
        // arm the head.
        Frames(0, 0.3f);
        Frames(Chop, 1);
        Frames(5, 0.5f);
        Frames(Chop, 1);
        Assert.Equal(1, Wood.currHealthPoints);
        // Held up for a second, the axe arms its head again, and the next chop takes the last
        // point.
        Frames(Raise, 1);
        Assert.True(Head.enabled);
        Frames(Chop, 1);
        Assert.Equal(0, Wood.currHealthPoints);
    }
}

/// <summary>Lumberjack's bombs and stacked logs (a class of their own, so that they run beside the other games).</summary>
[Fixtures.LongFlow]
public class LumberjackBombTests : LumberjackPlay
{
    [Fact]
    public void Bombs_come_at_most_9_logs_apart_never_twice_in_a_row_and_a_bomb_hit_costs_points_and_stacked_logs()
    {
        Direct(200);
        SkipToPlay();
        // Both counters start at zero, so the stretch before the first bomb is held to the same
        // limits as those between bombs.
        int logsSinceBomb = 0, bombs = 0;
        bool wasBomb = false, prevBomb = false;
        int lastChopped = 0;
        for (float t = 0; t < 60; t += Dt)
        {
            Frame(Patient());
            // Logs are counted before the bomb is looked at, so a log that falls in the same frame
            // in which a bomb appears still lies between the two bombs.
            if (Wood.chopped != lastChopped) { logsSinceBomb += Wood.chopped - lastChopped; lastChopped = Wood.chopped; prevBomb = false; }
            // Only the frame in which the bomb appears counts; it stays active for many frames and
            // would otherwise be counted in each.
            if (Bomb.activeSelf && !wasBomb)
            {
                // At least one log since the last bomb rules out two in a row, and 9 is one less
                // than the denominator of 10.
                Assert.InRange(logsSinceBomb, 1, 9);
                Assert.False(prevBomb);
                Assert.Equal(10, Wood.bombProbabilityDenominator);
                logsSinceBomb = 0;
                bombs++;
                prevBomb = true;
            }
            wasBomb = Bomb.activeSelf;
        }
        Assert.True(bombs >= 3, "bombs seen: " + bombs);

        // Now strike the next bomb with two logs on the stack.
        var stack = Wood.woodStack!.GetComponent<WoodStack>()!;
        // Starts from an untouched log with no bomb about, so the values forced below do not
        // disturb a change already under way.
        PlayUntil(() => Wood.boxCollider!.enabled && !Wood.bombActive && Wood.currHealthPoints == Wood.healthPoints, 20);
        // Zero here makes the next item a bomb, and the zero health takes the present log away, so
        // the bomb comes without waiting for chance.
        Wood.bombDem = 0;
        Wood.healthPoints = Wood.currHealthPoints = 0;
        PlayUntil(() => Wood.bombActive && Bomb.activeSelf, 20);
        // The axe is kept up long enough to be armed, since a head still disarmed from an earlier
        // blow would pass through the bomb.
        Frames(Raise, 1.2f);
        // The stack is emptied first, so that it holds exactly two logs when the bomb goes off,
        // whatever was chopped before.
        stack.Restart();
        stack.AddWood(2);
        // Read just before the blow, because the score by now depends on the minute played above.
        int score = ((GamesManager)B.gameMgr.gameLogic!).score;
        for (float t = 0; Wood.exploded == 0 && t < 3; t += Dt) Frame(Chop);
        Frame(Raise);
        Assert.Empty(stack.Logs());
        Assert.Equal(0, stack.logCount);
        Assert.Equal(score - 5, ((GamesManager)B.gameMgr.gameLogic!).score);
        Assert.True(Wood.explosion!.activeSelf);
        // The blast sets the counter back from the forced 0 to 10, so bombs become a matter of
        // chance again.
        Assert.Equal(10, Wood.bombDem);
    }

    [Fact]
    public void The_21st_stacked_log_starts_the_second_column_and_an_explosion_takes_the_top_logs()
    {
        Direct(60);
        var stack = Wood.woodStack!.GetComponent<WoodStack>()!;
        stack.AddWood(20);
        // The columns count from 0, and the twentieth log still belongs to the first.
        Assert.Equal((20, 0), (stack.logCount, stack.column));
        stack.AddWood(1);
        Assert.Equal((21, 1), (stack.logCount, stack.column));
        // The last entry is the newest log, the only one in the second column.
        var top = stack.Logs()[^1];
        var p = stack.transform.position;
        Assert.InRange(top.transform.position.X - p.X, 0.5f, 0.75f);
        // The new column starts from the bottom again: the log lies 0.45 above the stack's origin
        // and not on top of the twenty.
        Assert.Equal(p.Y + 0.25f + 0.2f, top.transform.position.Y, 4);
        stack.Explode(3);
        // Taking 3 of 21 leaves 18, which fit in the first column, so the column number goes back
        // as well.
        Assert.Equal((18, 0), (stack.logCount, stack.column));
        Assert.Equal(18, stack.Logs().Count);
        Assert.DoesNotContain(top, stack.Logs());
    }

    [Fact]
    public void In_the_how_to_play_a_hit_bomb_shows_pop_up_3_and_brings_another_bomb_after_one_more_log()
    {
        // The game is chosen from the page because the lessons must run; skipping them would leave
        // no pop-ups to follow.
        Choose();
        PlayUntil(() => HowTo.popUpIndex == 2, 30);
        PlayUntil(() => Wood.bombActive && Bomb.activeSelf, 5);
        // The axe comes down on the bomb on purpose, where the patient would hold it up.
        for (float t = 0; Wood.exploded == 0 && t < 3; t += Dt) Frame(Chop);
        Frame(Raise);
        Assert.Equal(3, HowTo.popUpIndex);
        Assert.True(HowTo.popUps[3]!.activeSelf);
        // The lesson is to leave a bomb alone, so a hit must not tick its box.
        Assert.False(HowTo.checkBoxes[2]!.activeSelf);
        int chopped = Wood.chopped;
        // The patient takes over again: it chops the one log in between and then holds still
        // before the bomb.
        PlayUntil(() => Wood.bombActive && Bomb.activeSelf, 20);
        Assert.Equal(chopped + 1, Wood.chopped);
        // Leaving the second bomb untouched completes the lesson, and only then is the box ticked.
        PlayUntil(() => HowTo.popUpIndex == 4, 10);
        Assert.True(HowTo.checkBoxes[2]!.activeSelf);
        // Neither the hit bomb nor the logs chopped in the lessons touch the score.
        Assert.Equal(0, ((GamesManager)B.gameMgr.gameLogic!).score);
    }
}
