using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Drawbridge;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Drawbridge;

/// <summary>The Drawbridge in the games scene as the program builds it, started by its name and played by an angle
/// trace on the stepped clock.</summary>
public abstract class DrawbridgePlay : IDisposable
{
    private protected const float Dt = 1f / 60f;
    private protected readonly GamesSceneHost rig = new();
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    /// <summary>From the emulated sensor's value to the game's angle.</summary>
    private protected float sign = 1;

    protected DrawbridgePlay()
    {
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<DrawbridgeGameHandler> oneHandler = new();
    private protected DrawbridgeGameHandler Handler => oneHandler.Value;
    private readonly OneInScene<DrawbridgeTutorial> oneHowTo = new();
    private protected DrawbridgeTutorial HowTo => oneHowTo.Value;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;
    private protected KeyRtLogic Logic => (KeyRtLogic)B.activityMgr.currActivity!.rtLogic!;
    private readonly OneInScene<BridgeActor> oneBridge = new();
    private protected BridgeActor Bridge => oneBridge.Value;

    /// <summary>The game started by its name, its guide passed: the game page runs it in its how-to-play.</summary>
    private protected Game Start(int seed = 39)
    {
        GameRandom.InitState(seed);
        Assert.True(SceneGames.Start(DrawbridgeScene.GameName));
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        B.videoEnv!.nextStep();
        host.Rt.Steps(2);
        var g = (Game)B.activityMgr.currActivity!;
        SensorEmulator.value = 30;
        g.rtLogic!.stepWorker();
        // The movement lowers the bridge: its angle goes below 0 as the movement grows.
        Assert.Equal(-30f, Logic.lastAngle, 1);
        sign = -1;
        return g;
    }

    /// <summary>One frame with the game's angle at <paramref name="angle"/>.</summary>
    private protected void Frame(float angle)
    {
        SensorEmulator.value = angle * sign;
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    private protected void Frames(float angle, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) Frame(angle);
    }

    /// <summary>The walkers on the way, the nearest to the moat first.</summary>
    private protected static IEnumerable<GameObject> Walkers() =>
        GameObject.FindGameObjectsWithTag(DrawbridgeGameHandler.FriendTag).Concat(GameObject.FindGameObjectsWithTag(DrawbridgeGameHandler.EnemyTag))
            .Where(w => !w.GetComponent<Walker>()!.judged && w.transform.position.Y > DrawbridgeScene.RoadY - 0.5f)
            .OrderByDescending(w => w.transform.position.X);

    /// <summary>The patient of the trace: the bridge down for the first walker still to come when it is a friend, up
    /// for a raider (<paramref name="wrong"/>: the other way round); up with nobody on the way.</summary>
    private protected float Patient(bool wrong = false)
    {
        var next = Walkers().FirstOrDefault();
        if (next == null) return 5;
        bool friend = next.CompareTag(DrawbridgeGameHandler.FriendTag);
        return friend != wrong ? -70 : 5;
    }

    private protected void PlayUntil(Func<bool> done, float timeout, bool wrong = false)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Frame(Patient(wrong));
        }
    }

    private protected void Press(string name) => Helper.Find(name)!.GetComponent<Button>()!.onClick.Invoke();
}
