/*
 * Turns recorded text into parallel arrays of times and unit quaternions, then samples them at any
 * time by wrapping it into the recorded span. Load and Parse lead to the private constructor, so
 * every instance has at least one row and strictly increasing times. OrientationAt relies on both
 * and changes nothing.
 */
using System.Globalization;

namespace Platform.Ble;

/// <summary>
/// A recorded orientation trace: one quaternion per line, "w,x,y,z" (rows 1/60 s apart) or "t,w,x,y,z" (t in seconds,
/// increasing). Lines that are not numbers (a header, comments) are skipped. The trace repeats after its last row;
/// between timed rows the orientation is interpolated.
/// </summary>
public sealed class CsvQuaternionTrace : MotionSource
{
    private readonly double[] times;
    private readonly Quat[] rows;
    /// <summary>
    /// Loop length in seconds, including a gap after the last row before the first one returns.
    /// </summary>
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
        // Stays null until the first numeric row, which settles the format for the whole trace.
        bool? timed = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(new[] { ',', ';', '\t' }, StringSplitOptions.TrimEntries);
            var nums = new double[parts.Length];
            bool ok = parts.Length is 4 or 5;
            for (int i = 0; ok && i < parts.Length; i++)
                ok = double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out nums[i]);
            if (!ok) continue;
            bool hasTime = parts.Length == 5;
            timed ??= hasTime;
            if (timed != hasTime) throw new FormatException("Quaternion trace mixes timed and untimed rows: " + line);
            int o = hasTime ? 1 : 0;
            var q = new Quat(nums[o], nums[o + 1], nums[o + 2], nums[o + 3]);
            if (q.Norm < 1e-9) throw new FormatException("Quaternion trace has a zero quaternion: " + line);
            double t = hasTime ? nums[0] : qs.Count * rowPeriod;
            if (ts.Count > 0 && t <= ts[^1]) throw new FormatException("Quaternion trace times must increase: " + line);
            ts.Add(t);
            qs.Add(q.Normalized());
        }
        if (qs.Count == 0) throw new FormatException("Quaternion trace has no rows");
        // The average row gap is added so that the last row gets its share of time: times 0, 1, 2
        // give 2 + 2/2 = 3.
        double span = qs.Count == 1 ? rowPeriod : ts[^1] - ts[0] + (ts[^1] - ts[0]) / (qs.Count - 1);
        return new CsvQuaternionTrace(ts.ToArray(), qs.ToArray(), span);
    }

    public override Quat OrientationAt(double seconds)
    {
        if (rows.Length == 1) return rows[0];
        // The remainder keeps the sign of its left operand, so the period is added and the
        // remainder taken again. With a first time of 0 and a period of 3, -1 becomes -1, then 2.
        double t = times[0] + ((seconds - times[0]) % period + period) % period;
        int hi = Array.BinarySearch(times, t);
        if (hi >= 0) return rows[hi];
        // A failed search returns the complement of the index of the first later time.
        hi = ~hi;
        if (hi == 0) return rows[0];
        // Within the closing gap the last row is held, not blended towards the first.
        if (hi >= rows.Length) return rows[^1];
        double f = (t - times[hi - 1]) / (times[hi] - times[hi - 1]);
        return Quat.Nlerp(rows[hi - 1], rows[hi], f);
    }
}
