using MiravonHome.Engine;
using Xunit.Abstractions;

namespace MiravonHome.Tests.Engine;

/// <summary>Repetition counting on imperfect synthetic sets (see <see cref="RepetitionTraceGenerator"/>).</summary>
public class RepetitionCountingTests
{
    private const int Sets = 80;
    private readonly ITestOutputHelper output;

    public RepetitionCountingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Runs one set through the real sensor core and the stepped logic, as the page drives it: each 20 ms pass the page
    /// reads the curve (which sets the phase), then the sensor's packet reaches the measure, then the worker passes.
    /// The logic is built by the factory without a stored maximum (work threshold = minWork) and the page has ended the
    /// movement recording (maximal_rec cleared).
    /// </summary>
    private static (int validated, int adaptive) Run(RepetitionTraceGenerator.SetTrace set, bool noisy)
    {
        using var rig = new EngineRig();
        var e = Exercise.exerFactory(null, "TYPE_REP", 0, 1, "ANGLE_SAGITTAL", "WORK_POS_STAND_FORWARD", "CALIB_STAND", "SENSOR_THIGH",
            "GEN", "right", "easy", set.Repetitions, set.Work, -1, set.Duration, 0, null, false, "", set.Rest, 0, 0, 0, 0, 0, false,
            0, 1, 0, true, set.RestInit, set.Up, set.Hold, set.Down, set.RestPhase, set.Up, set.Hold, set.Down, set.RestPhase, 0, false);
        var logic = rig.Bind((RepetitionRTLogic)e.rtLogic!);
        logic.maximal_rec = false;
        var rng = new Random(set.Seed * 7919);
        e.start(true);
        int limit = (int)((set.Duration + set.RestInit) / 0.02) + set.DropPasses + 100;
        for (int pass = 0; logic.isUpdating && pass < limit; pass++)
        {
            logic.GetGraphAngle();
            logic.CountReps();
            if (!set.Away(pass)) rig.Feed(set.AngleAt(logic.time) + (noisy ? set.Noise(pass, rng) : 0));
            logic.stepWorker();
        }
        Assert.False(logic.isUpdating, "the set did not end: " + set);
        return (logic.repetitions, logic.adaptive_repetitions);
    }

    /// <summary>
    /// Runs the sets of seeds 1 to <paramref name="sets"/> side by side, each in a context of its own (its runtime,
    /// clock and managers) as a test class would have; the results come back in the order of the seeds.
    /// </summary>
    private static T[] EachSet<T>(int sets, Func<RepetitionTraceGenerator.SetTrace, T> run)
    {
        var results = new T[sets];
        Parallel.For(0, sets, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, i =>
        {
            using (Fixtures.TestContexts.Open()) results[i] = run(RepetitionTraceGenerator.Generate(i + 1));
        });
        return results;
    }

    [Fact]
    public void Noise_free_sets_count_as_designed_also_across_a_sensor_drop_out()
    {
        var runs = EachSet(40, set => (set, counts: Run(set, noisy: false)));
        foreach (var (set, (validated, adaptive)) in runs)
        {
            // The curve stands while the sensor is away, so the patient loses no repetition to a drop-out.
            // Each repetition is counted at the end of the in-band stretch after its work: the set's last one, when
            // the set ends on it, has none.
            Assert.True(set.Proper - (set.LastIsProper ? 1 : 0) == validated, $"validated {validated} for {set}");
            Assert.True(set.Proper == adaptive, $"adaptive {adaptive} for {set}");
        }
    }

    [Fact]
    public void Imperfect_sets_count_exactly_or_off_by_one_on_at_least_95_percent()
    {
        int validatedOk = 0, adaptiveOk = 0, validatedExact = 0, adaptiveExact = 0;
        var runs = EachSet(Sets, set => (set, known: Run(set, noisy: false), counted: Run(set, noisy: true)));
        foreach (var (set, known, counted) in runs)
        {
            if (Math.Abs(counted.validated - known.validated) <= 1) validatedOk++;
            else output.WriteLine($"validated {counted.validated}, known {known.validated}: {set}");
            if (Math.Abs(counted.adaptive - known.adaptive) <= 1) adaptiveOk++;
            else output.WriteLine($"adaptive {counted.adaptive}, known {known.adaptive}: {set}");
            if (counted.validated == known.validated) validatedExact++;
            if (counted.adaptive == known.adaptive) adaptiveExact++;
        }
        output.WriteLine($"validated: {validatedOk}/{Sets} within one, {validatedExact} exact; adaptive: {adaptiveOk}/{Sets} within one, {adaptiveExact} exact");
        Assert.True(validatedOk >= 0.95 * Sets, $"validated counts within one on {validatedOk} of {Sets} sets");
        Assert.True(adaptiveOk >= 0.95 * Sets, $"adaptive counts within one on {adaptiveOk} of {Sets} sets");
    }
}
