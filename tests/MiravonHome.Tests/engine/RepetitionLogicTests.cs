/*
 * Checks the repetition logic on hand-made angles: validating rest and work, normalising the
 * angle, the target curve, the scores and the repetition counts. Exercise builds a small exercise
 * on the rig's sensor and Hold keeps one angle for a while. Tests of the curve set logic.time
 * directly and read GetGraphAngle, which also sets the current phase and files ratings; tests of
 * counting start the exercise and pair a fed packet with a stepWorker pass. Where a patient
 * follows the curve, GetGraphAngle is read before the packet is fed, because scoring depends on
 * the phase it sets.
 */
using MiravonHome.Engine;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors;
using Platform.Scenes;
using Phase = MiravonHome.Engine.Logics.Phase;

namespace MiravonHome.Tests.Engine;

public class RepetitionLogicTests
{
    /// <summary>A repetition exercise with a profile of 1 s phases after a rest of 2 s, targets 0 and 60, on the rig's sensor.</summary>
    internal static (RepetitionExercise e, RepetitionRTLogic logic) Exercise(EngineRig rig, float rest = 0, float work = 60, int reps = 10, float seconds = 100)
    {
        // After the 2 s initial rest the curve repeats an 8 s cycle of two equal half-cycles, each
        // 1 s up, 1 s work, 1 s down and 1 s rest. The first therefore rises from 2 to 3 s, works
        // to 4 s, falls to 5 s and rests to 6 s.
        var logic = rig.Bind(new RepetitionRTLogic(null));
        var e = new RepetitionExercise("EX", "easy", null, default, default, default, logic)
        {
            freq = 50, time = seconds, repetitions = reps, rest_init = 2,
            trans_up_1 = 1, work_1 = 1, trans_down_1 = 1, rest_1 = 1, trans_up_2 = 1, work_2 = 1, trans_down_2 = 1, rest_2 = 1,
            workIdeal = work, restIdeal = rest, origWorkIdeal = work, origRestIdeal = rest, minWork = rest, maxWork = work,
            targetRest = rest, targetMeanMax = work, minGraphRange = -10, maxGraphRange = 70, maxAngRange = 70, minAngRange = -10,
            dataParams = new[] { new Activity.DataParam(new[] { SensorCode.S1 }, Activity.RawValue.ANGLE_SAGITTAL, Activity.RawType.ABSOLUTE, 1, SensPosition.STAND_FORWARD) },
        };
        e.init(e);
        return (e, logic);
    }

    private static void Hold(EngineRig rig, RepetitionRTLogic logic, double angle, double seconds)
    {
        // Rounding instead of truncating keeps a quotient just below a whole number, as 0.22 /
        // 0.02 may be, from losing a pass.
        int n = (int)Math.Round(seconds / 0.02);
        for (int i = 0; i < n; i++)
        {
            rig.Feed(angle);
            logic.stepWorker();
        }
    }

