/*
 * Checks what holds for a game from the factory to its end: which parameters and input logic its
 * strings select, which scene object is switched on, how points become progress and when the end
 * is sent. The scene tests create a GameRig first, because it installs the stepped clock and loads
 * the scene, then build a game, hand it to Run and step it with Frame, and the ends collect in
 * rig.Ends. The last test needs no scene: it sets a worker thread against writes to the logic's
 * clock.
 */
using MiravonHome.Engine;
using MiravonHome.Games;
using Platform.Scenes;

namespace MiravonHome.Tests.Games;

public class GameContractTests
{
    /// <summary>
    /// Order counts, as the arrays are compared element by element: the frontal or horizontal angle
    /// comes before the sagittal one. The last row shows the fallback, where an unknown plane gives
    /// the horizontal angle alone.
    /// </summary>
    [Theory]
    [InlineData("ANGLE_FRONTAL_SAGITTAL", new[] { Activity.RawValue.ANGLE_FRONTAL, Activity.RawValue.ANGLE_SAGITTAL })]
    [InlineData("ANGLE_HORIZONTAL_SAGITTAL", new[] { Activity.RawValue.ANGLE_HORIZONTAL, Activity.RawValue.ANGLE_SAGITTAL })]
    [InlineData("ANGLE_SAGITTAL", new[] { Activity.RawValue.ANGLE_SAGITTAL })]
    [InlineData("ANGLE_HORIZONTAL", new[] { Activity.RawValue.ANGLE_HORIZONTAL })]
    [InlineData("whatever", new[] { Activity.RawValue.ANGLE_HORIZONTAL })]
    public void The_factory_gives_the_angle_plane_its_data_parameters(string plane, Activity.RawValue[] expected)
    {
        using var rig = new GameRig();
        var g = GameRig.Build("Labirinth", "TYPE_FRONTALPLANE", plane);
        Assert.Equal(expected, g.dataParams.Select(d => d.rValue).ToArray());
    }

    [Fact]
    public void A_factory_game_is_a_generic_game_bound_to_its_logic()
    {
        using var rig = new GameRig();
        var g = GameRig.Build("Lumberjack", duration: 64, restInit: 1, objectType: "Plate");
        Assert.IsType<GenericGame>(g);
        Assert.Equal(("01", "Lumberjack", Activity.Typology.GAME), (g.code, g.name, g.typology));
        // The duration of 64 plus the restInit of 1 gives 65.
        Assert.Equal(65, g.time);
        Assert.Equal(8, g.restTime);
        Assert.Equal(8, g.repetitions);
        Assert.True(g.tutorial);
        // GameRig.Build passes no 45, so this range comes from the game and not from the
        // arguments.
        Assert.Equal((45f, -45f, 45f, -45f), (g.maxAngRange, g.minAngRange, g.maxGraphRange, g.minGraphRange));
        Assert.Equal((30f, 30f, 5f), (g.maxWork, g.workIdeal, g.restIdeal));
        Assert.Equal(Activity.Tools.Type.PLATE, Assert.Single(g.tools).type);
        Assert.Equal((ActivityMgr.STRAP_STATE.TIBIA, ActivityMgr.POSITION_STATE.STANDING_CHAIR), (g.strapState, g.positionState));
        var logic = Assert.IsType<KeyRtLogic>(g.rtLogic);
        // The logic must point back at this very game; a logic bound to another game would still
        // pass the type check above.
        Assert.Same(g, logic.mActivity);
        Assert.Equal(0, g.GetResultValue());
        Assert.Equal((0, 0), (g.stars(), g.score()));
        Assert.Contains(rig.Host.Logs, l => l.text == "min graph range: -45, max graph range: 45, work: 30, rest: 5");
    }

