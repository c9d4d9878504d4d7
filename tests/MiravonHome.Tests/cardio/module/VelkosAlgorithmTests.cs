using MiravonHome.Cardio;
using MiravonHome.Sensors;
using Platform.Scenes;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Cardio;

public class VelkosAlgorithmTests : IDisposable
{
    private const int Period = 33_333;
    private readonly List<(string text, LogType type)> log = new();

    public VelkosAlgorithmTests() => Debug.logMessageReceivedThreaded += OnLog;
    private void OnLog(string t, string _, LogType type) { lock (log) log.Add((t, type)); }
    public void Dispose() => Debug.logMessageReceivedThreaded -= OnLog;

    /// <summary>A trace of one component, linear between (sample index, value) key points and flat after the last.</summary>
    private static double[] Trace(int length, params (int at, double value)[] keys)
    {
        var t = new double[length];
        for (int i = 0; i < length; i++)
        {
            int k = 0;
            while (k + 1 < keys.Length && keys[k + 1].at <= i) k++;
            if (k + 1 >= keys.Length || i < keys[0].at) { t[i] = i < keys[0].at ? keys[0].value : keys[^1].value; continue; }
            var (a, va) = keys[k];
            var (b, vb) = keys[k + 1];
            t[i] = va + (vb - va) * (i - a) / (b - a);
        }
        return t;
    }

    private static VelkosAlgorithm Feed(double[] trace, float threshold, int flip = 1, int component = 1, int step = Period)
    {
        var counter = new VelkosAlgorithm(threshold, flip, component, false, "Squat");
        for (int i = 0; i < trace.Length; i++)
        {
            var sample = new double[3];
            sample[component] = trace[i];
            if (component != 0) sample[0] = VelkosAlgorithm.GRAVITY;
            counter.Execute(i * step, sample);
        }
        return counter;
    }

    /// <summary>The two moving averages over the whole trace: from the 14th sample on they equal the counter's window values.</summary>
    private static double[] Smoothed(double[] raw)
    {
        var once = MATLABButterworthFilter.Filter(raw, Enumerable.Repeat(0.2, 5).ToArray(), new[] { 1.0 });
        return MATLABButterworthFilter.Filter(once, Enumerable.Repeat(0.1, 10).ToArray(), new[] { 1.0 });
    }

    private static double MaxBetween(double[] s, int from, int to) => s.Skip(from).Take(to - from).Max();

    [Theory]
    [InlineData(79, 0)]
    [InlineData(80, 1)]
    [InlineData(118, 1)]
    [InlineData(119, 2)]
    [InlineData(157, 2)]
    [InlineData(158, 3)]
    public void Windows_are_processed_at_the_80th_sample_and_every_39_after(int samples, int windows)
    {
        var counter = Feed(Trace(samples, (0, 0), (samples, 30)), 4);

        Assert.Equal(42 * windows, counter.PointIndexList.Count);
        Assert.Equal(windows == 0 ? samples : samples - 39 * windows, counter.RawAccelerometerBuffer.Count);
        Assert.Empty(counter.SignalData);
    }

    [Fact]
    public void A_constant_signal_counts_nothing()
    {
        var counter = Feed(Enumerable.Repeat(6.0, 600).ToArray(), 4);
        Assert.Equal(0, counter.RepetitionCounter);
        Assert.Empty(counter.PointsBaseList);
    }

    [Theory]
    // a smoothed peak near 5, two above its valley: one repetition
    [InlineData(5.5, 1)]
    // rises less than 1.6 above its valley: not a peak at all
    [InlineData(4.3, 0)]
    public void With_threshold_4_a_peak_counts_when_it_rises_far_enough_above_its_valley(double apex, int expected)
    {
        var raw = Trace(160, (0, 3), (30, 3), (45, apex), (58, 3));
        var s = Smoothed(raw);
        var counter = Feed(raw, 4);

        Assert.Equal(1.6f, counter.pickTollerance);
        Assert.Equal(0.4f, counter.basePointTollerance);
        if (expected == 1) Assert.InRange(MaxBetween(s, 19, 59), 4.9, 5.1);
        Assert.Equal(expected, counter.RepetitionCounter);
    }

    [Fact]
    public void A_higher_peak_within_20_positions_replaces_one_below_the_threshold_and_counts()
    {
        // first peak about 3.6 (below 4), a valley, then about 4.3 some 10 samples later
        var raw = Trace(160, (0, 1), (30, 1), (38, 4.8), (44, 2.2), (50, 6.3), (56, 1));
        var s = Smoothed(raw);
        var counter = Feed(raw, 4);

        var peaks = Enumerable.Range(19, 40).Where(i => s[i] > s[i - 1] && s[i] > s[i + 1]).ToList();
        Assert.Equal(2, peaks.Count);
        Assert.InRange(s[peaks[0]], 3.4, 3.7);
        Assert.InRange(s[peaks[1]], 4.2, 4.8);
        Assert.InRange(peaks[1] - peaks[0], 1, 20);
        Assert.Equal(1, counter.RepetitionCounter);
        Assert.Equal(s[peaks[1]], Assert.Single(counter.PointsBaseList).peak);
    }

