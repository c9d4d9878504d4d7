using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors;

public class SignalFilterTests
{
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
        // Step response of the standard second-order Butterworth low-pass at 0.2 of the Nyquist rate (bilinear design,
        // as MATLAB's butter(2, 0.2) gives it), checked against a transposed direct form: it overshoots and settles at 1.
        {
            new double[] { 1, 1, 1, 1, 1, 1, 1, 1 },
            new[] { 0.0674552738890719, 0.1349105477781438, 0.0674552738890719 },
            new[] { 1, -1.1429805025399011, 0.4128015980961886 },
            new[] { 0.067455273889, 0.279465884516, 0.561399507822, 0.796125823390, 0.948030775261, 1.024759775306, 1.049752919446, 1.046645742057 }
        },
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
        var b = new double[] { 0.3, 0.2 };
        var y1 = MATLABButterworthFilter.Filter(x, b, new double[] { 1 });
        var y2 = MATLABButterworthFilter.Filter(x, b, new double[] { 2 });
        for (int i = 0; i < x.Length; i++) Assert.Equal(y1[i] / 2, y2[i], 12);
    }

    [Fact]
    public void A_zero_first_feedback_coefficient_gives_zeros_and_an_error_instead_of_infinities()
    {
        using var log = new LogCatcher();
        var y = MATLABButterworthFilter.Filter(new double[] { 1, 2 }, new double[] { 1 }, new double[] { 0 });
        Assert.Equal(new double[] { 0, 0 }, y);
        Assert.True(log.Has(Platform.Scenes.LogType.Error, "first feedback coefficient"));
    }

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
        var whole = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(2, 5, 50).Filter(series);
        var f = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(2, 5, 50);
        var halves = f.Filter(series.Take(17).ToArray()).Concat(f.Filter(series.Skip(17).ToArray())).ToArray();
        for (int i = 0; i < series.Length; i++) Assert.Equal(whole[i], halves[i], 12);
    }

    // Impulse responses of the standard Butterworth low-pass designs (bilinear transform with pre-warping, as
    // MATLAB's butter(n, 2·fc/rate) gives them: order 2 at 0.2 is b = (0.0674553, 0.1349105, 0.0674553),
    // a = (1, −1.1429805, 0.4128016)), computed independently from the analogue poles. First order by hand:
    // K = tan(π/10), b = K/(1 + K)·(1, 1), a1 = (K − 1)/(K + 1); h0 = b0, h1 = b1 − a1·h0, hn = −a1·hn−1.
    public static TheoryData<int, double, double, double[]> ButterworthImpulses => new()
    {
        { 1, 10, 100, new[] { 0.245237275253, 0.370191908159, 0.188622198404, 0.096107810426, 0.048969375307, 0.024951142965 } },
        { 2, 10, 100, new[] { 0.067455273889, 0.212010610627, 0.281933623306, 0.234726315569, 0.151904951870, 0.076729000045 } },
        { 3, 5, 50, new[] { 0.018098933008, 0.086151679105, 0.184518256405, 0.245983139063, 0.238630553180, 0.180335100933 } },
        { 4, 3, 50, new[] { 0.000806359865, 0.005658674895, 0.019085463006, 0.042460600183, 0.072152830742, 0.101970649983 } },
    };

    [Theory, MemberData(nameof(ButterworthImpulses))]
    public void Stateful_filter_is_the_standard_Butterworth_design(int order, double cutoff, double rate, double[] impulse)
    {
        var f = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(order, cutoff, rate);
        var y = f.Filter(new double[] { 1, 0, 0, 0, 0, 0 });
        for (int i = 0; i < impulse.Length; i++) Assert.Equal(impulse[i], y[i], 9);

        // A low-pass passes a constant unchanged and stays bounded.
        var step = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(order, cutoff, rate).Filter(Enumerable.Repeat(2.0, 400).ToArray());
        Assert.Equal(2, step[^1], 9);
        Assert.All(step, v => Assert.InRange(v, -0.5, 2.5));
    }

    [Fact]
    public void Stateful_first_order_coefficients_by_hand()
    {
        // order 1 at a quarter of the rate: K = tan(π/4) = 1, b = (½, ½), a1 = 0: y0 = 1, y1 = 1.5 + 1 = 2.5
        var f = new MiravonHome.Sensors.SignalFilter.ButterworthFilter(1, 12.5, 50);
        var y = f.Filter(new double[] { 2, 3 });
        Assert.Equal(1, y[0], 12);
        Assert.Equal(2.5, y[1], 12);
    }

    [Fact]
    public void Poly_by_hand()
    {
        // values (1, 2): p = (0,0,1) → (2,0,2) → (1,2,2); read backwards.
        Assert.Equal(new double[] { 2, 2, 1 }, TranslatedButterworthFilter.Poly(new double[] { 1, 2 }));
        Assert.Equal(new double[] { 1 }, TranslatedButterworthFilter.Poly(Array.Empty<double>()));
    }

    [Fact]
    public void Zero_phase_filter_edge_cases()
    {
        var single = new[] { 4.5f };
        Assert.Same(single, ButterworthFilter.Filter(single, 0.02f, 5));
        Assert.Equal(new[] { 4.5f }, single);

        var data = new[] { 1f, 5f, 2f };
        ButterworthFilter.Filter(data, 0.02f, 0);
        Assert.Equal(new[] { 1f, 5f, 2f }, data);

        var empty = Array.Empty<float>();
        Assert.Same(empty, ButterworthFilter.Filter(empty, 0.02f, 5));
        Assert.Null(ButterworthFilter.Filter(null, 0.02f, 5));

        var constant = Enumerable.Repeat(3.25f, 30).ToArray();
        ButterworthFilter.Filter(constant, 0.02f, 5);
        foreach (var v in constant) Assert.Equal(3.25f, v, 4);
    }

    // The zero-phase filter runs the second-order Butterworth low-pass (bilinear design with pre-warping,
    // K = tan(π·fc·dt): b = K²·(1, 2, 1)/(1 + √2K + K²), a = (1, 2(K² − 1), 1 − √2K + K²)/(1 + √2K + K²)) forwards
    // and backwards, so an impulse in a long quiet series comes out as the autocorrelation of that filter's impulse
    // response h: Σ h[k]², Σ h[k]·h[k+1], Σ h[k]·h[k+2] at lags 0, 1 and 2 (computed independently from the design).
    // At a quarter of the sample rate K = 1: a1 = 0, and by hand the lags are 1/2, 1 − √2/2 and 0.
    [Theory]
    [InlineData(12.5f, 0.02f, 0.5, 0.292893219, 0.0)]
    [InlineData(5f, 0.01f, 0.109745481, 0.105740705, 0.095081061)]
    [InlineData(10f, 0.01f, 0.214254874, 0.189899846, 0.133157281)]
    [InlineData(3f, 0.02f, 0.131129889, 0.124599560, 0.107657690)]
    public void Zero_phase_filter_is_the_Butterworth_design_run_both_ways(float cutOff, float dt, double lag0, double lag1, double lag2)
    {
        var data = new float[301];
        data[150] = 1;
        ButterworthFilter.Filter(data, dt, cutOff);
        Assert.Equal(lag0, data[150], 5);
        Assert.Equal(lag1, data[149], 5);
        Assert.Equal(lag1, data[151], 5);
        Assert.Equal(lag2, data[148], 5);
        Assert.Equal(lag2, data[152], 5);
    }

    [Fact]
    public void Zero_phase_filter_halves_a_sine_at_its_cut_off_frequency()
    {
        // |H(fc)|² = 1/2 for a Butterworth design, and the two passes apply it twice without a phase shift.
        const float dt = 0.01f, fc = 5f;
        var input = Enumerable.Range(0, 2000).Select(i => MathF.Sin(2 * MathF.PI * fc * i * dt)).ToArray();
        var data = (float[])input.Clone();
        ButterworthFilter.Filter(data, dt, fc);
        // away from both ends the output is the input at half amplitude, with no phase shift
        for (int i = 900; i < 1100; i++) Assert.True(Math.Abs(data[i] - 0.5f * input[i]) < 1e-3, $"sample {i}: {data[i]} for {input[i]}");
    }

    [Fact]
    public void Zero_phase_filter_smooths_a_step_symmetrically_and_keeps_the_last_sample()
    {
        var data = Enumerable.Range(0, 60).Select(i => i < 30 ? 0f : 1f).ToArray();
        data[59] = 7; // the last sample keeps its value whatever it is
        ButterworthFilter.Filter(data, 0.02f, 3);
        Assert.Equal(7, data[59]);
        Assert.InRange(data[29], 0.05f, 0.95f);
        Assert.InRange(data[30], 0.05f, 0.95f);
        Assert.True(data[10] < 0.05f && Math.Abs(data[45] - 1) < 0.05f);
    }
}
