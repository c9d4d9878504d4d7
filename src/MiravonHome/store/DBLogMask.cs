using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace MiravonHome.Store;

/// <summary>
/// What the statement log shows of a value: passwords and session tokens never appear. Values of the columns
/// that hold them are replaced whole; inside any other value (request bodies are JSON) the value of every secret
/// member (<see cref="SecretJson.IsSecretName"/>, by its decoded name and whatever its type) is replaced, also in
/// JSON that is itself a string inside the value.
/// </summary>
public static class DBLogMask
{
    public const string Hidden = "***";

    private static readonly HashSet<string> secretColumns = new(StringComparer.OrdinalIgnoreCase)
    {
        "pwd", "access_token", "client", "password",
    };

    private const string SecretName = "[^\"\\\\]*(?:password|token)[^\"\\\\]*|pwd|client";

    // For text that is not JSON throughout: members found by their written names.
    private static readonly Regex plainMember = new(
        "(\"(?:" + SecretName + ")\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static readonly Regex escapedMember = new(
        "(\\\\\"(?:" + SecretName + ")\\\\\"\\s*:\\s*)(\\\\\"(?:(?!\\\\\").)*\\\\\"|[^,}\\]\\s\\\\]+)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>True for a column (possibly qualified, "session.access_token") whose values are secrets.</summary>
    public static bool IsSecretColumn(string column)
    {
        var dot = column.LastIndexOf('.');
        return secretColumns.Contains(dot >= 0 ? column[(dot + 1)..] : column);
    }

    public static string Mask(string column, string value)
    {
        if (IsSecretColumn(column)) return Hidden;
        return Redact(value);
    }

    /// <summary>The text with the value of every secret member replaced by "***".</summary>
    public static string Redact(string value)
    {
        if (!SecretJson.MayHoldSecret(value)) return value;
        var bytes = Encoding.UTF8.GetBytes(value);
        var members = SecretJson.Scan(bytes, out int validUpTo);
        if (validUpTo < bytes.Length) return RedactByPattern(value);
        if (members.Count == 0) return value;
        var sb = new StringBuilder();
        int at = 0;
        foreach (var m in members)
        {
            sb.Append(Encoding.UTF8.GetString(bytes, at, m.ValueStart - at));
            var raw = Encoding.UTF8.GetString(bytes, m.ValueStart, m.ValueEnd - m.ValueStart);
            bool secret = SecretJson.IsSecretName(NameOf(bytes, m));
            if (!secret && m.IsString)
            {
                // A string that is itself JSON: its secrets are hidden and the rest shown.
                var inner = JsonSerializer.Deserialize<string>(raw) ?? "";
                sb.Append(JsonSerializer.Serialize(Redact(inner)));
            }
            else sb.Append('"').Append(Hidden).Append('"');
            at = m.ValueEnd;
        }
        sb.Append(Encoding.UTF8.GetString(bytes, at, bytes.Length - at));
        return sb.ToString();
    }

    private static string NameOf(byte[] bytes, SecretJson.Member m) =>
        JsonSerializer.Deserialize<string>(bytes.AsSpan(m.NameStart, m.NameEnd - m.NameStart)) ?? "";

    private static string RedactByPattern(string value)
    {
        var masked = plainMember.Replace(value, m => m.Groups[1].Value + "\"" + Hidden + "\"");
        return escapedMember.Replace(masked, m => m.Groups[1].Value + "\\\"" + Hidden + "\\\"");
    }
}
