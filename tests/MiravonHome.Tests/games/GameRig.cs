using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Media;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.Games;

/// <summary>
/// A games scene on the headless runtime: the manager container, game objects tagged "GameController" carrying a
/// <see cref="GamesManager"/>, and game activities built by the factory on a stepped logic clock, with the emulated
/// sensor driven so that their clocks count.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public FrameHost Host { get; } = new();
    public SteppedLogicClock Clock { get; } = new();
    public Runtime Rt => Host.Rt;
    public List<Activity.NextEvt> Ends { get; } = new();

    public GameRig(Action? content = null, params (string name, int goal)[] games)
    {
        Bootstrap.Run();
        LogicClock.Default = Clock;
        SensorEmulator.value = 0;
        Rt.Scenes.Register("GamesChoice", _ =>
        {
            new GameObject("Base").AddComponent<Base>();
            foreach (var (name, goal) in games) AddGame(name, goal);
            content?.Invoke();
        });
        Rt.Scenes.LoadSceneNow("GamesChoice");
        var ear = new GameObject("EndListener").AddComponent<EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => Ends.Add((Activity.NextEvt)n));
    }

    public static GamesManager AddGame(string name, int goal)
    {
        var go = new GameObject(name) { tag = GamesManager.Tag };
        var gm = go.AddComponent<GamesManager>();
        gm.repetitionsIdealDefault = goal;
        return gm;
    }

    public Base Base => Base.instance!;
    public GameMgr Mgr => Base.gameMgr;

    public static Game Build(string code, string typology = "TYPE_KEY", string anglePlane = "ANGLE_SAGITTAL", float duration = 64,
        float restInit = 1, string objectType = "Glass", string calibPos = "CALIB_STAND") =>
        Game.gameFactory(null, typology, calibPos, "SENSOR_TIBIA", anglePlane, "WORK_POS_STAND_FORWARD", code, objectType, 1, "none",
            "medium", 8, 30, 0, duration, null, false, "", 5, 0, 0, 0, 0, 0, false, null, null, 0, 1, 0, restInit);

    /// <summary>Makes the game the engine's current activity and activates its object, as the session runner does.</summary>
    public Game Run(Game g)
    {
        Base.activityMgr.activities = new List<Activity> { g };
        Base.activityMgr.currActIndex = 0;
        Mgr.activateGame(g.name);
        return g;
    }

    /// <summary>Steps one frame of <paramref name="seconds"/>; the logic's worker passes once after the same time.</summary>
    public void Frame(Game g, float seconds = 1f / 60f)
    {
        Clock.Advance(seconds);
        g.rtLogic!.stepWorker();
        Rt.Step(seconds);
    }

    internal sealed class EndListener : Component { }

    public void Dispose()
    {
        SensorEmulator.release();
        LogicClock.Default = new WallLogicClock();
        Host.Dispose();
    }
}
