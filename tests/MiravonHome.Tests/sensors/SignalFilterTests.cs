/*
 * Checks the filter code against values worked out by hand. Four pieces are covered: a difference
 * equation with its coefficient designs, a filter object that keeps its state between calls, the
 * expansion of a polynomial from its roots, and a zero-phase filter that changes a float array in
 * place. Two classes are called ButterworthFilter; the one with state is written with its full
 * namespace to keep them apart. Where a design is compared exactly, the test computes the constant
 * with the same expression the result depends on.
 */
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors;

public class SignalFilterTests
{
    /// <summary>
    /// Each row holds the input x, the feedforward coefficients b, the feedback coefficients a and
    /// the expected output. Samples before the start count as 0.
    /// </summary>
    public static TheoryData<double[], double[], double[], double[]> DifferenceEquations => new()
    {
        { new double[] { 3, -1, 4 }, new double[] { 1 }, new double[] { 1 }, new double[] { 3, -1, 4 } },
        { new double[] { 1, 0, 0, 0 }, new double[] { 0.5, 0.5 }, new double[] { 1 }, new double[] { 0.5, 0.5, 0, 0 } },
        { new double[] { 1, 0, 0 }, new double[] { 1 }, new double[] { 1, -0.5 }, new double[] { 1, 0.5, 0.25 } },
        // Worked by hand: y0 = 1; y1 = 2 + 1 − 0.5·1 = 2.5; y2 = 3 + 2 − 0.5·2.5 = 3.75; y3 = 0 + 3 − 0.5·3.75 = 1.125
        { new double[] { 1, 2, 3, 0 }, new double[] { 1, 1 }, new double[] { 1, 0.5 }, new double[] { 1, 2.5, 3.75, 1.125 } },
        // Second order, a0 = 2: y0 = (1)/2 = 0.5; y1 = (2·0 + 1·1 − 1·0.5)/2 = 0.25 … with b = (1, 1, 0.5), a = (2, 1, 0.5):
        // y0 = 1/2 = 0.5; y1 = (1·1 + 1·1 − 1·0.5)/2 = 0.75; y2 = (1·1 + 1·1 + 0.5·1 − 1·0.75 − 0.5·0.5)/2 = 0.75
        { new double[] { 1, 1, 1 }, new double[] { 1, 1, 0.5 }, new double[] { 2, 1, 0.5 }, new double[] { 0.5, 0.75, 0.75 } },
    };

    [Theory, MemberData(nameof(DifferenceEquations))]
    public void Difference_equation_filter_matches_worked_examples(double[] x, double[] b, double[] a, double[] expected)
    {
        var y = MATLABButterworthFilter.Filter(x, b, a);
        Assert.Equal(expected.Length, y.Length);
        for (int i = 0; i < y.Length; i++) Assert.Equal(expected[i], y[i], 12);
    }

    [Fact]
    public void Scaling_the_first_feedback_coefficient_scales_the_output()
    {
        var x = new double[] { 1, -2, 3, 0.5 };
        // Dividing by a0 acts on the whole sum. With no further feedback coefficient, doubling a0
        // halves each output sample.
        var b = new double[] { 0.3, 0.2 };
        var y1 = MATLABButterworthFilter.Filter(x, b, new double[] { 1 });
        var y2 = MATLABButterworthFilter.Filter(x, b, new double[] { 2 });
        for (int i = 0; i < x.Length; i++) Assert.Equal(y1[i] / 2, y2[i], 12);
    }

    [Fact]
    public void A_zero_first_feedback_coefficient_gives_zeros_and_an_error_instead_of_infinities()
    {
        using var log = new LogCatcher();
        // Dividing by a0 = 0 would give infinities that spread through later calculations. The
        // output keeps the input's length and holds zeros.
        var y = MATLABButterworthFilter.Filter(new double[] { 1, 2 }, new double[] { 1 }, new double[] { 0 });
        Assert.Equal(new double[] { 0, 0 }, y);
        Assert.True(log.Has(Platform.Scenes.LogType.Error, "first feedback coefficient"));
    }

    /// <summary>
    /// The row (3, 5) covers k greater than n, which gives 0, and (10, 0) covers k = 0, which gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10)]
    [InlineData(4, 4, 1)]
    [InlineData(3, 5, 0)]
    [InlineData(6, 3, 20)]
    [InlineData(10, 0, 1)]
    public void Binomial_coefficients(int n, int k, int expected) => Assert.Equal(expected, MATLABButterworthFilter.Comb(n, k));

    [Fact]
    public void First_order_designs()
    {
        // About 1.2997 for a cutoff of 0.2. The low and high designs share the first array and
        // differ in the second.
        double K = 4 * Math.Tan(Math.PI * 0.2 / 2);
        var (lf, ls) = MATLABButterworthFilter.Butter(1, 0.2, "low");
        Assert.Equal(new[] { 1, -K }, lf);
        Assert.Equal(new[] { -K, 1 }, ls);
        var (hf, hs) = MATLABButterworthFilter.Butter(1, 0.2, "high");
        Assert.Equal(new[] { 1, -K }, hf);
        Assert.Equal(new[] { 1, K }, hs);
    }