    [Theory]
    // first peak below the threshold, a shallow dip, the second above it: the extension counts once
    [InlineData(3.8, 3.3, 6.0, 1, 1)]
    // first peak already counted, a shallow dip: the extension adds nothing
    [InlineData(6.0, 5.5, 7.0, 1, 1)]
    // a deep valley between them: the second is a repetition of its own
    [InlineData(6.0, 2.0, 7.0, 2, 2)]
    public void A_later_peak_behind_only_a_shallow_dip_extends_the_first(double first, double dip, double second, int expected, int entries)
    {
        var raw = Trace(200, (0, 1), (25, 1), (40, first), (48, first), (58, dip), (68, first), (80, second), (95, 1));
        var s = Smoothed(raw);
        var counter = Feed(raw, 4);

        var peaks = Enumerable.Range(19, 110).Where(i => s[i] > s[i - 1] && s[i] > s[i + 1]).ToList();
        Assert.Equal(2, peaks.Count);
        Assert.True(peaks[1] - peaks[0] > 20);
        Assert.Equal(expected, counter.RepetitionCounter);
        Assert.Equal(entries, counter.PointsBaseList.Count);
        Assert.Equal(s[peaks[1]], counter.PointsBaseList[^1].peak);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 1)]
    public void The_sign_turns_negative_swings_into_peaks(int flip, int expected)
    {
        var raw = Trace(160, (0, -1), (30, -1), (45, -7), (58, -1));
        Assert.Equal(expected, Feed(raw, 4, flip).RepetitionCounter);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void Gravity_is_removed_from_x_only(int component, int expected)
    {
        // a swing of 9.8 to 16 in the raw value: above the threshold as y or z, below it as x once gravity is removed
        var raw = Trace(160, (0, 9.8), (30, 9.8), (45, 16), (58, 9.8));
        var counter = new VelkosAlgorithm(7, 1, component, false, "Squat");
        for (int i = 0; i < raw.Length; i++)
        {
            var sample = new double[3];
            sample[component] = raw[i];
            counter.Execute(i * Period, sample);
        }
        Assert.Equal(expected, counter.RepetitionCounter);
        Assert.Equal(component == 0 ? raw[^1] - VelkosAlgorithm.GRAVITY : raw[^1], counter.RawAccelerometerBuffer[^1], 6);
    }

    [Theory]
    // a sine with the period, amplitude and length given: every smoothed maximum in the scanned samples counts
    [InlineData(41.3, 10.0, 400, 9)]
    [InlineData(63.7, 8.0, 600, 9)]
    // the first maximum lies two samples after the first base, too close to rise above it: 7 of 8
    [InlineData(30.9, 12.0, 300, 7)]
    // too small to rise above the tolerance
    [InlineData(41.3, 0.8, 400, 0)]
    public void Sine_traces_count_one_repetition_per_smoothed_peak(double period, double amplitude, int length, int expected)
    {
        var raw = Enumerable.Range(0, length).Select(i => -amplitude * Math.Cos(2 * Math.PI * (i + 0.37) / period)).ToArray();
        var counter = Feed(raw, 4);
        Assert.Equal(expected, counter.RepetitionCounter);
    }

    [Fact]
    public void A_jump_of_three_sample_periods_above_the_threshold_warns_and_counting_goes_on()
    {
        var counter = new VelkosAlgorithm(4, 1, 1, false, "Squat");
        counter.Execute(0, new double[] { 0, 5, 0 });
        counter.Execute(33_333, new double[] { 0, 5, 0 });
        Assert.InRange(counter.LostPackages, 0, 1);
        counter.Execute(33_333, new double[] { 0, 5, 0 });
        counter.Execute(66_666, new double[] { 0, 5, 0 });
        Assert.InRange(counter.LostPackages, 0, 1);
        Assert.DoesNotContain(log, l => l.text == "Error during algorithm aquisition");

        counter.Execute(66_666 + 100_000, new double[] { 0, 5, 0 });
        Assert.Equal(3, counter.LostPackages);
        Assert.Contains(log, l => l.text == "Error during algorithm aquisition" && l.type == LogType.Warning);
        Assert.Equal(5, counter.TimestampBuffer.Count);

        // below the threshold a gap is not checked
        log.Clear();
        counter.Execute(66_666 + 400_000, new double[] { 0, 1, 0 });
        Assert.Empty(log);
    }
}
