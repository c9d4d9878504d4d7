namespace MiravonHome.Cardio;

/// <summary>One phase of a cardio plan with its heart-rate band, in percent of the patient's limit.</summary>
public class ExercisePhase
{
    public string code = "";
    public int order;
    public int heartRateMaxPerc;
    public int heartRateMinPerc;
    public int intensity = -1;

    public ExercisePhase(int maxPerc, int minPerc)
    {
        heartRateMaxPerc = maxPerc;
        heartRateMinPerc = minPerc;
    }
}
