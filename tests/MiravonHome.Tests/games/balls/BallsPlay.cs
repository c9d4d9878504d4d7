using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Balls;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Balls;

/// <summary>Balls from its bundle in the games scene as the program builds it, played by an angle trace on the stepped clock.</summary>
public abstract class BallsPlay : IDisposable
{
    private protected const float Dt = 1f / 60f;
    private protected readonly GamesSceneHost rig;
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    private protected float sign = 1;

    protected BallsPlay(string? language = null, System.Numerics.Vector2? screen = null)
    {
        rig = new(beforeLoad: h =>
        {
            BallsBundle.Write(h.Data);
            if (screen is { } size) UiSystem.HeadlessScreenSize = size;
            if (language == null) return;
            Assert.True(PackagedTexts.InstallFromProgram() > 0, "no packaged texts beside the program");
            Helper.Data().language = language;
        });
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<BallsGameManager> oneMgr = new();
    private protected BallsGameManager Mgr => oneMgr.Value;
    private readonly OneInScene<BallsTutorial> oneHowTo = new();
    private protected BallsTutorial HowTo => oneHowTo.Value;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;
    private protected KeyRtLogic Logic => (KeyRtLogic)B.activityMgr.currActivity!.rtLogic!;

    /// <summary>The game chosen by its button on the choice page, its guide and calibration passed, its content landed.</summary>
    private protected Game Choose(string code = "Balls-P", int seed = 23)
    {
        GameRandom.InitState(seed);
        Helper.Find("BallsCode" + code)!.GetComponent<Button>()!.onClick.Invoke();
        host.Rt.Steps(100);
        var g = (Game)B.activityMgr.currActivity!;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        host.Rt.Steps(2);
        SensorEmulator.value = 30;
        g.rtLogic!.stepWorker();
        sign = ((KeyRtLogic)g.rtLogic).lastAngle < 0 ? -1 : 1;
        for (int i = 0; i < 120; i++) Frame(0);
        Assert.Single(Base.FindObjectsOfTypeAll<BallsGameManager>());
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

    /// <summary>The live balls on the field, not yet caught.</summary>
    private protected List<GameObject> Flying() =>
        Mgr.balls.Where(b => EngineObject.IsAlive(b) && b.GetComponent<BallFlight>() is { caught: false }).ToList();

    /// <summary>
    /// The angle a player who watches the ball chooses: the paddle turned so that the falling ball, coming in along its
    /// way, bounces off towards the middle of <paramref name="basket"/> (a mirror: the paddle halves the two ways).
    /// </summary>
    private protected static float AimAt(System.Numerics.Vector2 velocity, int basket)
    {
        var to = BallsKinds.BasketAt[basket];
        float inWay = MathF.Atan2(velocity.Y, velocity.X) * 180 / MathF.PI;
        float outWay = MathF.Atan2(to.Y, to.X) * 180 / MathF.PI;
        float phi = (outWay + inWay) / 2;
        while (phi > 90) phi -= 180;
        while (phi <= -90) phi += 180;
        // The paddle stands at 180° less the angle: the same line as −angle.
        return -phi;
    }

    /// <summary>The basket a ball of <paramref name="kind"/> belongs in now, or the one a player picks on purpose.</summary>
    private protected int BasketFor(string kind, bool wrong = false)
    {
        var m = Mgr;
        for (int i = 0; i < m.ballcheckers.Length; i++)
            if ((m.ballcheckers[i]!.wantedTag == kind && !m.ballcheckers[i]!.swaping) != wrong) return i;
        return 0;
    }

    private protected float lastAim;

    /// <summary>One frame of a player sorting the ball that comes down towards the paddle (held still otherwise).</summary>
    private protected void PlayFrame(bool wrong = false)
    {
        var ball = Flying().Where(b => b.GetComponent<Rigidbody2D>()!.velocity.Y < -0.5f && b.transform.position.Y > 0.6f)
            .OrderBy(b => b.transform.position.Y).FirstOrDefault();
        if (ball != null) lastAim = AimAt(ball.GetComponent<Rigidbody2D>()!.velocity, BasketFor(ball.tag, wrong));
        Frame(lastAim);
    }

    private protected void PlayUntil(Func<bool> done, float timeout, bool wrong = false)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            PlayFrame(wrong);
        }
    }

    private protected void Skip()
    {
        Helper.Find("BallsSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        Frames(0, 5.4f);
        Assert.True(Mgr.initialized);
    }
}