    /// <summary>
    /// IsType wants the exact class, so a row fails even if the factory returns a subclass.
    /// </summary>
    [Theory]
    [InlineData("TYPE_FRONTALPLANE", typeof(FrontalPlaneMovRTLogic))]
    [InlineData("TYPE_KEY", typeof(KeyRtLogic))]
    [InlineData("TYPE_CUTROTATION", typeof(CutRotationRTLogic))]
    [InlineData("TYPE_ONLYHORIZONTAL", typeof(OnlyHorizontalRTLogic))]
    [InlineData("TYPE_POURING", typeof(PouringRTLogic))]
    [InlineData("TYPE_ANALOGSTICK", typeof(AnalogStickRTLogic))]
    public void The_typology_names_the_game_input_logic(string typology, Type expected)
    {
        using var rig = new GameRig();
        Assert.IsType(expected, GameRig.Build("Cars", typology).rtLogic);
    }

    [Fact]
    public void An_unknown_typology_builds_no_game()
    {
        using var rig = new GameRig();
        Assert.Throws<ArgumentException>(() => GameRig.Build("Cars", "TYPE_REP"));
    }

    [Fact]
    public void Activation_ignores_case_and_the_last_of_two_namesakes_is_current()
    {
        GamesManager? first = null, second = null, other = null;
        using var rig = new GameRig(() =>
        {
            first = GameRig.AddGame("labirinth", 3);
            second = GameRig.AddGame("LABIRINTH", 3);
            other = GameRig.AddGame("Cars", 3);
        });
        Assert.All(new[] { first!, second!, other! }, l => Assert.False(l.gameObject.activeSelf));
        Assert.Equal(3, rig.Mgr.logics.Count);

        // The name "Labirinth" matches both "labirinth" and "LABIRINTH", so both objects are
        // switched on, and gameLogic holds the one added second.
        var g = rig.Run(GameRig.Build("Labirinth", "TYPE_FRONTALPLANE", "ANGLE_FRONTAL_SAGITTAL"));
        Assert.True(first!.gameObject.activeSelf && second!.gameObject.activeSelf);
        Assert.False(other!.gameObject.activeSelf);
        Assert.Same(second, rig.Mgr.gameLogic);
        Assert.Same(g, second!.getGame());
        Assert.Same(g.rtLogic, second.getLogic());
        Assert.Same(g, second.currentGame);

        // A name without a match leaves the current game in place; it takes the deactivateGame
        // below to clear it.
        rig.Mgr.activateGame("Nothing");
        Assert.Same(second, rig.Mgr.gameLogic);
        rig.Mgr.deactivateGame();
        Assert.False(second.gameObject.activeSelf);
        Assert.Null(rig.Mgr.gameLogic);
    }

    [Fact]
    public void Points_count_toward_the_goal_copied_at_activation()
    {
        using var rig = new GameRig(null, ("Balls", 3));
        rig.Run(GameRig.Build("Balls"));
        var gm = (GamesManager)rig.Mgr.gameLogic!;
        // A goal of 3 is worth 3 × 50 = 150 points, so three scores of 50 reach 1. The share isn't
        // capped: 200 / 150 gives 4/3, and a negative score lowers it to 175 / 150.
        for (int i = 0; i < 3; i++) gm.AddScore(50);
        Assert.Equal((150, 1f), (gm.score, gm.repetitionPerc));
        gm.AddScore(50);
        Assert.Equal(4f / 3f, gm.repetitionPerc, 5);
        gm.AddScore(-25);
        Assert.Equal((175, 175f / 150f), (gm.score, gm.repetitionPerc));

        // A goal the game writes after activation counts from the next activation.
        gm.repetitionsIdealDefault = 15;
        // Down to 0 and up to 150 again: the share is still 1, measured against the old goal of 3.
        gm.AddScore(-175);
        gm.AddScore(150);
        Assert.Equal(1f, gm.repetitionPerc);
        Assert.Equal(0.5f, gm.SetRepPerc(0.5f));
        // A restart clears the score and takes up the goal of 15, worth 750 points, so 150 points
        // now give 0.2.
        rig.Mgr.restartGame();
        Assert.Equal((0, 0f), (gm.score, gm.repetitionPerc));
        gm.AddScore(150);
        Assert.Equal(0.2f, gm.repetitionPerc, 5);
    }

