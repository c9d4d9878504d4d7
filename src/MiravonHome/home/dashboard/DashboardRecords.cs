/*
 * Holds the shapes into which the server's JSON for patients, saved plans and hand-over accounts
 * is read, together with a converter for text that may arrive as a number. The classes carry data
 * only and nest as the JSON does: UserData holds a typology and a name, PlanData holds a list of
 * sequences, and a sequence holds its difficulty. Property names double as JSON names, so renaming
 * one changes what is read. Texts, nested objects and lists are nullable, so a reader has to
 * expect null there.
 */
using System.Text.Json.Serialization;

namespace MiravonHome.Home;

/// <summary>One patient of the clinician's list, read by member name.</summary>
public class UserData
{
    /// <summary>
    /// System.Text.Json refuses a JSON null for a plain long, double or bool, which would fail the
    /// whole patient. The value-type members here therefore name a converter of their own; a new
    /// one needs it too if the server can send null for it.
    /// </summary>
    [JsonConverter(typeof(NullAsDefault<long>))] public long id { get; set; }
    public string? email { get; set; }
    /// <summary>
    /// Goes through LenientText, so the JSON values 57 and "57" both end up as the text "57".
    /// </summary>
    [JsonConverter(typeof(LenientText))] public string? home_user_id { get; set; }
    public UserTypology? user_typology { get; set; }
    public string? surgery_date { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long center_id { get; set; }
    public string? birth_date { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long weight { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long height { get; set; }
    [JsonConverter(typeof(NullAsDefault<double>))] public double bmi { get; set; }
    public string? notes { get; set; }
    public string? side { get; set; }
    public string? gender { get; set; }
    public string? identifier { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long use_imperial { get; set; }
    [JsonConverter(typeof(NullAsDefault<bool>))] public bool active { get; set; }
    public NameLastname? name_lastname { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long xp { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long simplified { get; set; }
}

public class UserTypology
{
    [JsonConverter(typeof(NullAsDefault<long>))] public long id { get; set; }
    public string? code { get; set; }
}

public class NameLastname
{
    public string? name { get; set; }
    public string? lastname { get; set; }
}

/// <summary>One saved plan of the clinician.</summary>
public class PlanData
{
    [JsonConverter(typeof(NullAsDefault<long>))] public long id { get; set; }
    public string? name { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long duration { get; set; }
    public string? side { get; set; }
    [JsonConverter(typeof(NullAsDefault<bool>))] public bool trunk_only { get; set; }
    public string? warm_up_code { get; set; }
    public string? cool_down_code { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long warm_up_time { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long cool_down_time { get; set; }
    public List<SequenceData>? saved_sequences_exercises { get; set; }
}

public class SequenceData
{
    public string? code { get; set; }
    public SequenceIdCode? difficulty { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long order { get; set; }
    public string? side { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long sets { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long show_side { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long group_id { get; set; }
}

public class SequenceIdCode
{
    [JsonConverter(typeof(NullAsDefault<long>))] public long id { get; set; }
    public string? code { get; set; }
}

/// <summary>The home account a hand-over answers with.</summary>
public class UserLoginData
{
    [JsonConverter(typeof(NullAsDefault<long>))] public long id { get; set; }
    public string? email { get; set; }
    public string? surgery_date { get; set; }
    [JsonConverter(typeof(NullAsDefault<long>))] public long patient_id { get; set; }
    public string? version { get; set; }
    public string? provider { get; set; }
    public string? uid { get; set; }
}

/// <summary>A text member that may come as a number or a text.</summary>
public sealed class LenientText : JsonConverter<string?>
{
    /// <summary>
    /// Picks the result by token type. A number is copied as its raw digits and never parsed, so 12
    /// gives "12" and 1.50 gives "1.50", without rounding or a culture's separators. An object or
    /// array matches no arm and throws JsonException, which stops the deserialisation.
    /// </summary>
    public override string? Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            System.Text.Json.JsonTokenType.Null => null,
            System.Text.Json.JsonTokenType.String => reader.GetString(),
            System.Text.Json.JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
            System.Text.Json.JsonTokenType.True => "true",
            System.Text.Json.JsonTokenType.False => "false",
            _ => throw new System.Text.Json.JsonException("not a text"),
        };

    /// <summary>
    /// Writes a text whatever the source token was: a value read from the number 12 goes out as
    /// "12" in quotes, so reading and writing back doesn't keep the JSON type.
    /// </summary>
    public override void Write(System.Text.Json.Utf8JsonWriter writer, string? value, System.Text.Json.JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}
