using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Clawcrane;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Clawcrane;

/// <summary>Clawcrane from its bundle in the games scene as the program builds it, played through the sensor's two angles.</summary>
public abstract class ClawcranePlay : IDisposable
{
    private const string Address = "D4:22:CD:00:10:07";
    private protected const float Dt = 1f / 60;
    private protected readonly GamesSceneHost rig = new(emulatedSensor: false, beforeLoad: h => ClawcraneBundle.Write(h.Data));
    private protected FrameHost host => rig.Host;
    private QXDeviceMgr devices = null!;
    private int packets;
    private protected readonly List<Activity.NextEvt> ends = new();

    protected ClawcranePlay()
    {
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private protected ClawcraneGameManager Mgr => Base.FindObjectsOfTypeAll<ClawcraneGameManager>().Single();
    private protected ClawcraneTutorial HowTo => Base.FindObjectsOfTypeAll<ClawcraneTutorial>().Single();
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;
    private protected FrontalPlaneMovRTLogic Logic => (FrontalPlaneMovRTLogic)B.activityMgr.currActivity!.rtLogic!;
    private protected Vector3 Claw => Mgr.sight!.transform.position;

    private protected Game Choose(string code = "Clawcrane-J", int seed = 43)
    {
        GameRandom.InitState(seed);
        devices = new GameObject("TestSensor").AddComponent<QXDeviceMgr>();
        devices.openDevice(Address, SensorCode.XSens, SensorKit.XsensParams());
        Helper.Find("ClawcraneCode" + code)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(host.Rt.StepUntil(() => B.guiMgr.currentMenu?.m_CurrPageId == "videoEnv", 5));
        var game = (Game)B.activityMgr.currActivity!;
        var logic = (FrontalPlaneMovRTLogic)game.rtLogic!;
        logic.devMgr = devices;
        logic.SensorAddress = Address;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        // The content lands 1.5 s after the calibration.
        for (int i = 0; i < 150; i++) Point(Vector2.Zero);
        Assert.Single(Base.FindObjectsOfTypeAll<ClawcraneGameManager>());
        return game;
    }

    private protected void Point(Vector2 angles)
    {
        var q = JointAngleMotion.ToApplicationFrame(PointerJointAngleMotion.LyingOrientationFor(angles.X, angles.Y));
        ((XSensMeasure)devices.device(Address)!.measure!).update(SensorKit.Packet(++packets * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    /// <summary>A player steering the claw to the target: the angle grows with the distance, past the dead zone, and
    /// rests inside it once the claw is over the star.</summary>
    private protected Vector2 Player()
    {
        var target = Mgr.target;
        if (target == null || Mgr.found) return Vector2.Zero;
        var d = target.transform.position - Claw;
        static float Axis(float delta) => MathF.Abs(delta) < 0.08f ? 0 : MathF.Sign(delta) * Math.Clamp(MathF.Abs(delta) * 30, 10.5f, 40);
        float up = Axis(d.Y);
        return new Vector2(Axis(d.X), B.activityMgr.currActivity is Game { smartObject: "Glass" } ? -up : up);
    }

    private protected void PlayUntil(Func<bool> done, float timeout)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Point(Player());
        }
    }

    private protected void MoveEverywhere()
    {
        foreach (var way in new[] { new Vector2(40, 0), new Vector2(-40, 0), new Vector2(0, 40), new Vector2(0, -40), new Vector2(40, 0) })
            for (int i = 0; i < 60; i++) Point(way);
    }

    private protected void SkipToPlay(int level = 0)
    {
        if (level > 0) Helper.Find("ClawcraneLevel" + level)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("ClawcraneSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        for (int i = 0; i < 600 && !Mgr.initialized; i++) Point(Vector2.Zero);
        Assert.True(Mgr.initialized);
    }

    private protected int Objects => Mgr.normies.Count(EngineObject.IsAlive) + (Mgr.target is { } t && EngineObject.IsAlive(t) ? 1 : 0);
}

[Fixtures.LongFlow]
public class ClawcraneTests : ClawcranePlay
{
    [Fact]
    public void Played_from_its_card_three_silent_practice_catches_lead_on_and_ten_catches_weighted_by_the_stars_end_the_game()
    {
        var game = Choose();
        var gm = Gm;
        var logic = Logic;
        var m = Mgr;
        Assert.True(logic.onTutorial);
        float clock = logic.time;
        Assert.Equal(0, Objects);

        MoveEverywhere();
        Assert.True(m.movementDone, $"{Claw} {Logic.lastAngles} {B.guiMgr.currentMenu?.m_CurrPageId} {HowTo.popUpIndex} {m.movementLeft}{m.movementRight}{m.movementUp}{m.movementDown}");
        Assert.Equal(1, HowTo.popUpIndex);
        Point(Vector2.Zero);
        Assert.Equal((7, 1.1f), (Objects, m.targetScaleFactor));
        Assert.Equal(1.1f, m.target!.transform.localScale.X, 3);

        var ticks = HowTo.checkBoxes;
        PlayUntil(() => m.repetition == 1 || HowTo.popUpIndex == 2, 10);
        Assert.True(ticks[0]!.activeSelf);
        Assert.False(ticks[1]!.activeSelf);
        PlayUntil(() => HowTo.popUpIndex == 2, 20);
        // The practice scores nothing, plays no catch and uses none of the game's time.
        Assert.Equal(0, gm.score);
        Assert.False(m.catched!.isPlaying);
        Assert.Equal(clock, logic.time);
        Assert.All(ticks, t => Assert.True(t!.activeSelf));
        Point(Vector2.Zero);
        Assert.Equal(0, m.repetition);
        Assert.Equal(0, Objects);

        // The ticks and the card go after 2 s of real time; then the countdown ends and play starts on the medium level.
        for (int i = 0; i < 125; i++) Point(Vector2.Zero);
        Assert.All(ticks, t => Assert.False(t!.activeSelf));
        Assert.False(HowTo.tutorialPanel!.activeSelf);
        Assert.True(m.countdownPanel!.activeSelf);
        PlayUntil(() => m.initialized, 4);
        Assert.False(logic.onTutorial);
        Assert.False(m.countdownPanel.activeSelf);
        Assert.Equal((2, 10, 1f, 10), (m.difficulty, m.objectNumber, m.targetScaleFactor, gm.repetitionsIdealDefault));
        Assert.Equal(10, Objects);

        var catches = new List<int>();
        var layouts = new SortedDictionary<int, int>();
        int before = 0;
        PlayUntil(() =>
        {
            if (m.repetition != catches.Count)
            {
                catches.Add(gm.score - before);
                before = gm.score;
                Assert.Equal(gm.score, logic.score);
            }
            if (!m.found && m.target != null) layouts[m.repetition] = Objects;
            return gm.exitingGame;
        }, 60);
        Assert.Equal(10, catches.Count);
        Assert.All(catches, c => Assert.Contains(c, new[] { 25, 50, 75, 100 }));
        // Each catch is worth 25 for every star shown, plus 25: the points grow as the stars come.
        Assert.Equal(25, catches[0]);
        Assert.True(catches[^1] >= 75, string.Join(",", catches));
        Assert.True(catches.Zip(catches.Skip(1)).All(p => p.Second >= p.First), string.Join(",", catches));
        int total = gm.score;
        Assert.Equal(catches.Sum(), total);
        Assert.Equal(1f, gm.repetitionPerc);
        Assert.Equal(game.time - 3, logic.time, 1);
        // The layout holds two objects more after the fourth and the eighth catch.
        Assert.Equal(Enumerable.Range(0, 10).Select(r => r < 4 ? 10 : r < 8 ? 12 : 14), Enumerable.Range(0, 10).Select(r => layouts[r]));

        PlayUntil(() => ends.Count > 0, 4);
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Point(Vector2.Zero);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Equal(3, game.stars());
        Assert.Empty(Base.FindObjectsOfTypeAll<ClawcraneGameManager>());
    }
}
