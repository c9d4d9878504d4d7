/*
 * Drives the balance logic and the movement logic one pass at a time and checks the quality,
 * distances, experience and coach requests that come out. A test feeds the rig a sample, runs
 * stepWorker on its own thread and then reads the fields the logic has updated, so the number of
 * passes is exact. The balance tests start from Balance, which hands back a set already running,
 * and advance it with Read. The movement tests bind their logic to a ProbeActivity and listen
 * through the static MovementRTLogic.coach.
 */
using MiravonHome.Engine;
using MiravonHome.Media;
using MiravonHome.Sensors;
using Platform.Ble;

namespace MiravonHome.Tests.Engine;

public class StabilityAndMovementTests
{
    /// <summary>
    /// Returns an exercise whose set is already running: the logic is bound to the rig first, then
    /// init, then start. The two parameters make it follow the frontal and the sagittal angle of
    /// S1. WorkerThreadTests calls this as well, so a change here reaches its balance test too.
    /// </summary>
    internal static (StabilityExercise e, StabilityRTLogic logic) Balance(EngineRig rig, float seconds = 30)
    {
        var logic = rig.Bind(new StabilityRTLogic(null));
        Activity.DataParam P(Activity.RawValue v) => new(new[] { SensorCode.S1 }, v, Activity.RawType.ABSOLUTE, 1, SensPosition.STAND_LEFT);
        var e = new StabilityExercise("BAL", "easy", null, default, default, default, logic)
        {
            freq = 50, time = seconds,
            dataParams = new[] { P(Activity.RawValue.ANGLE_FRONTAL), P(Activity.RawValue.ANGLE_SAGITTAL) },
        };
        e.init(e);
        e.start(true);
        return (e, logic);
    }

    /// <summary>
    /// The sample has to go in before the pass, because the pass rates whatever was fed last.
    /// </summary>
    private static void Read(EngineRig rig, StabilityRTLogic logic, double frontal, double sagittal)
    {
        rig.FeedTilt(frontal, sagittal);
        logic.stepWorker();
    }

    [Fact]
    public void The_first_pass_rates_1_and_a_sway_of_1_rates_0_8()
    {
        using var rig = new EngineRig();
        var (_, logic) = Balance(rig);
        Read(rig, logic, 2, 0);
        Assert.Equal(1, logic.quality);
        Assert.Equal(2, logic.lastAngles.X, 1);
        Read(rig, logic, 2, 1);
        Assert.Equal(0.8f, logic.quality, 2);
        Assert.Equal(1, logic.lastAngles.Y, 1);
        Assert.Equal(0.8f, logic.getQuality(0), 2);
    }

    [Fact]
    public void Readings_swaying_2_degrees_rate_0_4()
    {
        using var rig = new EngineRig();
        var (_, logic) = Balance(rig);
        // From the second reading on, the sagittal angle is 2 degrees away from the reading before
        // it, while the frontal angle stays at 0.
        for (int i = 0; i < 20; i++) Read(rig, logic, 0, i % 2 == 0 ? 0 : 2);
        Assert.Equal(0.4f, logic.quality, 2);
    }

    /// <summary>
    /// The distance is the hypotenuse of both angles: 3 and 4 give 5, 2.4 and 3.2 give 4, and 1 and
    /// 1 give 1.41, which is kept as the whole number 1. The experience is still full at 1 and has
    /// run out at 31.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5, 0.85f)]
    [InlineData(2.4, 3.2, 4, 0.92f)]
    [InlineData(0, 31, 31, 0f)]
    [InlineData(1, 1, 1, 1f)]
    public void The_experience_falls_with_the_mean_distance_from_the_upright(double f, double s, int meanDist, float xp)
    {
        using var rig = new EngineRig();
        var (_, logic) = Balance(rig);
        // The frontal angle changes sign from pass to pass. Averaged with its sign it would cancel
        // to 0, so the expected distance comes out only if the distance is taken per pass and
        // averaged afterwards.
        for (int i = 0; i < 10; i++) Read(rig, logic, i % 2 == 0 ? f : -f, s);
        Assert.Equal(meanDist, logic.meanDist);
        Assert.Equal(xp, logic.Xp(), 3);
    }

    [Fact]
    public void The_recent_mean_distance_takes_20_samples_a_second()
    {
        using var rig = new EngineRig();
        var (_, logic) = Balance(rig);
        for (int i = 0; i < 30; i++) Read(rig, logic, 0, 20);
        for (int i = 0; i < 50; i++) Read(rig, logic, 0, 4);
        // The window is seconds times 20, counted back from the newest sample. 2.5 s is 50
        // samples, just the readings at 4. 4 s is all 80: (30 * 20 + 50 * 4) / 80 = 10. 60 s asks
        // for more than there are and settles for those 80, and 0.02 s holds no whole sample and
        // gives 0.
        Assert.Equal(4, logic.lastMeanDist(2.5f));
        Assert.Equal(10, logic.lastMeanDist(4f));
        Assert.Equal(10, logic.lastMeanDist(60f));
        Assert.Equal(0, logic.lastMeanDist(0.02f));
    }

    [Fact]
    public void The_set_distances_are_filed_at_the_stop_not_during_the_set()
    {
        using var rig = new EngineRig();
        var (e, logic) = Balance(rig);
        for (int i = 0; i < 10; i++) Read(rig, logic, 3, -6);
        Assert.Equal(0, logic.frontDist);
        Assert.Equal(0, logic.getFrontDist(0));
        e.stop(true);
        // The sagittal angle was -6, so distances are filed without their sign.
        Assert.Equal((3, 6), (logic.frontDist, logic.sagDist));
        Assert.Equal((3, 6), (logic.getFrontDist(0), logic.getSagDist(0)));
    }

