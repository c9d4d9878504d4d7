namespace MiravonHome.Sensors;

/// <summary>The difference-equation filter y = filter(b, a, x) with zero initial conditions, and a coefficient helper.</summary>
public static class MATLABButterworthFilter
{
    /// <summary>
    /// y[i] = (Σ_k b[k]·x[i−k] − Σ_{k≥1} a[k]·y[i−k]) / a[0], terms with a negative index left out.
    /// With no usable a[0] (missing or zero) the result is all zeros and an error is logged.
    /// </summary>
    public static double[] Filter(double[] x, double[] b, double[] a)
    {
        var y = new double[x.Length];
        if (a == null || a.Length == 0 || a[0] == 0 || b == null)
        {
            Debug.LogError("MATLABButterworthFilter.Filter: the first feedback coefficient must be present and not 0");
            return y;
        }
        double a0 = a[0];
        for (int i = 0; i < x.Length; i++)
        {
            double acc = 0;
            int kb = Math.Min(b.Length - 1, i);
            for (int k = 0; k <= kb; k++) acc += b[k] * x[i - k];
            int ka = Math.Min(a.Length - 1, i);
            for (int k = 1; k <= ka; k++) acc -= a[k] * y[i - k];
            y[i] = acc / a0;
        }
        return y;
    }

    /// <summary>Coefficient pair of order <paramref name="n"/> for "low" or "high"; both normalised by the first element of the first.</summary>
    public static (double[] first, double[] second) Butter(int n, double Wn, string filterType)
    {
        double K = 4 * Math.Tan(Math.PI * Wn / 2);
        var first = new double[n + 1];
        var second = new double[n + 1];
        switch (filterType)
        {
            case "low":
                for (int i = 0; i <= n; i++) first[i] = Math.Pow(K, i) * Comb(n, i) * Sign(n - i);
                second[0] = Math.Pow(K, n);
                for (int i = 1; i <= n; i++) second[i] = Math.Pow(K, n - i) * Comb(n, i) * Sign(i);
                break;
            case "high":
                for (int i = 0; i <= n; i++)
                {
                    first[i] = Math.Pow(-K, i) * Comb(n, i);
                    second[i] = Math.Pow(K, i) * Comb(n, i);
                }
                break;
            default:
                throw new ArgumentException("Invalid filter type specified. Must be 'low' or 'high'.", nameof(filterType));
        }
        double f0 = first[0];
        for (int i = 0; i <= n; i++)
        {
            first[i] /= f0;
            second[i] /= f0;
        }
        return (first, second);
    }

    /// <summary>The binomial coefficient n over k (0 when n &lt; k).</summary>
    public static int Comb(int n, int k)
    {
        if (n < k) return 0;
        if (n == k) return 1;
        long r = 1;
        long m = n;
        for (int i = 1; i <= k; i++)
        {
            r = r * m / i;
            m--;
        }
        return (int)r;
    }

    private static double Sign(int power) => (power & 1) == 0 ? 1 : -1;
}
