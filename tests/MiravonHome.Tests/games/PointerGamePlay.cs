using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

/// <summary>
/// A pointer game in the games scene as the program builds it, started from its button and played through the
/// sensor's two angles on the stepped clock; the game's own rig adds its manager, its how-to-play and its player.
/// </summary>
public abstract class PointerGamePlay : IDisposable
{
    private protected const float Dt = 1f / 60;
    private protected readonly GamesSceneHost rig;
    private protected FrameHost host => rig.Host;
    private readonly string address;
    private QXDeviceMgr devices = null!;
    private int packets;
    private protected readonly List<Activity.NextEvt> ends = new();

    protected PointerGamePlay(string address, Action<FrameHost>? beforeLoad)
    {
        this.address = address;
        rig = new GamesSceneHost(emulatedSensor: false, beforeLoad);
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;
    private protected FrontalPlaneMovRTLogic Logic => (FrontalPlaneMovRTLogic)B.activityMgr.currActivity!.rtLogic!;

    /// <summary>The game started by the button <paramref name="button"/>, its guide passed, then
    /// <paramref name="settleFrames"/> frames with the pointer at its zero.</summary>
    private protected Game Start(string button, int settleFrames)
    {
        devices = new GameObject("TestSensor").AddComponent<QXDeviceMgr>();
        devices.openDevice(address, SensorCode.XSens, SensorKit.XsensParams());
        Helper.Find(button)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        var game = (Game)B.activityMgr.currActivity!;
        var logic = (FrontalPlaneMovRTLogic)game.rtLogic!;
        logic.devMgr = devices;
        logic.SensorAddress = address;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        for (int i = 0; i < settleFrames; i++) Point(Vector2.Zero);
        return game;
    }

    /// <summary>One frame with the sensor turned to <paramref name="angles"/> (across, up; degrees) as the logic reads them.</summary>
    private protected void Point(Vector2 angles)
    {
        var q = JointAngleMotion.ToApplicationFrame(PointerJointAngleMotion.LyingOrientationFor(angles.X, angles.Y));
        ((XSensMeasure)devices.device(address)!.measure!).update(SensorKit.Packet(++packets * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }
}
