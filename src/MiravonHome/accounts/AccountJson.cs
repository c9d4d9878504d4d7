using System.Text.Json;
using System.Text.Json.Serialization;

namespace MiravonHome.Accounts;

/// <summary>
/// Reads the server's account and content answers into plain records: keys matched to member names, missing keys and
/// JSON nulls leave members at their empty values, numbers also accepted as strings. A text that begins with "[" is a
/// list; any other text one record (a list of one).
/// </summary>
public static class AccountJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { LenientValue<int>.Int, LenientValue<long>.Long, LenientValue<float>.Float, LenientValue<bool>.Bool },
    };

    /// <summary>The records of <paramref name="json"/>; an error for text that is not JSON of the record's shape.</summary>
    public static T[] List<T>(string json)
    {
        if (json.AsSpan().TrimStart().StartsWith("["))
            return (JsonSerializer.Deserialize<T?[]>(json, Options) ?? Array.Empty<T?>()).Where(r => r != null).ToArray()!;
        var one = JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the answer holds no record");
        return new[] { one };
    }

    /// <summary>The first record of an answer that is a JSON object (or a list whose first element is one); null otherwise.</summary>
    public static T? First<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Array) root = root.GetArrayLength() > 0 ? root[0] : default;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return root.Deserialize<T>(Options);
        }
        catch (JsonException e)
        {
            Debug.LogError("An answer could not be read as " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>A record written back as JSON text with its members' names as keys.</summary>
    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
}
