using System.Globalization;
using MiravonHome.Cardio;

// Accuracy of the repetition counter on imperfect synthetic traces (30 samples a second, y component, threshold 4):
// each repetition is a raised-cosine swing; speed, amplitude, noise and pauses vary by scenario. Reports the count
// against the true number of repetitions; no accuracy is required of it. A swing whose smoothed top is two equal
// samples has no strict maximum and is not counted, so each swing is sampled at a random phase, as a sensor would.
var scenarios = new (string name, int minLen, int maxLen, double minAmp, double maxAmp, double noise, double pauseChance)[]
{
    ("steady", 60, 60, 8, 8, 0.0, 0.0),
    ("varied speed", 35, 110, 8, 8, 0.0, 0.0),
    ("varied amplitude", 60, 60, 3, 12, 0.0, 0.0),
    ("noise 0.5", 60, 60, 8, 8, 0.5, 0.0),
    ("noise 1.5", 60, 60, 8, 8, 1.5, 0.0),
    ("pauses", 45, 90, 6, 10, 0.3, 0.25),
    ("everything", 30, 120, 3, 12, 1.0, 0.2),
};
const int Seeds = 20;
const int Reps = 40;
Console.WriteLine("scenario            true  counted  error");
long allTrue = 0, allAbsError = 0;
foreach (var s in scenarios)
{
    long truth = 0, counted = 0, absError = 0;
    for (int seed = 0; seed < Seeds; seed++)
    {
        var rnd = new Random(seed * 7919 + s.name.Length);
        var trace = new List<double>();
        for (int i = 0; i < 45; i++) trace.Add(0);
        for (int r = 0; r < Reps; r++)
        {
            int len = rnd.Next(s.minLen, s.maxLen + 1);
            double amp = s.minAmp + rnd.NextDouble() * (s.maxAmp - s.minAmp);
            // a sensor samples a swing at no particular phase
            double phase = rnd.NextDouble();
            for (int i = 0; i < len; i++) trace.Add(amp * 0.5 * (1 - Math.Cos(2 * Math.PI * (i + phase) / len)));
            if (rnd.NextDouble() < s.pauseChance)
                for (int i = 0, p = rnd.Next(60, 150); i < p; i++) trace.Add(0);
        }
        // the last swing must reach the scanned part of a processed window
        for (int i = 0; i < 120; i++) trace.Add(0);

        var counter = new VelkosAlgorithm(4, 1, 1, false, "bench");
        for (int i = 0; i < trace.Count; i++)
        {
            double noise = s.noise * Gaussian(rnd);
            counter.Execute(i * 33_333, new[] { VelkosAlgorithm.GRAVITY, trace[i] + noise, 0 });
        }
        truth += Reps;
        counted += counter.RepetitionCounter;
        absError += Math.Abs(counter.RepetitionCounter - Reps);
    }
    allTrue += truth;
    allAbsError += absError;
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-18} {1,5} {2,8} {3,6:P1}", s.name, truth, counted, (double)absError / truth));
}
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "mean absolute error over all traces: {0:P1}", (double)allAbsError / allTrue));

static double Gaussian(Random rnd)
{
    double u1 = 1.0 - rnd.NextDouble(), u2 = rnd.NextDouble();
    return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
}
