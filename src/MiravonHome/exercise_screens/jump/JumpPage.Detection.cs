using System.Collections;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// Jump detection: the buffer is taken in consecutive windows of 120 samples, each low-pass filtered (fourth-order
/// Butterworth at 2/3 of Nyquist); a jump is a dip between two upward crossings of the window's starting level. The
/// trial calibrates the dip; in the exercise every dip below a fraction of it counts.
/// </summary>
public partial class JumpPage
{
    public const int WindowLength = 120;

    public double[] b1 = { 0.234699495309831, 0.938797981239323, 1.40819697185898, 0.938797981239323, 0.234699495309831 };
    public double[] a1 = { 1, 1.30660514410105, 1.03045383541958, 0.362369044768858, 0.0557639006678089 };

    public double[] FilterData(IReadOnlyList<double> data) => FilterData(b1, a1, data);

    /// <summary>The causal IIR filter with zero initial state; the output is as long as the input.</summary>
    public static double[] FilterData(double[] B, double[] A, IReadOnlyList<double> data)
    {
        var y = new double[data.Count];
        for (int n = 0; n < data.Count; n++)
        {
            double acc = 0;
            for (int k = 0; k < B.Length && k <= n; k++) acc += B[k] * data[n - k];
            for (int k = 1; k < A.Length && k <= n; k++) acc -= A[k] * y[n - k];
            y[n] = acc / A[0];
        }
        return y;
    }

    public static double FindLocalMin(double[] data, int start, int end)
    {
        Debug.Log("JUMP LOGIC DEBUG - start  " + start + "| end " + end);
        double min = double.MaxValue;
        for (int i = start; i <= end; i++) min = Math.Min(min, data[i]);
        return min;
    }

    /// <summary>The upward crossings of the window's starting level, found one by one; <paramref name="onCrossing"/>
    /// sees the list after each new crossing once there are two.</summary>
    private static void Crossings(double[] d, int signalSign, Action<int>? onSample, Func<List<int>, bool> onCrossing)
    {
        double level = d[0] * signalSign;
        var crossings = new List<int>();
        for (int i = 0; i < d.Length - 1; i++)
        {
            if (d[i] < level) continue;
            onSample?.Invoke(i);
            if (i < 2) continue;
            // d[i] is at or above the level, so the only change here is upward.
            if (d[i - 1] < level)
            {
                crossings.Add(i);
                if (crossings.Count >= 2 && onCrossing(crossings)) return;
            }
        }
    }

    public bool EvaluateTest(IReadOnlyList<double> window, int signalSign, double maxThreshold, int minToFind, double percThreshold)
    {
        var d = FilterData(window);
        bool found = false;
        Crossings(d, signalSign, null, c =>
        {
            var values = new List<double>();
            for (int k = 0; k + 1 < c.Count; k++)
            {
                double m = FindLocalMin(d, c[k], c[k + 1]);
                if (m >= maxThreshold) continue;
                Debug.Log("JUMP LOGIC DEBUG - Valid local min ->" + m);
                values.AddRange(d.Where(v => v == m));
                if (values.Count == minToFind)
                {
                    threshold = m;
                    trialJumpPoints = d.ToList();
                    found = true;
                    return true;
                }
            }
            return false;
        });
        if (!found) evaluatingJumps = false;
        return found;
    }

    public int EvaluateJumps(IReadOnlyList<double> window, int signalSign, double percThreshold)
    {
        var d = FilterData(window);
        int count = 0;
        Crossings(d, signalSign, i => Debug.Log("FILTERED DATA - " + d[i]), c =>
        {
            count = 0;
            var values = new List<double>();
            for (int k = 0; k + 1 < c.Count; k++)
            {
                double m = FindLocalMin(d, c[k], c[k + 1]);
                if (m >= threshold * percThreshold) continue;
                values.AddRange(d.Where(v => v == m));
                if (values.Count == 0) continue;
                Debug.Log("JUMP LOGIC - Counting a rep where localMin is " + m);
                count++;
            }
            return false;
        });
        evaluatingJumps = false;
        return count;
    }

    /// <summary>Takes the next window once the buffer has grown to a multiple of its length.</summary>
    private void Windowing()
    {
        if (paused || evaluatingJumps) return;
        var logic = Logic;
        if (logic == null) return;
        List<double> window;
        lock (logic.logicLock)
        {
            int length = logic.inputDataBuffer.Count;
            if (length == 0 || length % WindowLength != 0 || length < (countSkipper + 1) * WindowLength) return;
            window = logic.inputDataBuffer.GetRange(countSkipper * WindowLength, WindowLength);
        }
        evaluatingJumps = true;
        StartRoutine(UseAlgorithm(window));
        countSkipper++;
    }

    public IEnumerator UseAlgorithm(List<double> window)
    {
        var activity = Activity;
        if (activity != null)
        {
            switch (phase)
            {
                case DynamicPhase.Trial:
                    testCompleteSuccessfully = EvaluateTest(window, activity.sign, activity.thresholdMax, activity.minToFind, activity.percThreshold);
                    break;
                case DynamicPhase.Exercise:
                    Debug.Log("Evaluating exercise");
                    jumpsDone += EvaluateJumps(window, activity.sign, activity.percThreshold);
                    break;
                default:
                    evaluatingJumps = false;
                    break;
            }
        }
        else evaluatingJumps = false;
        yield return null;
    }

    /// <summary>A recorded jump's filtered curve, for drawing the trial graph without a trial.</summary>
    public void PopulateJumpgraphList() => trialJumpPoints.AddRange(RecordedJump);

    public static readonly double[] RecordedJump =
    {
        0.09, 0.08, 0.05, 0.01, -0.05, -0.14, -0.27, -0.45, -0.68, -0.96, -1.29, -1.66, -2.05, -2.45, -2.83, -3.17, -3.44, -3.62,
        -3.69, -3.66, -3.53, -3.31, -3.02, -2.67, -2.28, -1.87, -1.46, -1.07, -0.72, -0.42, -0.17, 0.02, 0.15, 0.23, 0.27, 0.28,
        0.27, 0.25, 0.23, 0.21, 0.2, 0.19, 0.18, 0.18,
    };
}
