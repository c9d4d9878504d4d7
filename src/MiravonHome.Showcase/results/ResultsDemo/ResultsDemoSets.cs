/*
 * Builds a finished session from fixed figures, without any exercise being run. Session pairs each
 * activity with a real-time logic that already holds its results: Repetition and Stability copy
 * tuples into the per-set slots of a fresh logic, while the movement activity gets a DoneMovements
 * with a preset count. Each call makes new activities and logics, so callers share no state.
 */
using MiravonHome.Engine;

namespace MiravonHome.Showcase.Results.ResultsDemo;

/// <summary>
/// The demo session as the runner holds it at its end: one activity per exercise and side, each with the figures of
/// every set it did, for the result page's set by set panel.
/// </summary>
public static class ResultsDemoSets
{
    /// <summary>A movement logic that reports a fixed count of movements.</summary>
    private sealed class DoneMovements : MovementRTLogic
    {
        private readonly int done;
        public DoneMovements(int done) : base(null) => this.done = done;
        public override int movDone => done;
    }

    public static List<Activity> Session()
    {
        var knee = new[] { (0.853f, 412, 58, 72, 10), (0.912f, 455, 61, 75, 10) };
        var kneeLeft = new[] { (0.781f, 380, 52, 66, 10), (0.836f, 402, 55, 69, 9) };
        // The knee extension stands twice under index 0, once per side. The third argument matches
        // the number of tuples handed over (2 for each knee, 1 for the hip hold), so change the
        // two together.
        return new List<Activity>
        {
            new ResultsDemoActivity("KNEE_EXTENSION_SIT", 0, 2, Activity.Side.RIGHT, 88, Activity.Typology.REPETITION, Repetition(knee)),
            new ResultsDemoActivity("KNEE_EXTENSION_SIT", 0, 2, Activity.Side.LEFT, 81, Activity.Typology.REPETITION, Repetition(kneeLeft)),
            new ResultsDemoActivity("HIP_ABDUCTION_HOLD", 1, 1, Activity.Side.NONE, 74, Activity.Typology.ISOMETRIC, Repetition(new[] { (0.74f, 296, 31, 38, 6) })),
            new ResultsDemoActivity("BALANCE_SINGLE_LEG", 2, 2, Activity.Side.NONE, 90, Activity.Typology.STABILITY, Stability(new[] { (0.873f, 349, 4, 3), (0.918f, 367, 3, 2) })),
            new ResultsDemoActivity("DEMO_MOVEMENT", 3, 1, Activity.Side.NONE, 70, Activity.Typology.MOVEMENT, new DoneMovements(24) { quality = 0.706f }),
        };
    }

    /// <summary>
    /// Tuple s fills index s of all five collections, so one index reads back one set: for the
    /// right knee, index 1 gives 0.912, 455, 61, 75 and 10.
    /// </summary>
    private static RealTimeLogic Repetition((float quality, int score, int mean, int max, int reps)[] sets)
    {
        var logic = new RepetitionRTLogic(null);
        for (int s = 0; s < sets.Length; s++)
        {
            logic.qualities[s] = sets[s].quality;
            logic.scores[s] = sets[s].score;
            logic.meanAngles[s] = sets[s].mean;
            logic.maxAngles[s] = sets[s].max;
            logic.sRepetitions[s] = sets[s].reps;
        }
        return logic;
    }

    /// <summary>
    /// Works as Repetition does, but with the front and sag distances in place of angles and
    /// repetitions.
    /// </summary>
    private static RealTimeLogic Stability((float quality, int score, int front, int sag)[] sets)
    {
        var logic = new StabilityRTLogic(null);
        for (int s = 0; s < sets.Length; s++)
        {
            logic.qualities[s] = sets[s].quality;
            logic.scores[s] = sets[s].score;
            logic.frontDists[s] = sets[s].front;
            logic.sagDists[s] = sets[s].sag;
        }
        return logic;
    }
}
