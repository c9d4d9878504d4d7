using System.Globalization;
using System.Text.Json;
using MiravonHome.Server.Http;

namespace MiravonHome.Server.Endpoints;

/// <summary>
/// What a body must be to be kept as a result: a JSON object that names its session, whose patient (when named) is an
/// id or an e-mail, and whose figures are numbers (bare or quoted, as the tablets write them). Anything else is
/// refused with 400 and what is wrong, so that it is never stored as a result nobody can read.
/// </summary>
internal static class ResultShape
{
    /// <summary>Members that are figures wherever they appear in a result.</summary>
    private static readonly string[] Figures =
    {
        "duration", "score", "repetitions_todo", "repetitions_done", "set_todo", "work_ideal", "set_counter", "pain_value",
        "max_angle", "order", "msg_hash", "is_home", "mean_distance", "duration_todo", "set", "total_score", "has_pain",
        "patient_xp", "exercises_todo", "estimated_duration", "real_duration", "simplified", "expected_duration",
        "repetitions", "expected_repetitions", "warmup_duration", "sequence_duration", "sequence_total_score",
    };

    /// <summary>The body as an object fit to be a result; <paramref name="what"/> names it in the refusal.</summary>
    public static JsonElement Object(ApiRequest r, string what)
    {
        if (string.IsNullOrWhiteSpace(r.RawBody)) throw Refuse("The " + what + " is empty");
        return Check(r.Body, what);
    }

    /// <summary>A member that must be an object fit to be a result (the inner record of a cardio or oximetry body).</summary>
    public static JsonElement Inner(JsonElement body, string member, string what)
    {
        if (!body.TryGetProperty(member, out var inner) || inner.ValueKind != JsonValueKind.Object)
            throw Refuse("A " + what + " has a \"" + member + "\" object");
        return Check(inner, what);
    }

    /// <summary>Checks <paramref name="o"/> as a result record: an object with a session, a readable patient and figures.</summary>
    public static JsonElement Check(JsonElement o, string what, bool needsSession = true)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Refuse("The " + what + " must be a JSON object");
        if (!o.EnumerateObject().Any()) throw Refuse("The " + what + " is an empty object");
        if (needsSession && !Scalar(o, "session_id")) throw Refuse("The " + what + " names no session (\"session_id\")");
        if (o.TryGetProperty("patient_id", out var p) && !(p.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.Null))
            throw Refuse("\"patient_id\" must be a patient's id or e-mail, not " + Kind(p));
        Figure(o, what);
        return o;
    }

    /// <summary>Checks only the figures of <paramref name="o"/> (the outer members of a body whose record is inside).</summary>
    public static void Figure(JsonElement o, string what)
    {
        foreach (var name in Figures)
        {
            if (!o.TryGetProperty(name, out var v)) continue;
            bool number = v.ValueKind switch
            {
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => true,
                JsonValueKind.String => double.TryParse(v.GetString()!.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                _ => false,
            };
            if (!number) throw Refuse("\"" + name + "\" of the " + what + " must be a number, not " + Kind(v));
        }
    }

    private static bool Scalar(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Number;

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text " + JsonSerializer.Serialize(Shorten(v.GetString()!)),
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static RefusedException Refuse(string message) => new(400, message);
}