    [Fact]
    public void Each_set_files_its_own_quality_and_distances()
    {
        using var rig = new EngineRig();
        var (e, logic) = Balance(rig);
        for (int i = 0; i < 20; i++) Read(rig, logic, 2, 3);
        e.stop(true);
        // The reset to set 1 comes between the stop and the next start, so the second set is filed
        // at index 1 and the first one's values stay at index 0.
        e.reset(1);
        e.start(true);
        for (int i = 0; i < 20; i++) Read(rig, logic, 0, i % 2 == 0 ? 1.5 : 3.5);
        e.stop(true);
        Assert.Equal(1f, logic.getQuality(0), 2);
        Assert.Equal(0.4f, logic.getQuality(1), 2);
        Assert.Equal((2, 3), (logic.getFrontDist(0), logic.getSagDist(0)));
        // The second set's sagittal angles average (1.5 + 3.5) / 2 = 2.5, filed as the whole
        // number 2.
        Assert.Equal((0, 2), (logic.getFrontDist(1), logic.getSagDist(1)));
        Assert.Equal(0, logic.getRepetitions(1));
    }

    [Fact]
    public void The_balance_result_takes_the_quality_once_the_logic_is_done()
    {
        using var rig = new EngineRig();
        var (e, logic) = Balance(rig, seconds: 1);
        // One second at 50 passes a second ends near pass 50. The bound of 60 keeps a logic that
        // never finishes from hanging the test.
        for (int i = 0; i < 60 && logic.isUpdating; i++) Read(rig, logic, 1, 1);
        Assert.True(logic.doneAcquiring);
        Assert.Equal(100, e.GetResultValue(), 1);
        Assert.Equal(1, e.stars());
        // held to the end, a frame past it: the whole score and no more (it is the stored best of the exercise)
        Assert.Equal(100, e.GetExperienceValue(), 3);
    }

    /// <summary>
    /// Values outside the range are pulled to its nearer end, and a NaN, which no plain comparison
    /// would catch, counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1.00037f, 100)]
    [InlineData(0.5f, 50)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_stored_balance_quality_stays_within_0_and_1(float stored, float score)
    {
        using var rig = new EngineRig();
        var (e, logic) = Balance(rig, seconds: 1);
        for (int i = 0; i < 60 && logic.isUpdating; i++) Read(rig, logic, 1, 1);
        // the time held, as the result keeping scales it, can pass the set's time by the last pass
        logic.StoreQuality(stored);
        Assert.Equal(score, e.GetResultValue(), 3);
        Assert.InRange(logic.GetQuality(), 0, 1);
    }

    private sealed class RecordingCoach : IIntentionCoach
    {
        public readonly List<(AudioMessenger.Intention intent, bool ignoreDelay, bool oneShot)> requests = new();
        public void playIntention(AudioMessenger.Intention intent, bool ignoreDelay, bool oneShot)
        {
            // The lock keeps the list intact if requests come in from more than one thread.
            lock (requests) requests.Add((intent, ignoreDelay, oneShot));
        }
    }

    [Fact]
    public void Three_seconds_of_good_movement_ask_the_coach_to_reinforce()
    {
        using var rig = new EngineRig();
        var coach = new RecordingCoach();
        MovementRTLogic.coach = coach;
        var logic = rig.Bind(new MovementRTLogic(null));
        var activity = new ProbeActivity(logic, 60);
        logic.init(activity);
        logic.start(true);
        for (int i = 0; i < 3 * 50; i++)
        {
            rig.Feed(0, acc: new[] { 0f, 3f, 12f });
            logic.stepWorker();
        }
        // Exactly 150 passes are still too few for a request; it comes within the next five.
        Assert.Empty(coach.requests);
        Assert.True(logic.hasMoved);
        for (int i = 0; i < 5; i++)
        {
            rig.Feed(0, acc: new[] { 0f, 3f, 12f });
            logic.stepWorker();
        }
        Assert.Contains((AudioMessenger.Intention.RAFFORZATIVE, false, false), coach.requests);
        Assert.Equal(150, logic.score);
        Assert.Equal(2, logic.movDone);
    }

    /// <summary>
    /// The getter falls back to the scene root's audioMex while no coach has been set, and an
    /// assigned coach takes precedence over it.
    /// </summary>
    [Fact]
    public void Without_a_coach_of_its_own_the_movement_logic_speaks_through_the_scene_s_voice_coach()
    {
        using var rig = new EngineRig();
        var root = new UnityLikeRoot().Make();
        root.audioMex = new Platform.Scenes.GameObject("AudioMessenger").AddComponent<AudioMessenger>();
        Assert.Same(root.audioMex, MovementRTLogic.coach);
        var recording = new RecordingCoach();
        MovementRTLogic.coach = recording;
        Assert.Same(recording, MovementRTLogic.coach);
    }

    [Fact]
    public void A_still_sensor_moves_nothing_and_the_coach_stays_silent()
    {
        using var rig = new EngineRig();
        var coach = new RecordingCoach();
        MovementRTLogic.coach = coach;
        var logic = rig.Bind(new MovementRTLogic(null));
        logic.init(new ProbeActivity(logic, 60));
        logic.start(true);
        // Twice the 150 passes after which a moving sensor is about to earn its praise.
        for (int i = 0; i < 300; i++)
        {
            rig.Feed(0);
            logic.stepWorker();
        }
        Assert.Equal(0, logic.quality);
        Assert.False(logic.hasMoved);
        Assert.Empty(coach.requests);
    }
}