    [Fact]
    public void A_rest_is_validated_after_more_than_0_3_s_below_the_midpoint()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        // The rest threshold is the midpoint of the targets, (0 + 60) / 2 = 30, and the work
        // threshold is the work target itself.
        Assert.Equal((30.0, 60.0), (logic.restThreshold, logic.workThreshold));
        e.start(true);
        Hold(rig, logic, 0, 0.22);
        Assert.False(logic.restValidationFlag);
        // 40 lies above the midpoint of 30 but below the work threshold of 60, so it interrupts
        // the rest without being work. The next stretch of 0.36 s is long enough by itself.
        Hold(rig, logic, 40, 0.1);
        Hold(rig, logic, 0, 0.36);
        Assert.True(logic.restValidationFlag);
        Assert.Equal(1, logic.validationState);
        // Work needs a longer hold than rest: 0.46 s at 61 is not yet enough, while the 0.1 s
        // added below completes it. The validation state is 1 while work is awaited and returns to
        // 0 once it is validated.
        Hold(rig, logic, 61, 0.46);
        Assert.Equal(1, logic.validationState);
        Assert.Equal(0, logic.repetitions);
        // The work is validated and, the angle being out of the curve's band, the first repetition is counted at once.
        Hold(rig, logic, 61, 0.1);
        Assert.Equal(0, logic.validationState);
        Assert.Equal(1, logic.repetitions);
        Assert.False(logic.restValidationFlag || logic.workValidationFlag);
        Assert.True(logic.firstRepRecognized);
        Assert.Equal(61, logic.currentMax, 1);
    }

    [Fact]
    public void Work_below_rest_is_read_negated_so_that_work_lies_above_rest()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig, rest: 0, work: -40);
        // Negation turns the targets 0 and −40 into 0 and 40, hence the midpoint 20 and the work
        // threshold 40. Below, raw_angle keeps the sensor's −40 while lastAngle holds the negated
        // 40 that is compared with them.
        Assert.Equal((20.0, 40.0), (logic.restThreshold, logic.workThreshold));
        e.start(true);
        rig.Feed(-40);
        logic.stepWorker();
        Assert.Equal(-40, logic.raw_angle, 1);
        Assert.Equal(40, logic.lastAngle, 1);
    }

    /// <summary>
    /// The rows tell the orders apart. 370 wraps to 10. In the third row 30 is flipped to −30, made
    /// absolute and offset to 35; taking the absolute value before the flip would give −25. In the
    /// last row the right side is not flipped and (30 + 5) × −1 = −35; signing before the offset
    /// would give −25.
    /// </summary>
    [Theory]
    [InlineData(370, 0, false, false, Activity.Side.RIGHT, 0, 1, 10)]
    [InlineData(-30, 0, true, false, Activity.Side.LEFT, 0, 1, 30)]
    [InlineData(30, 0, true, true, Activity.Side.LEFT, 5, 1, 35)]
    [InlineData(30, 0, true, false, Activity.Side.RIGHT, 5, -1, -35)]
    public void The_angle_is_wrapped_flipped_made_absolute_offset_and_signed_in_that_order(float raw, float fromAngle, bool flipLeft, bool abs,
        Activity.Side side, float offset, int sign, float expected)
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        e.from_angle = fromAngle;
        e.flip_left = flipLeft;
        e.absValue = abs;
        e.side = side;
        e.offset = offset;
        e.sign = sign;
        Assert.Equal(expected, logic.normalise(raw));
    }

    [Fact]
    public void Double_repetitions_count_two_stretches_as_one()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        e.doubleRepetition = true;
        // The halving happens on reading: 4 is stored, reads as 2 while the flag is set, and reads
        // as 4 again once it is cleared.
        logic.repetitions = 4;
        Assert.Equal(2, logic.repetitions);
        e.doubleRepetition = false;
        Assert.Equal(4, logic.repetitions);
    }

    [Fact]
    public void The_live_quality_weighs_pace_peak_and_steadiness()
    {
        Assert.Equal(0.894f, RepetitionRTLogic.liveQuality(5, 10, 50, 100, 50, 70, 5, 50), 3);
        Assert.Equal(0, RepetitionRTLogic.liveQuality(0, 0, 0, 100, 0, 70, 0, 50));
    }

    /// <summary>
    /// The means are 44.5 and 45.5, which round to the even neighbours 44 and 46. Without recorded
    /// peaks the result is null rather than 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 44, 45 }, 44)]
    [InlineData(new float[] { 45, 46 }, 46)]
    [InlineData(new float[0], null)]
    public void The_mean_peak_rounds_halves_to_even(float[] peaks, int? expected)
    {
        using var rig = new EngineRig();
        var (_, logic) = Exercise(rig);
        logic.avgMaxes.AddRange(peaks);
        Assert.Equal(expected, logic.maxAvgAngle);
    }

    [Fact]
    public void The_experience_weighs_the_adaptive_repetitions_and_the_curve_rating()
    {
        using var rig = new EngineRig();
        var (_, logic) = Exercise(rig, reps: 10);
        logic.maximal_rec = false;
        logic.adaptive_repetitions = 8;
        logic.rep_scores.Add(0.9f);
        // Weights of 0.3 for the repetitions and 0.7 for the curve rating give the expected value:
        // 0.3 × 8/10 + 0.7 × 0.9 = 0.87.
        Assert.Equal(0.87f, logic.Xp(), 4);
        Assert.True(rig.Log.Has(LogType.Log, "xp 8 10 0.9"));
    }

    [Fact]
    public void The_target_curve_follows_the_profile()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        logic.time = 1;
        Assert.Equal((0f, 1f), logic.GetGraphAngle());
        Assert.Equal(Phase.Rest, logic.currPhase);
        // Half a second into the 1 s rise from 0 to 60 the target is 30.
        logic.time = 2.5f;
        var (angle, weight) = logic.GetGraphAngle();
        Assert.Equal((30f, 1.25f), (angle, weight));
        Assert.Equal(Phase.UpTransation, logic.currPhase);
        logic.time = 3.5f;
        Assert.Equal(60f, logic.GetGraphAngle().angle);
        Assert.Equal(Phase.Work, logic.currPhase);
        Assert.Empty(logic.rep_scores);
        // The first half-cycle ends at 2 + 4 = 6 s. A time exactly on a boundary still belongs to
        // the phase that ends, so this reads Rest, and the half-cycle's rating is filed once.
        logic.time = 6.0f;
        logic.GetGraphAngle();
        Assert.Equal(Phase.Rest, logic.currPhase);
        Assert.Single(logic.rep_scores);
        Assert.True(logic.rep_score_calculated);
        // The prediction looks an eighth of the activity's duration ahead, and changes nothing.
        e.time = 8;
        // An eighth of 8 s is 1 s, so the prediction reads the curve at 3.5 s, in the work phase.
        // The phase stays at Rest from the previous GetGraphAngle call, which shows that
        // predicting does not write it.
        logic.time = 2.5f;
        Assert.Equal(60f, logic.GetGraphPrediction().angle);
        Assert.Equal(Phase.Rest, logic.currPhase);
    }

    [Fact]
    public void From_the_second_set_on_the_curve_starts_2_5_s_later()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        var root = new UnityLikeRoot().Make();
        root.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
        var (other, _) = Exercise(rig);
        // Both exercises share group 1, so the one at index 1 is the second set of that group.
        e.group = other.group = 1;
        root.activityMgr.activities = new List<Activity> { other, e };
        root.activityMgr.currActIndex = 1;
        Assert.Equal(2, root.activityMgr.currSet);
        // With the 2.5 s delay this is 3.0 s on the profile, the end of the rise: 60 with the
        // phase still UpTransation. After hasBeenReseted is set the delay is dropped, and 5.5 s
        // falls in the rest between 5 and 6 s.
        logic.time = 5.5f;
        Assert.Equal(60f, logic.GetGraphAngle().angle);
        Assert.Equal(Phase.UpTransation, logic.currPhase);
        root.activityMgr.hasBeenReseted = true;
        Assert.Equal(0f, logic.GetGraphAngle().angle);
        Assert.Equal(Phase.Rest, logic.currPhase);
    }

    [Fact]
    public void The_page_counter_steps_once_per_half_cycle_from_its_down_transition_on()
    {
        using var rig = new EngineRig();
        var (_, logic) = Exercise(rig);
        var counts = new List<(float time, int rep)>();
        for (int i = 0; i < 360; i++)
        {
            // The offset of 0.025 s keeps the samples off the phase boundaries at whole seconds,
            // so the step at 4 s is first seen at 4.025 s whatever the rounding.
            float t = 0.025f + i * 0.05f;
            logic.time = t;
            logic.CountReps();
            if (counts.Count == 0 || counts[^1].rep != logic.currentRep) counts.Add((t, logic.currentRep));
        }
        // Profile: initial rest 2 s, then half-cycles of 4 s; the count comes with each down transition (t = 4, 8…).
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, counts.Select(c => c.rep));
        Assert.Equal(new[] { 4.025f, 8.025f, 12.025f, 16.025f }, counts.Skip(1).Select(c => MathF.Round(c.time, 3)));
    }

    [Fact]
    public void A_rest_sample_at_the_band_edge_is_in_and_earns_nothing()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        logic.time = 1;
        logic.GetGraphAngle();
        // a = (10 + 1 × 15) / 100 × 80 × 0.5 = 10
        Assert.True(logic.evaluate(0));
        rig.Clock.Advance(0.5);
        Assert.True(logic.evaluate(10));
        Assert.Equal(0, logic.rest_score, 5);
        rig.Clock.Advance(0.5);
        Assert.True(logic.evaluate(1));
        Assert.Equal(0.5f, logic.rest_score, 5);
        Assert.False(logic.evaluate(10.01f));
    }

    [Fact]
    public void A_half_cycle_is_rated_by_its_weighted_phase_scores()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        // The rest that counts for half-cycle 1 is rest_2, so the phases last 2 + 1 + 2 + 1 = 6 s.
        // The scores sum to 5, and 5 / 6 = 0.8333. Reading the quality also clears the scores for
        // the next half-cycle.
        e.rest_2 = 2;
        e.work_1 = 2;
        logic.rest_score = 1;
        logic.trans_up_score = 1;
        logic.work_score = 2;
        logic.trans_down_score = 1;
        Assert.Equal(0.8333f, logic.getRepetitionQuality(1), 4);
        Assert.Equal(0, logic.work_score);
    }

    [Fact]
    public void While_the_maximal_angle_is_recorded_no_adaptive_repetition_counts()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        e.start(true);
        // These 2000 passes follow the curve for 40 s, yet count nothing while maximal_rec is set.
        // After it is cleared, 1000 passes cover 20 s, or about five half-cycles of 4 s, which
        // explains the range of 4 to 6. Both parts fit into the exercise's 100 s.
        for (int i = 0; i < 2000; i++)
        {
            logic.GetGraphAngle();
            var (target, _) = logic.GetGraphAngle();
            rig.Feed(target);
            logic.stepWorker();
        }
        Assert.Equal(0, logic.adaptive_repetitions);
        Assert.Equal(0, logic.GetTotalScore());

        logic.maximal_rec = false;
        for (int i = 0; i < 1000; i++)
        {
            var (target, _) = logic.GetGraphAngle();
            rig.Feed(target);
            logic.stepWorker();
        }
        Assert.InRange(logic.adaptive_repetitions, 4, 6);
        Assert.InRange(logic.GetTotalScore(), 0.8f, 1f);
    }

    [Fact]
    public void The_work_line_of_the_adaptive_count_holds_for_a_prescription_that_works_below_rest()
    {
        using var rig = new EngineRig(store: true);
        var (ex, c) = CatalogueRows.Store(CatalogueRows.Catalogue("31", "MIR", "TYPE_REP", 90, 20), CatalogueRows.Prescription("MIR"));
        var e = MiravonHome.Engine.Exercise.exerFactory(ex, c, 0)!;
        var logic = rig.Bind((RepetitionRTLogic)e.rtLogic!);
        logic.maximal_rec = false;
        e.start(true);
        // The patient follows the curve: rest at 90°, work to 20° (the logic reads −90 and −20).
        for (int i = 0; i < 1000; i++)
        {
            logic.GetGraphAngle();
            // During the initial rest the difference is negative and C#'s remainder keeps that
            // sign, so working is false and the patient stays at 90. After it, each 4 s holds 3 s
            // at 20 and 1 s at 90.
            float t = (logic.time - e.rest_init) % 8;
            bool working = t is > 0 and < 3 or > 4 and < 7;
            rig.Feed(working ? 20 : 90);
            logic.stepWorker();
        }
        Assert.InRange(logic.adaptive_repetitions, 4, 5);
    }

    [Fact]
    public void A_pass_without_data_parameters_logs_once_and_the_next_passes_follow_at_the_sampling_pace()
    {
        using var rig = new EngineRig();
        var (e, logic) = Exercise(rig);
        // An empty array makes each pass fail. The run must survive this: the logic stays
        // updating, and 50 passes still take 1.0 s on the clock and add 49 × 0.02 = 0.98 s to its
        // time.
        e.dataParams = Array.Empty<Activity.DataParam>();
        e.start(true);
        double before = rig.Clock.Seconds;
        for (int i = 0; i < 50; i++)
        {
            rig.Feed(0);
            logic.stepWorker();
        }
        Assert.True(rig.Log.Has(LogType.Log, "DataParams are NULL"));
        Assert.True(rig.Log.Has(LogType.Error, "Exception during RepetitionLogic.AcquireAndCompute():"));
        Assert.True(logic.isUpdating);
        // The same failure is logged once, and failing passes keep the sampling pace instead of spinning.
        Assert.Equal(1, rig.Log.Count("Exception during RepetitionLogic"));
        Assert.Equal(1.0, rig.Clock.Seconds - before, 3);
        Assert.Equal(0.98f, logic.time, 3);
    }
}

/// <summary>An application root that only becomes <see cref="MiravonHome.Frame.Base.instance"/>.</summary>
internal sealed class UnityLikeRoot
{
    /// <summary>
    /// The root comes without an activity manager; a test that needs sets has to assign one itself.
    /// </summary>
    public RoutineRoot Make() => new GameObject("Base").AddComponent<RoutineRoot>();
}
