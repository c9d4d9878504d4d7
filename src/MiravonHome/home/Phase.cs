/*
 * Carries one phase's values as plain data and checks neither their ranges nor that a minimum lies
 * below its maximum.
 */
using System.Text.Json.Serialization;

namespace MiravonHome.Home;

/// <summary>One timed phase of a cardio exercise.</summary>
public class Phase
{
    public string? code { get; set; }
    /// <summary>
    /// System.Text.Json's own int handling throws on a JSON null, so each number here names
    /// NullAsDefault&lt;int&gt; instead; a key missing from the JSON leaves its property at 0.
    /// </summary>
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int duration { get; set; }
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int heart_rate_min_perc { get; set; }
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int heart_rate_max_perc { get; set; }
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int heart_rate_min { get; set; }
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int heart_rate_max { get; set; }
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int effort_max { get; set; }
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int effort_min { get; set; }
}
