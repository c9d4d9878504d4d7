using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MiravonHome.Server.Http;

/// <summary>
/// Reads the bodies the tablets write: JSON objects whose numbers are sometimes quoted and sometimes bare, with the
/// occasional bare NaN or Infinity of a float that had no value (read as the tablet's own queue repair writes them:
/// Infinity as 100, NaN as 0) and trailing commas.
/// </summary>
public static class LenientJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, MaxDepth = 32 };

    public static JsonDocument Parse(string text) => JsonDocument.Parse(ReplaceBareLiterals(text), Options);

    /// <summary>Replaces NaN, Infinity and -Infinity that stand outside strings.</summary>
    internal static string ReplaceBareLiterals(string text)
    {
        if (text.IndexOf("NaN", StringComparison.Ordinal) < 0 && text.IndexOf("Infinity", StringComparison.Ordinal) < 0) return text;
        var sb = new StringBuilder(text.Length);
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                sb.Append(c);
                if (c == '\\' && i + 1 < text.Length) sb.Append(text[++i]);
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') { inString = true; sb.Append(c); continue; }
            if (Matches(text, i, "-Infinity")) { sb.Append("-100"); i += 8; continue; }
            if (Matches(text, i, "Infinity")) { sb.Append("100"); i += 7; continue; }
            if (Matches(text, i, "NaN")) { sb.Append('0'); i += 2; continue; }
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool Matches(string text, int at, string word) => string.CompareOrdinal(text, at, word, 0, word.Length) == 0;

    /// <summary>A member as text: strings as they are, numbers and booleans in their JSON form; null when absent or null.</summary>
    public static string? Text(this JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    /// <summary>A member as a number, quoted or bare ("12", 12, "12.5"); null when absent or not a number.</summary>
    public static double? Number(this JsonElement obj, string name)
    {
        var t = obj.Text(name);
        if (t == null) return null;
        if (t == "true") return 1;
        if (t == "false") return 0;
        return double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;
    }

    public static long? Integer(this JsonElement obj, string name) => obj.Number(name) is { } d ? (long)Math.Round(d) : null;
}
