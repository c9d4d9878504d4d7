/*
 * Plays Cars in the games scene on a stepped clock and checks its tutorial, levels, scoring,
 * collisions and text fit. CarsPlay holds the scene and the shared steps: Choose opens a game and
 * learns the sign of its angle, Frame passes one angle through sensor, logic and scene, and
 * DriveUntil repeats Frame until a condition holds. Choose has to come first, since the manager
 * and the tutorial land in the scene after the calibration. CarsRulesTests needs no scene, as it
 * calls static rules.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Cars;
using MiravonHome.Sensors;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games.Cars;

/// <summary>Cars from its bundle in the games scene as the program builds it, played by an angle trace on the stepped clock.</summary>
public abstract class CarsPlay : IDisposable
{
    private protected const float Dt = 1f / 60f;
    /// <summary>
    /// The bundle is written into the host's data before the scene loads, so the game finds its
    /// content when it is chosen.
    /// </summary>
    private protected readonly GamesSceneHost rig = new(beforeLoad: h => CarsBundle.Write(h.Data));
    private protected readonly List<Activity.NextEvt> ends = new();
    private protected FrameHost host => rig.Host;
    /// <summary>
    /// Turns the game's angle into the emulated sensor's value; Choose measures it, and it is 1
    /// until then.
    /// </summary>
    private protected float sign = 1;

    protected CarsPlay()
    {
        // The end events are gathered in a list, so a test can tell when the game has ended.
        var ear = new GameObject("EndListener").AddComponent<GameRig.EndListener>();
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), ear, n => ends.Add((Activity.NextEvt)n));
    }

    public void Dispose() => rig.Dispose();

    private protected Base B => Base.instance!;
    private readonly OneInScene<CarsGameManager> oneMgr = new();
    private protected CarsGameManager Mgr => oneMgr.Value;
    private protected MainCarMovement Car => Mgr.mainCarScript!;
    private readonly OneInScene<CarsTutorial> oneHowTo = new();
    private protected CarsTutorial HowTo => oneHowTo.Value;
    private protected GamesManager Gm => (GamesManager)B.gameMgr.gameLogic!;
    private protected KeyRtLogic Logic => (KeyRtLogic)B.activityMgr.currActivity!.rtLogic!;

    /// <summary>
    /// Opens a game by its card and passes its calibration. The seed is set before the button is
    /// pressed, so the random draws repeat from run to run.
    /// </summary>
    private protected Game Choose(string code = "Cars-J", int seed = 37)
    {
        GameRandom.InitState(seed);
        Helper.Find("CarsCode" + code)!.GetComponent<Button>()!.onClick.Invoke();
        host.Rt.Steps(100);
        var g = (Game)B.activityMgr.currActivity!;
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        // The content lands 1.5 s after the calibration.
        Frames(0, 2.5f);
        // A reading of 30 shows which way the angle of this code runs: a negative lastAngle makes
        // the sign −1, and the tests can then speak in game angles.
        SensorEmulator.value = 30;
        g.rtLogic!.stepWorker();
        sign = ((KeyRtLogic)g.rtLogic).lastAngle < 0 ? -1 : 1;
        Assert.Single(Base.FindObjectsOfTypeAll<CarsGameManager>());
        return g;
    }

    /// <summary>
    /// The sensor and the clock are set before the logic steps, and the scene steps last, so it
    /// works with this frame's angle. Once no activity is left the logic step is skipped and the
    /// scene still runs.
    /// </summary>
    private protected void Frame(float angle)
    {
        SensorEmulator.value = angle * sign;
        rig.Clock.Advance(Dt);
        B.activityMgr.currActivity?.rtLogic?.stepWorker();
        host.Rt.Step(Dt);
    }

    /// <summary>
    /// Runs whole frames while the time is below the limit, so a part of a frame is rounded up:
    /// 0.01 s still gives one frame.
    /// </summary>
    private protected void Frames(float angle, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) Frame(angle);
    }

    /// <summary>The angle that brings the car to the side position <paramref name="x"/>.</summary>
    private protected static float AngleFor(float x) => (x - CarsKinds.Middle) * 10;

    /// <summary>The patient of the trace: drives into a lane that none of the cars ahead takes.</summary>
    private protected float Driver()
    {
        // A car blocks its lane while its depth lies between −1.5 and 9; those farther off are
        // left for a later frame.
        var ahead = GameObject.FindGameObjectsWithTag(CarsGameManager.EnemyTag)
            .Where(c => CarsGameManager.Depth(c) > -1.5f && CarsGameManager.Depth(c) < 9).ToList();
        // The nearest lane comes first, so the car stays where it is if that lane is free. Free
        // means more than 1.2 from each car ahead, less than the 1.5 between lanes. With no free
        // lane the middle is taken.
        var lanes = Car.positions.Select(p => p.X).OrderBy(x => Math.Abs(x - Car.transform.position.X)).ToList();
        var free = lanes.FirstOrDefault(x => ahead.All(c => Math.Abs(c.transform.position.X - x) > 1.2f), CarsKinds.Middle);
        // Ten degrees make one unit, so a lane 1.5 to the right of the middle needs 15 degrees.
        return AngleFor(free);
    }

    /// <summary>
    /// The condition is tested before each frame, so nothing runs if it holds already. The timeout
    /// counts game time, and a given driver replaces the avoiding one, as () =&gt; 0 does to go
    /// straight on.
    /// </summary>
    private protected void DriveUntil(Func<bool> done, float timeout, Func<float>? driver = null)
    {
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < timeout, "timed out in game time");
            Frame((driver ?? Driver)());
        }
    }
}

[Fixtures.LongFlow(Seconds = 10)]
public class CarsTests : CarsPlay
{
    [Fact]
    public void Played_from_its_card_the_tutorial_scores_nothing_and_clean_passes_reach_the_goal_through_the_three_levels()
    {
        var game = Choose();
        var m = Mgr;
        var logic = Logic;
        var gm = Gm;
        Assert.True(logic.onTutorial);
        // Kept to show after the tutorial that it used none of the game's time.
        float clock = logic.time;

        Frames(15, 1);
        Frames(-15, 1.5f);
        Assert.True(m.movementRight && m.movementLeft);
        Assert.Equal(1, HowTo.popUpIndex);
        DriveUntil(() => HowTo.popUpIndex == 2, 40);
        Assert.Equal(3, Car.waves);
        DriveUntil(() => HowTo.popUpIndex == 3, 60);
        Assert.Equal(6, Car.waves);
        Assert.Equal(0, gm.score);
        Assert.Equal(clock, logic.time);

        // The reset and the countdown: play 6.75 s after the reset starts, the car from standstill at the medium speed.
        DriveUntil(() => m.countdownPanel!.activeSelf, 3);
        DriveUntil(() => m.initialized, 6);
        Assert.False(m.countdownPanel!.activeSelf);
        Assert.False(logic.onTutorial);
        Assert.False(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.Equal((2, 1, 3f, 0f), (m.difficulty, m.level, m.speed, Car.carSpeed));
        Assert.Equal(new[] { -4.25f, -2.75f, -1.25f }, Car.positions.Select(p => p.X));

        var speeds = new List<(int level, float speed, int lanes)>();
        int score = 0;
        GameObject? last = null;
        var wide = new List<float[]>();
        // This condition also records: it runs once before each frame, so waves, score steps and
        // level changes are noted as they come.
        DriveUntil(() =>
        {
            // A new last car tells that a wave has come; its cars are the ones still deeper than
            // 8.5.
            if (m.lastSpawnedCar != last && m.lastSpawnedCar != null)
            {
                last = m.lastSpawnedCar;
                if (Car.positions.Count == 5 && !m.changing)
                    wide.Add(GameObject.FindGameObjectsWithTag(CarsGameManager.EnemyTag).Where(c => CarsGameManager.Depth(c) > 8.5f)
                        .Select(c => c.transform.position.X).Order().ToArray());
            }
            if (gm.score != score)
            {
                // Clean passes only: 25 a car, two cars of a wave may pass in the same frame.
                Assert.Contains(gm.score - score, new[] { 25, 50 });
                score = gm.score;
                Assert.Equal(gm.score, logic.score);
            }
            // An entry is added when the level differs from the last one noted, so the list keeps
            // the levels in the order they were met.
            if (speeds.Count == 0 || speeds[^1].level != m.level) speeds.Add((m.level, m.speed, Car.positions.Count));
            return gm.exitingGame;
        }, 110);
        int final = gm.score;
        // The last step can pass the goal of 600: from 575 one car gives 600, and two in one frame
        // give 625.
        Assert.InRange(final, 600, 625);
        Assert.Equal(gm.score / 600f, gm.repetitionPerc, 4);
        Assert.Equal(game.time - 3, logic.time, 1);
        Assert.Equal(new[] { (1, 3f, 3), (2, 3.5f, 3), (3, 4f, 5) }, speeds);
        // On five lanes three cars a wave: from the left 0.25, −4.25, −2.75; from the right −5.75, −1.25, −2.75.
        Assert.NotEmpty(wide);
        Assert.All(wide, w => Assert.True(w.SequenceEqual(new[] { -4.25f, -2.75f, 0.25f }) || w.SequenceEqual(new[] { -5.75f, -2.75f, -1.25f }), string.Join(" ", w)));
        Frame(0);
        Assert.Empty(GameObject.FindGameObjectsWithTag(CarsGameManager.EnemyTag));

        DriveUntil(() => ends.Count > 0, 4, () => 0);
        // Waits at most 120 frames, 2 s, and ends without failing; the check after it decides.
        for (int i = 0; i < 120 && B.guiMgr.currentMenu?.m_CurrPageId != "gameRecap"; i++) Frame(0);
        Assert.Equal("gameRecap", B.guiMgr.currentMenu?.m_CurrPageId);
        Assert.Equal(final.ToString(System.Globalization.CultureInfo.InvariantCulture), Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
        Assert.Empty(Base.FindObjectsOfTypeAll<CarsGameManager>());
    }

    [Fact]
    public void The_first_wave_comes_from_the_left_leaving_the_right_lane_free_and_a_car_hit_at_score_0_costs_nothing()
    {
        Choose();
        Helper.Find("CarsSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        DriveUntil(() => Mgr.initialized, 8, () => 0);
        // Straight on in the middle lane: the first wave (from the left) takes −4.25 and −2.75.
        DriveUntil(() => GameObject.FindGameObjectsWithTag(CarsGameManager.EnemyTag).Length > 0, 4, () => 0);
        var xs = GameObject.FindGameObjectsWithTag(CarsGameManager.EnemyTag).Select(c => c.transform.position.X).Order().ToArray();
        Assert.Equal(new[] { -4.25f, -2.75f }, xs);
        // The cart's own lane is not changed, so the first wave's car at −2.75 meets it.
        DriveUntil(() => Car.incident, 8, () => 0);
        float before = Car.carSpeed;
        Frame(0);
        Assert.Equal(before - 0.025f, Car.carSpeed, 3);
        float flash = 0;
        // The condition runs once a frame, so adding Dt in it measures the incident in game time.
        DriveUntil(() => { flash += Dt; return !Car.incident; }, 4, () => 0);
        // 0.2 + 5 × 0.5 + 0.2 s, each of its twelve waits ending on the frame that reaches it.
        Assert.InRange(flash, 2.9f - Dt, 2.9f + 12 * Dt);
        Assert.Equal(0.5f, Car.carSpeed, 1);
        // Three more seconds give a penalty time to show; at score 0 there must be none.
        Frames(0, 3);
        Assert.Equal(0, Gm.score);
    }

    [Theory]
    [InlineData(0, 2, 3f)]
    [InlineData(1, 1, 2f)]
    [InlineData(3, 3, 4.5f)]
    public void The_level_pressed_on_the_card_sets_the_speed_and_none_pressed_plays_the_medium_one(int pressed, int difficulty, float speed)
    {
        Choose();
        // With 0 no button is pressed, the case that has to play as difficulty 2.
        if (pressed > 0) Helper.Find("CarsLevel" + pressed)!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("CarsSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();
        DriveUntil(() => Mgr.initialized, 8, () => 0);
        Assert.Equal((difficulty, speed), (Mgr.difficulty, Mgr.speed));
    }

    [Fact]
    public void The_tutorial_step_called_twice_in_a_frame_steers_once()
    {
        Choose();
        Frames(15, 1);
        Frames(-15, 1.5f);
        Assert.Equal(1, HowTo.popUpIndex);
        float x = Car.transform.localPosition.X;
        Frame(50);
        float once = Car.transform.localPosition.X - x;
        Assert.Equal(0.2f, once, 3);
        // Frame has already run this step and moved the car by 0.2. A second call with no new
        // frame must leave it there.
        Mgr.TutorialUpdate(1);
        Assert.Equal(x + once, Car.transform.localPosition.X, 4);
    }
}

public class CarsRulesTests
{
    /// <summary>
    /// Ten degrees give one unit, so 80 degrees giving 5 at level 1 and 7.5 at level 3 shows limits
    /// of 50 and 75 degrees, the same to the left.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 3)]
    [InlineData(80, 1, 5)]
    [InlineData(-80, 2, -5)]
    [InlineData(80, 3, 7.5f)]
    [InlineData(0, 1, 0)]
    public void The_angle_limited_by_the_level_sets_the_cars_target(float angle, int level, float x) =>
        Assert.Equal(x, MainCarMovement.TargetX(CarsGameManager.Limit(angle, level), 6.5f), 3);

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 3f)]
    [InlineData(3, 4.5f)]
    [InlineData(0, 3f)]
    public void Each_difficulty_drives_at_its_speed(int difficulty, float speed) => Assert.Equal(speed, CarsGameManager.DifficultySpeed(difficulty));
}

public class CarsSizeTests : CarsPlay
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_how_to_play_card_and_the_game_page_keep_their_texts_whole_and_apart(int width, int height)
    {
        // The scene is already up when the size changes, so the pages have to take the new size
        // while Choose steps it.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Choose();
        Assert.True(HowTo.tutorialPanel!.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        HowTo.Skip();
        DriveUntil(() => Mgr.countdownPanel!.activeSelf, 3, () => 0);
        Frame(0);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }
}
