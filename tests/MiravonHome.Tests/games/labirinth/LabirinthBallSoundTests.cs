using System.Numerics;
using GameBundles;
using MiravonHome.Devices;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Labirinth;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Physics3D;
using Platform.Scenes;

namespace MiravonHome.Tests.Games.Labirinth;

/// <summary>The Labirinth's ball from its bundle in the games scene: it lands on the maze's floor with its impact
/// sound and rolls with its rolling sound while it moves faster than a unit a second.</summary>
public class LabirinthBallSoundTests : IDisposable
{
    private const string Address = "D4:22:CD:00:10:01";
    private const float Frame = 1f / 60;
    private readonly GamesSceneHost rig = new(emulatedSensor: false, beforeLoad: h => LabirinthBundle.Write(h.Data));
    private FrameHost host => rig.Host;
    private QXDeviceMgr devices = null!;
    private int packets;

    public void Dispose() => rig.Dispose();

    private static Base B => Base.instance!;

    private void Tilt(Vector2 angles)
    {
        var q = JointAngleMotion.ToApplicationFrame(PointerJointAngleMotion.LyingOrientationFor(angles.X, angles.Y));
        ((XSensMeasure)devices.device(Address)!.measure!).update(SensorKit.Packet(++packets * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
        rig.Clock.Advance(Frame);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Frame);
    }

    [Fact]
    public void The_ball_thuds_onto_the_maze_floor_and_its_rolling_sound_follows_its_speed()
    {
        GameRandom.InitState(2024);
        devices = new GameObject("TestSensor").AddComponent<QXDeviceMgr>();
        devices.openDevice(Address, SensorCode.XSens, SensorKit.XsensParams());
        Base.FindObjectsOfTypeAll<choiceGame>().Single().startSequence("Labirinth-J");
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        var logic = (FrontalPlaneMovRTLogic)B.activityMgr.currActivity!.rtLogic!;
        logic.devMgr = devices;
        logic.SensorAddress = Address;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();

        // The content lands 1.5 s after the calibration; the how-to-play's first step (every way once) brings the ball.
        for (int i = 0; i < 150; i++) Tilt(Vector2.Zero);
        var mgr = Base.FindObjectsOfTypeAll<LabirinthGameManager>().Single();
        bool thud = false;
        void Watch(Vector2 angles)
        {
            Tilt(angles);
            thud |= mgr.ballReference?.GetComponent<BallSoundManager>()?.impactBallSound?.isPlaying == true;
        }
        foreach (var way in new[] { new Vector2(15, 0), new Vector2(-15, 0), new Vector2(0, 15), new Vector2(0, -15) })
            for (int i = 0; i < 40; i++) Watch(way);
        for (int i = 0; i < 120; i++) Watch(Vector2.Zero);
        Assert.NotNull(mgr.ballReference);
        Assert.True(thud, "the ball never landed with its impact sound");
        var ball = mgr.ballReference!;
        var sounds = ball.GetComponent<BallSoundManager>()!;
        Assert.NotNull(sounds.rollingBallSound!.clip);
        var body = ball.GetComponent<Rigidbody3D>()!;

        // Level, the ball comes to rest: no rolling sound.
        for (int i = 0; i < 120; i++) Tilt(Vector2.Zero);
        Assert.True(body.velocity.Length() <= BallSoundManager.RollingSpeed);
        Assert.False(sounds.rollingBallSound.isPlaying);

        // Tipped, it rolls faster than a unit a second, and the rolling sound plays while it does.
        bool rolled = false;
        for (int i = 0; i < 240 && !rolled; i++)
        {
            Tilt(new Vector2(20, 0));
            rolled = body.velocity.Length() > BallSoundManager.RollingSpeed + 0.2f;
        }
        Assert.True(rolled, "the tilted ball never rolled");
        Tilt(new Vector2(20, 0));
        Assert.True(sounds.rollingBallSound.isPlaying);
    }
}
