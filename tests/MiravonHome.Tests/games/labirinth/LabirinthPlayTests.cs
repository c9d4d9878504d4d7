using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Labirinth;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Ble;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Labirinth;

/// <summary>
/// The Labirinth played from the games choice to its recap on a fixed seed: a scripted player reads where the ball
/// is and tilts the sensor (through the simulated sensor's two-angle orientation) to roll it along the way out.
/// </summary>
[Fixtures.LongFlow(Seconds = 20)]
public class LabirinthPlayTests : IDisposable
{
    private const string Address = "D4:22:CD:00:10:01";
    private const float Frame = 1f / 60;
    private readonly GamesSceneHost rig = new(emulatedSensor: false, beforeLoad: h => LabirinthBundle.Write(h.Data));
    private FrameHost host => rig.Host;
    private SteppedLogicClock clock => rig.Clock;
    private QXDeviceMgr devices = null!;
    private int packets;

    public void Dispose() => rig.Dispose();

    private Base B => Base.instance!;

    /// <summary>One frame with the sensor tilted by (x, y) degrees: a packet, a pass of the logic, a frame of the scene.</summary>
    private void Tilt(Vector2 angles)
    {
        var q = JointAngleMotion.ToApplicationFrame(PointerJointAngleMotion.LyingOrientationFor(angles.X, angles.Y));
        ((XSensMeasure)devices.device(Address)!.measure!).update(SensorKit.Packet(++packets * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
        clock.Advance(Frame);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Frame);
    }

    /// <summary>The tilt that rolls the ball along the way from its cell to the finish of the maze shown.</summary>
    private static Vector2 Steer(LabirinthGameManager mgr)
    {
        var maze = mgr.currentMaze?.GetComponent<LabirinthMaze>();
        var ball = mgr.ballReference;
        if (maze == null || ball == null || !ball.activeInHierarchy) return Vector2.Zero;
        var p = ball.transform.localPosition;
        var v = maze.transform.InverseTransformDirection(ball.GetComponent<Platform.Physics3D.Rigidbody3D>()!.velocity);
        int col = (int)MathF.Round(p.X / maze.cell + (maze.columns - 1) / 2f);
        int row = (int)MathF.Round((maze.rows - 1) / 2f - p.Z / maze.cell);
        var path = Way(maze.plan, (row, col));
        var next = path.Count > 1 ? path[1] : path[0];
        var target = maze.CellCenter(next.r, next.c);
        var e = new Vector2(target.X - p.X, target.Z - p.Z);
        var tilt = e * 28 - new Vector2(v.X, v.Z) * 16;
        return Vector2.Clamp(tilt, new Vector2(-25), new Vector2(25));
    }

    private static List<(int r, int c)> Way(string[] plan, (int r, int c) from)
    {
        var back = new Dictionary<(int, int), (int, int)> { [from] = from };
        var queue = new Queue<(int r, int c)>(new[] { from });
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (plan[at.r][at.c] == 'F')
            {
                var path = new List<(int, int)> { at };
                while (at != from) path.Insert(0, at = back[at]);
                return path;
            }
            foreach (var (dr, dc) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
            {
                var n = (at.r + dr, at.c + dc);
                if (n.Item1 < 0 || n.Item1 >= plan.Length || n.Item2 < 0 || n.Item2 >= plan[n.Item1].Length) continue;
                if (plan[n.Item1][n.Item2] != '#' && back.TryAdd(n, at)) queue.Enqueue(n);
            }
        }
        return new List<(int, int)> { from };
    }

    [Fact]
    public void A_scripted_player_rolls_through_the_tutorial_and_the_mazes_to_the_goal_and_the_recap_shows_the_points()
    {
        GameRandom.InitState(2024);
        devices = new GameObject("TestSensor").AddComponent<QXDeviceMgr>();
        devices.openDevice(Address, SensorCode.XSens, SensorKit.XsensParams());
        Base.FindObjectsOfTypeAll<choiceGame>().Single().startSequence("Labirinth-J");
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        var game = (Game)B.activityMgr.currActivity!;
        var logic = (FrontalPlaneMovRTLogic)game.rtLogic!;
        logic.devMgr = devices;
        logic.SensorAddress = Address;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();

        // The content lands 1.5 s after the calibration; the first passes set the pointer's zero.
        for (int i = 0; i < 150; i++) Tilt(Vector2.Zero);
        var mgr = Base.FindObjectsOfTypeAll<LabirinthGameManager>().Single();
        var tutorial = mgr.GetComponent<LabirinthTutorial>()!;
        var gm = (GamesManager)B.gameMgr.gameLogic!;
        Assert.Same(gm, mgr.GameLogic);
        Assert.True(logic.onTutorial);
        float clockAtTutorial = logic.time;

        // Step 0: every way once.
        foreach (var way in new[] { new Vector2(15, 0), new Vector2(-15, 0), new Vector2(0, 15), new Vector2(0, -15) })
            for (int i = 0; i < 40; i++) Tilt(way);
        Assert.True(mgr.movePhase);
        Assert.Equal(1, tutorial.popUpIndex);

        // Step 1: a ball in an easy maze, rolled to the finish; no points yet.
        int frames = 0;
        while (tutorial.popUpIndex == 1 && frames++ < 60 * 60) Tilt(Steer(mgr));
        Assert.Equal(2, tutorial.popUpIndex);
        Assert.Equal(0, gm.score);
        // The game's clock stands still through the tutorial.
        Assert.Equal(clockAtTutorial, logic.time);

        // The countdown, then play: mazes one after another until the goal. Each point scored is a star (50) or a
        // finished maze (150), given to the game logic and mirrored into the real-time logic.
        var gains = new List<int>();
        int last = 0;
        frames = 0;
        while (!gm.exitingGame && frames++ < 60 * 70)
        {
            Tilt(Steer(mgr));
            if (gm.score == last) continue;
            gains.Add(gm.score - last);
            last = gm.score;
            Assert.Equal(gm.score, logic.score);
        }
        Assert.True(gm.exitingGame, "the goal was not reached in the game's time");
        Assert.True(mgr.gameEndForced);
        Assert.Equal(new[] { 50, 50, 150, 50 }, gains);
        Assert.Equal((300, 1f), (gm.score, gm.repetitionPerc));
        Assert.Equal(game.time - 1, logic.time, 1);

        // A second of grace, then the recap with the points and three stars.
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Tilt(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        // Leaving the game page resets the game logic; the recap shows the points the page showed last.
        Assert.Equal("300", Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, game.stars());
    }
}
