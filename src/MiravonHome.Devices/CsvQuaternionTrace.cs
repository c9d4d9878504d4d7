/*
 * Turns recorded text into two parallel arrays and plays them back as an endless motion. Load
 * reads a file and hands its text to Parse, which checks every row and is the sole caller of the
 * private constructor, so an instance always has at least one row, unit quaternions and strictly
 * increasing times. OrientationAt relies on that order for its binary search and changes no state.
 */
using System.Globalization;

namespace MiravonHome.Devices;

/// <summary>
/// A recorded orientation trace: one quaternion per line, "w,x,y,z" (rows 1/60 s apart) or "t,w,x,y,z" (t in seconds,
/// increasing). Empty lines and "#" comments are skipped, and the first line may be a header of names; any other
/// line must hold four or five finite numbers, or the trace is refused with the line's number. The trace repeats
/// after its last row; between timed rows the orientation is interpolated.
/// </summary>
public sealed class CsvQuaternionTrace : MotionSource
{
    /// <summary>
    /// Matches rows index by index; the first time need not be 0.
    /// </summary>
    private readonly double[] times;
    private readonly Quat[] rows;
    private readonly double period;

    public int Count => rows.Length;

    private CsvQuaternionTrace(double[] times, Quat[] rows, double period)
    {
        this.times = times;
        this.rows = rows;
        this.period = period;
    }

    public static CsvQuaternionTrace Load(string path) => Parse(Platform.Android.RegularFile.ReadAllText(path));

    public static CsvQuaternionTrace Parse(string text, double rowPeriod = 1.0 / 60.0)
    {
        var ts = new List<double>();
        var qs = new List<Quat>();
        // Unset until the first data row, which fixes the layout for the rest.
        bool? timed = null;
        bool first = true;
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(new[] { ',', ';', '\t' }, StringSplitOptions.TrimEntries);
            var nums = new double[parts.Length];
            bool numbers = true;
            for (int i = 0; numbers && i < parts.Length; i++)
                numbers = double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out nums[i]);
            // Only the first line that is neither empty nor a comment can be a header, and each of
            // its fields must start with a letter: "w,x,y,z" passes, "w,x,y,1" is refused.
            bool header = first && !numbers && parts.All(p => p.Length > 0 && char.IsLetter(p[0]));
            first = false;
            if (header) continue;
            if (!numbers) throw new FormatException("Quaternion trace line " + lineNumber + " is not numbers: " + line);
            if (parts.Length is not (4 or 5))
                throw new FormatException("Quaternion trace line " + lineNumber + " has " + parts.Length + " columns, not 4 (w,x,y,z) or 5 (t,w,x,y,z)");
            // TryParse accepts "NaN" and "Infinity" as numbers, so they are caught here.
            if (nums.Any(n => !double.IsFinite(n)))
                throw new FormatException("Quaternion trace line " + lineNumber + " holds a number that is not finite: " + line);
            bool hasTime = parts.Length == 5;
            timed ??= hasTime;
            if (timed != hasTime) throw new FormatException("Quaternion trace mixes timed and untimed rows: " + line);
            int o = hasTime ? 1 : 0;
            var q = new Quat(nums[o], nums[o + 1], nums[o + 2], nums[o + 3]);
            // A length this close to zero gives no direction to normalize.
            if (q.Norm < 1e-9) throw new FormatException("Quaternion trace has a zero quaternion: " + line);
            double t = hasTime ? nums[0] : qs.Count * rowPeriod;
            if (ts.Count > 0 && t <= ts[^1]) throw new FormatException("Quaternion trace times must increase: " + line);
            ts.Add(t);
            qs.Add(q.Normalized());
        }
        if (qs.Count == 0) throw new FormatException("Quaternion trace has no rows");
        // Adds one average gap after the last row, so that it lasts before the wrap: times 2, 3, 4
        // give 2 + 2/2 = 3 s.
        double span = qs.Count == 1 ? rowPeriod : ts[^1] - ts[0] + (ts[^1] - ts[0]) / (qs.Count - 1);
        return new CsvQuaternionTrace(ts.ToArray(), qs.ToArray(), span);
    }

    public override Quat OrientationAt(double seconds)
    {
        if (rows.Length == 1) return rows[0];
        // The remainder keeps the sign of its left side, so the period is added and the remainder
        // taken again. With times 2, 3, 4, second 0 gives -2, then 1, hence t = 3.
        double t = times[0] + ((seconds - times[0]) % period + period) % period;
        int hi = Array.BinarySearch(times, t);
        if (hi >= 0) return rows[hi];
        // A miss returns the complement of the index of the next later row.
        hi = ~hi;
        if (hi == 0) return rows[0];
        // In the gap after the last row that row is held, not blended towards the first.
        if (hi >= rows.Length) return rows[^1];
        // Share of the way between the neighbours: t = 2.25 between 2 and 3 gives 0.25.
        double f = (t - times[hi - 1]) / (times[hi] - times[hi - 1]);
        return Quat.Nlerp(rows[hi - 1], rows[hi], f);
    }
}
