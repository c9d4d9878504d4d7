using System.Globalization;

namespace MiravonHome.Cardio;

/// <summary>One heart-rate alert episode of an exercise: the rate that raised it, when, and how long the rate took to fall back.</summary>
public class AboveAlert
{
    public int Value;
    public float SecondsSinceStart;
    public float DescentTime;

    public AboveAlert(int value, float secondsSinceStart, float descentTime = 0)
    {
        Value = value;
        SecondsSinceStart = secondsSinceStart;
        DescentTime = descentTime;
    }

    public string ToJSON()
    {
        var culture = CultureInfo.CurrentCulture;
        return "{\"value\": " + CardioJson.Text(Value.ToString(culture)) +
               ", \"seconds_since_start\": " + CardioJson.Text(SecondsSinceStart.ToString(culture)) +
               ", \"descent_time\": " + CardioJson.Text(DescentTime.ToString(culture)) + " }";
    }
}