    [Fact]
    public void The_game_ends_once_on_time_and_not_while_in_its_tutorial()
    {
        using var rig = new GameRig(null, ("Cars", 3));
        // 4 + 1 makes a game of 5 s, or 50 frames of 0.1 s; the range of 50 to 52 below leaves a
        // frame or two of slack.
        var g = rig.Run(GameRig.Build("Cars", duration: 4, restInit: 1));
        g.start(true);
        Assert.Same(rig.Mgr.gameLogic, g.logic);
        // Kept now, because the manager's gameLogic is cleared once the game is deactivated.
        var gameLogic = rig.Mgr.gameLogic!;
        var logic = g.rtLogic!;

        logic.onTutorial = true;
        // 60 s of frames, twelve times the game's length, leave the clock at 0 while the tutorial
        // is on.
        for (int i = 0; i < 600; i++) rig.Frame(g, 0.1f);
        Assert.Equal(0, logic.time);
        Assert.Empty(rig.Ends);

        logic.onTutorial = false;
        int frames = 0;
        // The cap of 1000 frames turns a game that doesn't end into a failed range check instead
        // of a hang.
        while (rig.Ends.Count == 0 && frames < 1000) { rig.Frame(g, 0.1f); frames++; }
        Assert.InRange(frames, 50, 52);
        Assert.Equal(RealTimeLogic.State.STOPPED, logic.mState);
        // Another 10 s of frames give a second end time to show up, which Assert.Single would
        // reject.
        for (int i = 0; i < 100; i++) rig.Frame(g, 0.1f);
        var end = Assert.Single(rig.Ends);
        Assert.Equal((8f, false), (end.delay, end.skipped));
        // The session runner takes the end and deactivates the game; the end came from the game's own logic.
        Assert.Same(gameLogic, end.sender);
        Assert.True(gameLogic.gameDone);
    }

    [Fact]
    public void A_game_at_its_goal_ends_after_its_grace()
    {
        using var rig = new GameRig(null, ("Cars", 3));
        var g = rig.Run(GameRig.Build("Cars", duration: 64, restInit: 1));
        g.start(true);
        for (int i = 0; i < 20; i++) rig.Frame(g, 0.1f);
        var gm = GamesManager.Current()!;
        // Only 2 s of a 65 s game have passed, so an end 10 to 12 frames from here comes from the
        // grace of 1 s and not from the clock running out.
        gm.EndEarly(1);
        Assert.True(gm.exitingGame);
        int frames = 0;
        while (rig.Ends.Count == 0 && frames < 1000) { rig.Frame(g, 0.1f); frames++; }
        Assert.InRange(frames, 10, 12);
    }

    [Fact]
    public void An_early_end_written_while_the_worker_adds_to_the_clock_is_kept()
    {
        var logic = new KeyRtLogic(null);
        using var stop = new ManualResetEventSlim();
        long adds = 0;
        // The worker adds nothing: a lost write would come back as the value the worker read before it.
        var worker = new Thread(() => { while (!stop.IsSet) { logic.advanceTime(0); Interlocked.Increment(ref adds); } });
        worker.Start();
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                logic.time = 1000;
                // Two more counts are awaited because the first may belong to a call that was
                // under way during the write; the second belongs to a call that began after it.
                long seen = Interlocked.Read(ref adds);
                while (Interlocked.Read(ref adds) < seen + 2) Thread.SpinWait(1);
                // A stale value written back over the 63 would show up as 1000.
                logic.time = 63;
                seen = Interlocked.Read(ref adds);
                while (Interlocked.Read(ref adds) < seen + 2) Thread.SpinWait(1);
                Assert.Equal(63, logic.time);
            }
        }
        finally
        {
            stop.Set();
            // Joining here keeps the worker from reading stop after it is disposed, and the
            // finally block ends the thread even when an assert fails.
            worker.Join();
        }
    }
}
