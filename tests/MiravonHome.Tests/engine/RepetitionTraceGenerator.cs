namespace MiravonHome.Tests.Engine;

/// <summary>
/// Synthetic sets of a repetition exercise, as a patient who follows the target curve performs them. Parameters, drawn
/// per set from one seed:
/// <list type="bullet">
/// <item>prescription (rest, work) one of (0, 90), (10, 60), (90, 20) — work below rest — and (−20, 30); 8 to 12
/// repetitions; profile: initial rest 2 s, rise 1 s, hold 1.5 s, return 1 s, rest 1.5 s per half-cycle, all scaled by a
/// speed factor of 0.6 to 1.6 (the same profile for both half-cycles);</item>
/// <item>each repetition's amplitude 60 to 120 % of the prescribed range; the patient lags the curve by 0 to 0.25 s;</item>
/// <item>a half repetition (amplitude 10 % of the range) with probability 0.35 and a pause (a repetition left out, the
/// patient resting) with probability 0.35, at a random repetition;</item>
/// <item>tremor 0.5 to 1.5° at 4 to 8 Hz and Gaussian sensor noise of σ 0.2 to 0.8° (the noisy trace only);</item>
/// <item>a sensor drop-out of 1 to 3 s with probability 0.4, starting after the first 3 s of the set.</item>
/// </list>
/// The trace is a function of the logic's own curve time (the patient watches the curve, which stands while the sensor
/// is away); tremor and noise run on the pass clock (20 ms a pass).
/// </summary>
internal sealed class RepetitionTraceGenerator
{
    public sealed record SetTrace(
        int Seed, float Rest, float Work, int Repetitions, float RestInit, float Up, float Hold, float Down, float RestPhase,
        float[] Amplitudes, float Lag, int HalfRep, int PausedRep, float TremorDeg, float TremorHz, float TremorPhase,
        float NoiseSigma, int DropStart, int DropPasses)
    {
        public float HalfCycle => Up + Hold + Down + RestPhase;
        public float Duration => HalfCycle * Repetitions;

        /// <summary>The proper repetitions: every half-cycle but the half repetition and the pause.</summary>
        public int Proper => Enumerable.Range(0, Repetitions).Count(k => k != HalfRep && k != PausedRep);
        public bool LastIsProper => Repetitions - 1 != HalfRep && Repetitions - 1 != PausedRep;
        public bool HasDropOut => DropPasses > 0;

        /// <summary>The noise-free angle at a curve time, in the prescription's own frame (degrees).</summary>
        public float AngleAt(float curveTime)
        {
            float u = curveTime - Lag - RestInit;
            if (u < 0) return Rest;
            int k = (int)(u / HalfCycle);
            if (k >= Repetitions) return Rest;
            float p = u - k * HalfCycle, shape;
            if (p <= Up) shape = p / Up;
            else if (p <= Up + Hold) shape = 1;
            else if (p <= Up + Hold + Down) shape = 1 - (p - Up - Hold) / Down;
            else shape = 0;
            return Rest + (Work - Rest) * shape * Amplitudes[k];
        }

        /// <summary>Tremor and sensor noise at a pass.</summary>
        public float Noise(int pass, Random rng)
        {
            double t = pass * 0.02;
            double gauss = Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());
            return (float)(TremorDeg * Math.Sin(2 * Math.PI * TremorHz * t + TremorPhase) + NoiseSigma * gauss);
        }

        public bool Away(int pass) => pass >= DropStart && pass < DropStart + DropPasses;

        public override string ToString() =>
            $"seed {Seed}: rest {Rest}, work {Work}, {Repetitions} reps, half-cycle {HalfCycle:0.00} s, lag {Lag:0.00} s, half rep {HalfRep}, pause {PausedRep}, tremor {TremorDeg:0.0}° {TremorHz:0.0} Hz, noise {NoiseSigma:0.00}°, drop-out {(HasDropOut ? $"{DropPasses * 0.02:0.0} s at {DropStart * 0.02:0.0} s" : "none")}";
    }

    private static readonly (float rest, float work)[] Prescriptions = { (0, 90), (10, 60), (90, 20), (-20, 30) };

    public static SetTrace Generate(int seed)
    {
        var rng = new Random(seed);
        float U(double lo, double hi) => (float)(lo + (hi - lo) * rng.NextDouble());
        var (rest, work) = Prescriptions[rng.Next(Prescriptions.Length)];
        int reps = rng.Next(8, 13);
        float speed = U(0.6, 1.6);
        var amplitudes = Enumerable.Range(0, reps).Select(_ => U(0.6, 1.2)).ToArray();
        int half = rng.NextDouble() < 0.35 ? rng.Next(reps) : -1;
        int pause = rng.NextDouble() < 0.35 ? rng.Next(reps) : -1;
        if (pause == half) pause = -1;
        if (half >= 0) amplitudes[half] = 0.1f;
        if (pause >= 0) amplitudes[pause] = 0;
        float lag = U(0, 0.25);
        float tremor = U(0.5, 1.5), tremorHz = U(4, 8), tremorPhase = U(0, 2 * Math.PI), sigma = U(0.2, 0.8);
        float halfCycle = 5 * speed;
        int setPasses = (int)((2 + halfCycle * reps) / 0.02);
        bool drop = rng.NextDouble() < 0.4;
        int dropStart = drop ? rng.Next(150, Math.Max(151, setPasses - 200)) : -1;
        int dropPasses = drop ? rng.Next(50, 151) : 0;
        return new SetTrace(seed, rest, work, reps, 2, 1 * speed, 1.5f * speed, 1 * speed, 1.5f * speed, amplitudes, lag,
            half, pause, tremor, tremorHz, tremorPhase, sigma, dropStart, dropPasses);
    }
}
