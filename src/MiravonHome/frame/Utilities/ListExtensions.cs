/*
 * Sums, averages, sample variances and extremes of number lists, plus a bracketed text form for a
 * list of any element type; the variances build on Mean, and the float Mean builds on Sum.
 */
using System.Globalization;
using System.Text;

namespace MiravonHome.Frame.Utilities;

/// <summary>Statistics and texts of lists; safe on any thread for lists the caller owns.</summary>
public static class ListExtensions
{
    public static float Sum(this List<float> list)
    {
        float s = 0f;
        foreach (var v in list) s += v;
        return s;
    }

    public static int Sum(this List<int> list)
    {
        int s = 0;
        foreach (var v in list) s += v;
        return s;
    }

    /// <summary>
    /// An empty list gives 0 here, where the bare division 0 / 0 would give NaN.
    /// </summary>
    public static float Mean(this List<float> list) => list.Count == 0 ? 0f : list.Sum() / list.Count;

    public static double Mean(this List<double> list)
    {
        if (list.Count == 0) return 0.0;
        double s = 0.0;
        foreach (var v in list) s += v;
        return s / list.Count;
    }

    /// <summary>The sample variance; with fewer than two elements 0.</summary>
    public static float Variance(this List<float> list)
    {
        float mean = list.Mean(), s = 0f;
        foreach (var v in list) s += (v - mean) * (v - mean);
        // The divisor is one less than the count: 1, 2, 3, 4 has the mean 2.5 and squares adding
        // up to 5, so the result is 5 / 3, about 1.67. The test keeps a single element from
        // dividing by zero.
        return list.Count < 2 ? s : s / (list.Count - 1);
    }

    public static double Variance(this List<double> list)
    {
        double mean = list.Mean(), s = 0.0;
        foreach (var v in list) s += (v - mean) * (v - mean);
        return list.Count < 2 ? s : s / (list.Count - 1);
    }

    public static float Max(this List<float> list)
    {
        // An empty list returns this starting value, and a NaN element is passed over because its
        // comparison is false.
        float m = float.NegativeInfinity;
        foreach (var v in list) if (v > m) m = v;
        return m;
    }

    public static float Min(this List<float> list)
    {
        float m = float.PositiveInfinity;
        foreach (var v in list) if (v < m) m = v;
        return m;
    }

    /// <summary>"[ ", each element and a blank, a line break after the elements 0, 50, 100, …, then " ]".</summary>
    public static string elementsToString<T>(this List<T> list)
    {
        var sb = new StringBuilder("[ ");
        for (int i = 0; i < list.Count; i++)
        {
            // The invariant culture keeps the decimal point whatever the user's language.
            sb.Append(Convert.ToString(list[i], CultureInfo.InvariantCulture)).Append(' ');
            if (i % 50 == 0) sb.Append('\n');
        }
        return sb.Append(" ]").ToString();
    }
}