    [Fact]
    public void Second_order_low_design_by_hand()
    {
        // K = 4 tan(π/8); first = (1, −2K, K²)·(1/1), second = (K², −2K, 1) divided by first[0] = (−1)^2 = 1.
        double K = 4 * Math.Tan(Math.PI * 0.25 / 2);
        // Here K ≈ 1.657 and K² ≈ 2.745. The second array is the first one reversed.
        var (f, s) = MATLABButterworthFilter.Butter(2, 0.25, "low");
        Assert.Equal(new[] { 1, -2 * K, K * K }, f);
        Assert.Equal(new[] { K * K, -2 * K, 1 }, s);
    }

    [Fact]
    public void An_unknown_design_type_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => MATLABButterworthFilter.Butter(2, 0.1, "band"));
        Assert.Equal("filterType", e.ParamName);
        Assert.StartsWith("Invalid filter type specified. Must be 'low' or 'high'.", e.Message);
    }

    [Fact]
    public void Stateful_filter_carries_its_state_across_calls()
    {
        var series = Enumerable.Range(0, 40).Select(i => Math.Sin(i * 0.3) + (i % 7) * 0.1).ToArray();
        // The whole series runs through an object of its own. Using the same one for both would
        // start the halves from the state the whole run left behind.
        var whole = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(2, 5, 50).Filter(series);
        var f = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(2, 5, 50);
        // The first call has to finish before the second, because it leaves the past samples the
        // second begins with. Without kept state, sample 17 would start as if from silence and
        // differ.
        var halves = f.Filter(series.Take(17).ToArray()).Concat(f.Filter(series.Skip(17).ToArray())).ToArray();
        for (int i = 0; i < series.Length; i++) Assert.Equal(whole[i], halves[i], 12);
    }

    [Fact]
    public void Stateful_first_order_coefficients_by_hand()
    {
        // order 1, cutoff 0.25 of the rate: ω = tan(π/4) = 1, θ = π/2: a0 = 1 − 1/(1 + 0) = 0; b0 = 1; b1 = (1 − 1)·0·1 = 0
        var f = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(1, 12.5, 50);
        // With a0 = 0 and b1 = 0 the past has no weight, so the output equals the input.
        var y = f.Filter(new double[] { 2, 3 });
        Assert.Equal(2, y[0], 12);
        Assert.Equal(3, y[1], 12);
    }

    [Fact]
    public void Poly_by_hand()
    {
        // values (1, 2): p = (0,0,1) → (2,0,2) → (1,2,2); read backwards.
        Assert.Equal(new double[] { 2, 2, 1 }, TranslatedButterworthFilter.Poly(new double[] { 1, 2 }));
        // Without roots the product is empty, which is the constant polynomial 1.
        Assert.Equal(new double[] { 1 }, TranslatedButterworthFilter.Poly(Array.Empty<double>()));
    }

    [Fact]
    public void Zero_phase_filter_edge_cases()
    {
        var single = new[] { 4.5f };
        // One sample has no neighbours to smooth with, so the same array comes back unchanged.
        Assert.Same(single, ButterworthFilter.Filter(single, 0.02f, 5));
        Assert.Equal(new[] { 4.5f }, single);

        var data = new[] { 1f, 5f, 2f };
        // A zero third argument leaves the data as it is.
        ButterworthFilter.Filter(data, 0.02f, 0);
        Assert.Equal(new[] { 1f, 5f, 2f }, data);

        var empty = Array.Empty<float>();
        Assert.Same(empty, ButterworthFilter.Filter(empty, 0.02f, 5));
        // Null is passed through as null, so the caller need not check first.
        Assert.Null(ButterworthFilter.Filter(null, 0.02f, 5));

        var constant = Enumerable.Repeat(3.25f, 30).ToArray();
        // The result is written into the given array, so the return value can be ignored. A
        // constant must come out unchanged from its first sample on, without a run-in from zero.
        ButterworthFilter.Filter(constant, 0.02f, 5);
        foreach (var v in constant) Assert.Equal(3.25f, v, 4);
    }

    [Fact]
    public void Zero_phase_filter_smooths_a_step_symmetrically_and_keeps_the_last_sample()
    {
        var data = Enumerable.Range(0, 60).Select(i => i < 30 ? 0f : 1f).ToArray();
        data[59] = 7; // the last sample keeps its value whatever it is
        ButterworthFilter.Filter(data, 0.02f, 3);
        Assert.Equal(7, data[59]);
        // Sample 29 lies before the step, yet it must have risen. A single forward pass could not
        // do that; it takes the pass back over the data.
        Assert.InRange(data[29], 0.05f, 0.95f);
        Assert.InRange(data[30], 0.05f, 0.95f);
        // Twenty samples before the step and fifteen after it, the values have settled to 0 and 1.
        Assert.True(data[10] < 0.05f && Math.Abs(data[45] - 1) < 0.05f);
    }
}
