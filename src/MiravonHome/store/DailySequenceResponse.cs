namespace MiravonHome.Store;

/// <summary>The server's answer to a daily-sequence post; only patient_id and patient.xp are used.</summary>
public class DailySequenceResponse
{
    public int id { get; set; }
    public string? token { get; set; }
    public string? session_id { get; set; }
    public string? execution_date { get; set; }
    public int patient_id { get; set; }
    public float total_score { get; set; }
    public bool is_home { get; set; }
    public int duration { get; set; }
    public bool has_pain { get; set; }
    public DailySequencePatient? patient { get; set; }
}
