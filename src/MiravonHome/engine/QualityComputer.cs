namespace MiravonHome.Engine;

/// <summary>Rates each work-and-rest cycle by the share of time actually spent working and resting in band.</summary>
public class QualityComputer
{
    public List<float> qualities = new();
    public float workTime, actualWorkTime, restTime, actualRestTime;
    public bool lastShouldWork;
    public int repetitions;

    public QualityComputer(int repetitions) => this.repetitions = repetitions;

    public void Update(double dt, bool shouldWork, bool isWork, bool isRest)
    {
        if (shouldWork)
        {
            workTime += (float)dt;
            if (isWork) actualWorkTime += (float)dt;
        }
        else if (lastShouldWork)
        {
            qualities.Add(getCurrQuality());
            Reset();
        }
        else
        {
            restTime += (float)dt;
            if (isRest) actualRestTime += (float)dt;
        }
        lastShouldWork = shouldWork;
    }

    public float getCurrQuality()
    {
        if (actualWorkTime < 0.1f || actualRestTime < 0.1f) return 0;
        float q = (actualWorkTime / workTime * 0.6f + actualRestTime / restTime * 0.4f) * 1.1f;
        return Math.Clamp(q, 0f, 1f);
    }

    /// <summary>The sum of the cycle qualities over the larger of their count and the prescribed repetitions; 0 with neither.</summary>
    public float getTotalQuality()
    {
        int n = Math.Max(qualities.Count, repetitions);
        if (n <= 0) return 0;
        float s = 0;
        foreach (var q in qualities) s += q;
        return s / n;
    }

    public void Reset()
    {
        workTime = actualWorkTime = restTime = actualRestTime = 0;
    }
}
