using System.Text;
using System.Text.Json;

namespace MiravonHome.Store;

/// <summary>
/// The form in which a body rests in "requests": the value of every member whose name holds "password" (any case) is kept only in the
/// protected form of remembered passwords, and the exact text is given back when the row is sent.
/// The rest of the body is kept byte for byte.
/// </summary>
public static class QueuedBody
{
    /// <summary>The body as stored: each "password" string value replaced by its protected form.</summary>
    public static string Protect(string? json) => Rewrite(json, raw => Helper.Obfuscate(raw));

    /// <summary>The body as sent: the inverse of <see cref="Protect"/>. A value that cannot be read back is left as stored.</summary>
    public static string Unprotect(string? json) => Rewrite(json, stored =>
    {
        try { return Helper.Deobfuscate(stored); }
        catch (Exception e)
        {
            Debug.LogError("A queued password could not be read back: " + e.Message);
            return stored;
        }
    });

    /// <summary>True when the body holds a password member.</summary>
    public static bool HasPassword(string? json) => json != null && Spans(json).Count > 0;

    private static string Rewrite(string? json, Func<string, string> map)
    {
        if (string.IsNullOrEmpty(json) || !json.Contains("password", StringComparison.OrdinalIgnoreCase)) return json ?? "";
        var spans = Spans(json);
        if (spans.Count == 0) return json;
        var bytes = Encoding.UTF8.GetBytes(json);
        var sb = new StringBuilder();
        int at = 0;
        foreach (var (start, length) in spans)
        {
            sb.Append(Encoding.UTF8.GetString(bytes, at, start - at));
            // The raw text between the quotes, escapes included, so that restoring gives back the very same body.
            sb.Append(map(Encoding.UTF8.GetString(bytes, start, length)));
            at = start + length;
        }
        sb.Append(Encoding.UTF8.GetString(bytes, at, bytes.Length - at));
        return sb.ToString();
    }

    /// <summary>Byte offset and length of the inside of every string value of a password member.</summary>
    private static List<(int start, int length)> Spans(string json)
    {
        var result = new List<(int, int)>();
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                if (reader.GetString()?.Contains("password", StringComparison.OrdinalIgnoreCase) != true) continue;
                if (!reader.Read()) break;
                if (reader.TokenType == JsonTokenType.String)
                    result.Add(((int)reader.TokenStartIndex + 1, reader.ValueSpan.Length));
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    reader.Skip();
            }
        }
        catch (JsonException)
        {
            // Not JSON: nothing to find by member name.
        }
        return result;
    }
}
