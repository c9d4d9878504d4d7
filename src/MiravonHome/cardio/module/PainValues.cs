namespace MiravonHome.Cardio;

/// <summary>A pain level the patient reported during an exercise, with the exercise time in whole seconds.</summary>
public class PainValues
{
    public int Value;
    public int Seconds_since_start;

    public PainValues(int value, int secondsSinceStart)
    {
        Value = value;
        Seconds_since_start = secondsSinceStart;
    }
}
