/*
 * Plays one generated repetition set through a simulated Bluetooth sensor and checks what the
 * exercise's logic makes of it. The trace drives the sensor's motion, the stream delivers it, and
 * the loop lets the logic read angles and count until the set ends. The sensor is registered and
 * streaming before the exercise is built, and the logic is expected to hold its address.
 */
using MiravonHome.Engine;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Ble;

namespace MiravonHome.Tests.Engine;

public class SimulatedSensorSessionTests
{
    [Fact]
    public void A_repetition_set_on_the_simulated_sensor_counts_every_repetition_and_its_peak()
    {
        using var f = new BleFixture();
        // The default clock is shared static state, so the finally block puts the old one back
        // even when an assertion fails.
        var old = LogicClock.Default;
        LogicClock.Default = new SteppedLogicClock();
        try
        {
            var set = RepetitionTraceGenerator.Generate(3) with { HalfRep = -1, PausedRep = -1, DropPasses = 0, Lag = 0.1f, Rest = 0, Work = 90 };
            // Equal amplitudes make the peak predictable: 0.9 of the way from 0 to 90 degrees is
            // 81, hence the range of 80 to 82 below.
            set = set with { Amplitudes = Enumerable.Repeat(0.9f, set.Repetitions).ToArray() };
            // NaN means not started: the motion stays at angle 0 until start is assigned after the
            // exercise's own start, which lines the trace up with the set.
            double start = double.NaN;
            f.Dot.SampleRate = 50;
            f.Dot.Motion = new JointAngleMotion(t => double.IsNaN(start) ? 0 : set.AngleAt((float)(t - start)));
            f.RegisterSensor(f.Dot.Address);
            f.StartListener();
            f.Connect<XSensDevice>(f.Dot).StartStream();
            f.Rt.Steps(5, 0.02f);

            var catalogue = CatalogueRows.Catalogue("41", "SQUAT", "TYPE_REP", set.Rest, set.Work, reps: set.Repetitions, phase: 1, restInit: set.RestInit);
            // Both phase groups get the trace's own timings, so the logic expects the rhythm that
            // the sensor plays.
            foreach (var (column, value) in new[] { ("trans_up_1", set.Up), ("work_1", set.Hold), ("trans_down_1", set.Down), ("rest_1", set.RestPhase),
                         ("trans_up_2", set.Up), ("work_2", set.Hold), ("trans_down_2", set.Down), ("rest_2", set.RestPhase) })
                catalogue[column] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var (row, cat) = CatalogueRows.Store(catalogue, CatalogueRows.Prescription("SQUAT"));
            var e = Exercise.exerFactory(row, cat, 0)!;
            var logic = (RepetitionRTLogic)e.rtLogic!;
            Assert.Equal(f.Dot.Address, logic.SensorAddress);
            Assert.Equal(22.5, logic.workThreshold);
            logic.maximal_rec = false;

            e.start(true);
            start = f.Radio.Now;
            // The limit of 5000 passes, 100 simulated seconds, turns a set that does not end into
            // a failed assertion instead of a hang.
            for (int i = 0; i < 5000 && logic.isUpdating; i++)
            {
                logic.GetGraphAngle();
                logic.CountReps();
                f.Rt.Step(0.02f);
                logic.stepWorker();
            }
            Assert.False(logic.isUpdating);
            // The last repetition waits for the end of an in-band stretch that the set's end does not bring.
            Assert.Equal(set.Repetitions - 1, logic.repetitions);
            Assert.Equal(set.Repetitions, logic.adaptive_repetitions);
            Assert.Equal(set.Repetitions, logic.rep_scores.Count);
            Assert.InRange(logic.maxAngle, 80, 82);
            Assert.NotNull(logic.maxAvgAngle);
            float score = logic.GetTotalScore();
            Assert.InRange(score, 0.05f, 1f);
            // Experience has a floor of 30 and grows with the score: 0.5 would give 65.
            Assert.Equal((0.3f + 0.7f * score) * 100, e.GetExperienceValue(), 3);
            // At most one sample per 100 ms: on 20 ms passes, one every sixth pass.
            Assert.InRange(logic.Samples(0).Count, (int)(e.time / 0.12) - 2, (int)(e.time / 0.12) + 2);
            Assert.Equal(logic.repetitions, logic.getRepetitions(0));
        }
        finally
        {
            LogicClock.Default = old;
        }
    }
}
