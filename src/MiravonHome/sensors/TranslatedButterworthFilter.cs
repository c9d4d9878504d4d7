/*
 * Folds an array of n numbers into n + 1 coefficients, one recurrence pass per number, last number
 * first.
 */
using System.Numerics;

namespace MiravonHome.Sensors;

/// <summary>The polynomial step of a translated Butterworth design.</summary>
public static class TranslatedButterworthFilter
{
    public static double[] Poly(double[] values)
    {
        int n = values.Length;
        var p = new Complex[n + 1];
        p[n] = Complex.One;
        for (int i = n - 1; i >= 0; i--)
        {
            var r = new Complex(-values[i], 0);
            var q = new Complex[n + 1];
            q[0] = -r;
            // Each step reads the old p[j] and p[j + 1], hence the separate q; {2, 3} returns {6,
            // 3, 2}, empty input {1}.
            for (int j = 0; j < n; j++) q[j + 1] = p[j] - r * p[j + 1];
            p = q;
        }
        var result = new double[n + 1];
        for (int k = 0; k <= n; k++) result[k] = p[n - k].Real;
        return result;
    }
}
