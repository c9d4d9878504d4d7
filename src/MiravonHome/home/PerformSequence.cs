using System.Text.Json.Serialization;

namespace MiravonHome.Home;

/// <summary>The home-sequence answer records, read from JSON by member name.</summary>
public class PerformSequence
{
    /// <summary>One programme.</summary>
    public class SequenceJson
    {
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int patient_xp { get; set; }
        public string? date_from { get; set; }
        public string? date_to { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int session_done { get; set; }
        public string? last_session_date { get; set; }
        public List<SessionJson>? sessions { get; set; }
    }

    /// <summary>One session of a programme.</summary>
    public class SessionJson
    {
        public string? sequence_type { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int session_number { get; set; }
        [JsonConverter(typeof(NullAsDefault<bool>))]
        public bool trunk_only { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int duration { get; set; }
        public string? code { get; set; }
        public string? warm_up_code { get; set; }
        public string? cool_down_code { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int warm_up_time { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int cool_down_time { get; set; }
        public List<ExerciseJson>? personal_sequences_exercises { get; set; }
        public string? message_before { get; set; }
        public string? message_after { get; set; }
        public string? sequence_exercises { get; set; }
    }

    /// <summary>One exercise of a session.</summary>
    public class ExerciseJson
    {
        public string? code { get; set; }
        public IdCodeJson? difficulty { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int order { get; set; }
        public string? side { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int group_id { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int show_side { get; set; }
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int sets { get; set; }
        public List<Phase>? phases { get; set; }
    }

    public class IdCodeJson
    {
        [JsonConverter(typeof(NullAsDefault<int>))]
        public int id { get; set; }
        public string? code { get; set; }
    }
}
