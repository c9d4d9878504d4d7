namespace MiravonHome.Home;

/// <summary>One timed phase of a cardio exercise.</summary>
public class Phase
{
    public string? code { get; set; }
    public int duration { get; set; }
    public int heart_rate_min_perc { get; set; }
    public int heart_rate_max_perc { get; set; }
    public int heart_rate_min { get; set; }
    public int heart_rate_max { get; set; }
    public int effort_max { get; set; }
    public int effort_min { get; set; }
}
