namespace MiravonHome.Cardio;

/// <summary>One pause of an exercise, from and to in seconds of the exercise's total time.</summary>
public class PauseValues
{
    public float From;
    public float To;

    public PauseValues(float from, float to)
    {
        From = from;
        To = to;
    }
}
