namespace MiravonHome.Cardio;

/// <summary>
/// Counts the repetitions of a cardio exercise from one acceleration component. Samples are gathered in windows of
/// 80 that advance by 39; each window is smoothed by a 5-point and a 10-point moving average, turned by the
/// exercise's sign so that repetitions are peaks, and its 40 middle points are scanned for peaks that rise far
/// enough above the preceding valley and lie above the threshold.
/// </summary>
public class VelkosAlgorithm
{
    public const float GRAVITY = 9.8165f;
    private const int WindowSize = 80;
    private const int WindowStep = 39;
    private const int Margin = 20;

    public int SamplingFrequency;
    public bool FindMin;
    public int Component;
    public int SignalFlip;
    public float Threshold;
    public readonly string ExerciseName;

    public readonly List<int> TimestampBuffer = new();
    public readonly List<double> RawAccelerometerBuffer = new();
    public List<double> FilteredAccelerometer = new();
    public readonly List<double> SignalData = new();
    /// <summary>Every point examined over the whole exercise; a point's position here is its time position.</summary>
    public readonly List<double> PointIndexList = new();
    public int? LastTimestamp;
    public int LostPackages;

    public readonly double[] aCoefficient;
    public readonly double[] bCoefficient1;
    public readonly double[] bCoefficient2;

    public double? PreviousPoint;
    public int? localBaseIndex;
    public readonly float pickTollerance;
    public readonly float basePointTollerance;
    /// <summary>For every accepted peak: its value and the value of the valley it was measured from.</summary>
    public readonly List<(double peak, double basePoint)> PointsBaseList = new();

    public int RepetitionCounter;

    public VelkosAlgorithm(float threshold, int signalFlip, int component, bool isFindingMin, string exerciseName)
    {
        Threshold = threshold;
        SignalFlip = signalFlip;
        Component = component;
        FindMin = isFindingMin;
        ExerciseName = exerciseName ?? "";
        SamplingFrequency = 30;
        aCoefficient = new[] { 1.0 };
        bCoefficient1 = Enumerable.Repeat(1.0 / 5, 5).ToArray();
        bCoefficient2 = Enumerable.Repeat(1.0 / 10, 10).ToArray();
        pickTollerance = 40 * threshold / 100;
        basePointTollerance = 10 * threshold / 100;
    }

    /// <summary>Adds one sample (timestamp in microseconds, acceleration x, y, z); a full window is processed at once.</summary>
    public void Execute(int timestamp, double[] accelerometer)
    {
        if (accelerometer == null || accelerometer.Length < 3)
        {
            Debug.LogError("VelkosAlgorithm.Execute: a sample needs three acceleration components");
            return;
        }
        double[] sample = { accelerometer[0] - GRAVITY, accelerometer[1], accelerometer[2] };
        double value = sample[Component];
        TimestampBuffer.Add(timestamp);
        RawAccelerometerBuffer.Add(value);

        if (LastTimestamp == null || LastTimestamp != timestamp)
        {
            if (!CheckLostSamples(timestamp, value)) Debug.LogWarning("Error during algorithm aquisition");
            LastTimestamp = timestamp;
        }

        if (TimestampBuffer.Count != WindowSize) return;
        ProcessWindow();
        TimestampBuffer.RemoveRange(0, WindowStep);
        RawAccelerometerBuffer.RemoveRange(0, WindowStep);
        SignalData.Clear();
    }

    private bool CheckLostSamples(int timestamp, double value)
    {
        if (LastTimestamp == null || value < Threshold) return true;
        LostPackages = (int)((double)(timestamp - LastTimestamp.Value) / (1e6 / SamplingFrequency));
        return LostPackages < 3;
    }

    private void ProcessWindow()
    {
        var once = MATLABButterworthFilter.Filter(RawAccelerometerBuffer.ToArray(), bCoefficient1, aCoefficient);
        FilteredAccelerometer = MATLABButterworthFilter.Filter(once, bCoefficient2, aCoefficient).ToList();
        foreach (var v in FilteredAccelerometer) SignalData.Add(v * SignalFlip);
        var s = SignalData;

        PointIndexList.Add(s[Margin - 2]);
        PointIndexList.Add(s[Margin - 1]);
        for (int h = 0; h + Margin < WindowSize - Margin; h++)
        {
            PointIndexList.Add(s[h + Margin]);
            if (h == 0 && localBaseIndex == null) localBaseIndex = PointIndexList.IndexOf(s[Margin]);
            ScanPoint(s[h + Margin - 2], s[h + Margin - 1], s[h + Margin]);
        }
        if (localBaseIndex == null) localBaseIndex = PointIndexList.IndexOf(s[WindowSize - Margin - 1]);
    }

    private void ScanPoint(double before, double m, double after)
    {
        bool isMax = m > before && m > after;
        bool isMin = m < before && m < after;
        bool isValley = FindMin ? isMax : isMin;
        bool isPeak = FindMin ? isMin : isMax;

        if (isValley)
        {
            double candidate = m;
            if (PreviousPoint != null && Math.Abs(m - PreviousPoint.Value) <= basePointTollerance && PointsBaseList.Count > 0)
                candidate = PointsBaseList[^1].basePoint;
            localBaseIndex = PointIndexList.IndexOf(candidate);
        }

        if (!isPeak || localBaseIndex == null || localBaseIndex < 0) return;
        double b = PointIndexList[localBaseIndex.Value];
        bool beyond = FindMin ? m < b : m > b;
        float rise = Math.Abs((float)m - (float)b);

        if (PreviousPoint == null)
        {
            if (rise > pickTollerance && beyond)
            {
                PointsBaseList.Add((m, b));
                PreviousPoint = m;
                if (m > Threshold) RepetitionCounter++;
                localBaseIndex = null;
            }
            return;
        }

        double p = PreviousPoint.Value;
        int distance = PointIndexList.IndexOf(m) - PointIndexList.IndexOf(p);
        if (distance > Margin)
        {
            if (rise <= pickTollerance) return;
            if (PointsBaseList.Count > 0 && PointsBaseList[^1].basePoint == b)
            {
                if (beyond && m > p) ReplacePreviousPeak(m, b, p);
            }
            else if (beyond)
            {
                PreviousPoint = m;
                PointsBaseList.Add((m, b));
                if (m > Threshold) RepetitionCounter++;
            }
            localBaseIndex = null;
        }
        else if ((FindMin ? m < p : m > p) && beyond)
        {
            ReplacePreviousPeak(m, b, p);
        }
    }

    /// <summary>A higher point takes the previous peak's place; it counts only when it carries the peak over the threshold.</summary>
    private void ReplacePreviousPeak(double m, double b, double p)
    {
        int i = PointsBaseList.FindIndex(e => e.peak == p);
        if (i >= 0) PointsBaseList.RemoveAt(i);
        PointsBaseList.Add((m, b));
        if (p < Threshold && Threshold < m) RepetitionCounter++;
        PreviousPoint = m;
    }
}
