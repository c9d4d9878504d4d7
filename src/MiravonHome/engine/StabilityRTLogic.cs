using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>
/// The logic of balance exercises: each pass reads the frontal and sagittal angles, measures the sway from the last
/// reading and rates the steadiness; at the stop it fixes the set's mean distances from the upright. The latest
/// reading is published as one pair; the lists are guarded by the logic's lock.
/// </summary>
public class StabilityRTLogic : RealTimeLogic
{
    public int sampleCounter;
    public Exercise? mExercise;
    public float[] areas = Array.Empty<float>();
    private AtomicPair _lastAngles;
    public Vector2 percWeights = new(1, 0);
    public List<float> froAngles = new(), sagAngles = new(), swayDistances = new();
    public List<Vector2> vectors = new();
    private volatile float _frontDistValue, _sagDistValue;
    private double swaySum;

    public StabilityRTLogic(QXDeviceMgr? devMgr) : base(devMgr) { }

    public Vector2 lastAngles => _lastAngles.Value;
    public float _frontDist => _frontDistValue;
    public float _sagDist => _sagDistValue;

    protected override void internalInit() => reset(0);
    public override void destroy() { }

    public override void reset(int currentSet)
    {
        mExercise = mActivity as Exercise;
        this.currentSet = currentSet;
        lock (logicLock)
        {
            froAngles = new List<float>();
            sagAngles = new List<float>();
            swayDistances = new List<float>();
            vectors = new List<Vector2>();
            swaySum = 0;
        }
        quality = 0;
        score = 0;
        time = 0;
        percWeights = new Vector2(1, 0);
    }

    public override bool stop(bool visual)
    {
        lock (logicLock)
        {
            if (sagAngles.Count > 0 && froAngles.Count > 0)
            {
                _sagDistValue = sagAngles.Average();
                _frontDistValue = froAngles.Average();
            }
        }
        bool stopped = base.stop(visual);
        if (stopped)
            lock (logicLock)
            {
                frontDists[currentSet] = frontDist;
                sagDists[currentSet] = sagDist;
            }
        return stopped;
    }

    public override int frontDist => (int)_frontDist;
    public override int sagDist => (int)_sagDist;

    public override int meanDist => (int)MeanDistance(int.MaxValue);

    /// <summary>The mean distance from the upright over the last <paramref name="seconds"/> of samples (20 per second), rounded; 0 with none.</summary>
    public float lastMeanDist(float seconds) => MeanDistance((int)Math.Round(seconds * 20, MidpointRounding.ToEven));

    private float MeanDistance(int last)
    {
        lock (logicLock)
        {
            int n = Math.Min(froAngles.Count, sagAngles.Count);
            int k = Math.Min(last, n);
            if (k <= 0) return 0;
            double s = 0;
            for (int i = n - k; i < n; i++) s += Math.Sqrt(froAngles[i] * froAngles[i] + sagAngles[i] * sagAngles[i]);
            return (float)Math.Round(s / k, MidpointRounding.ToEven);
        }
    }

    public float GetQuality() => quality;
    /// <summary>
    /// Keeps a quality for the result pages, within 0..1: the callers scale the experience by the time held, and the
    /// logic stops at its first pass past the set's time, so that share can come out a little above 1.
    /// </summary>
    public void StoreQuality(float q) => quality = float.IsFinite(q) ? Math.Clamp(q, 0, 1) : 0;
    public List<float> Samples() => new();

    public override void acquireAndCompute()
    {
        try
        {
            var dp = mActivity!.dataParams;
            float f = acquireAngle(dp[0]), s = acquireAngle(dp[1]);
            SampleAngles(dp[0].rValue, f, dp[1].rValue, s);
            var reading = new Vector2(f, s);
            lock (logicLock)
            {
                froAngles.Add(Math.Abs(f));
                sagAngles.Add(Math.Abs(s));
                _lastAngles.Value = reading;
                sampleCounter++;
                vectors.Add(reading);
                if (vectors.Count >= 2)
                {
                    float d = Vector2.Distance(vectors[^1], vectors[^2]);
                    swayDistances.Add(d);
                    swaySum += d;
                }
                float meanSway = swayDistances.Count > 0 ? (float)(swaySum / swayDistances.Count) : 0;
                quality = meanSway > 0 ? Math.Clamp(0.8f / meanSway, 0, 1) : 1;
            }
            fileSet(score, repetitions, quality);
            passSucceeded();
            waitSamplingPeriod();
        }
        catch (Exception e)
        {
            passFailed(LogType.Error, e.Message);
            waitSamplingPeriod();
        }
    }

    /// <summary>1 below 4° of mean distance, falling band by band to 0 above 30°.</summary>
    public override float Xp()
    {
        int d = meanDist;
        if (d < 4) return 1;
        if (d <= 5) return 0.99f - 0.07f * (d - 3);
        if (d <= 7) return 0.85f - 0.075f * (d - 5);
        if (d <= 10) return 0.7f - 0.05f * (d - 7);
        if (d <= 13) return 0.55f - 0.05f * (d - 10);
        if (d <= 15) return 0.4f - 0.1f * (d - 13);
        if (d <= 30) return 0.2f - 0.19f * (d - 15) / 15f;
        return 0;
    }
}
