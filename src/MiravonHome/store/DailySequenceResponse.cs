/*
 * Binds JSON keys by property name, so renaming a property changes the key it is read from.
 */
using System.Text.Json.Serialization;

namespace MiravonHome.Store;

/// <summary>The server's answer to a daily-sequence post; only patient_id and patient.xp are used.</summary>
public class DailySequenceResponse
{
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int id { get; set; }
    public string? token { get; set; }
    public string? session_id { get; set; }
    public string? execution_date { get; set; }
    /// <summary>
    /// With no converter of its own, a JSON null here fails the parse by default, while a missing
    /// key leaves 0.
    /// </summary>
    public int patient_id { get; set; }
    [JsonConverter(typeof(NullAsDefault<float>))]
    public float total_score { get; set; }
    [JsonConverter(typeof(NullAsDefault<bool>))]
    public bool is_home { get; set; }
    [JsonConverter(typeof(NullAsDefault<int>))]
    public int duration { get; set; }
    [JsonConverter(typeof(NullAsDefault<bool>))]
    public bool has_pain { get; set; }
    /// <summary>
    /// Null when the answer omits it, so test it before reading xp.
    /// </summary>
    public DailySequencePatient? patient { get; set; }
}
