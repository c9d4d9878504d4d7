using System.Text.RegularExpressions;

namespace MiravonHome.Store;

/// <summary>
/// What the statement log shows of a value: passwords and session tokens never appear. Values of the columns
/// that hold them are replaced whole; inside any other value (request bodies are JSON) the value of every
/// member whose name contains "password" is replaced, also in JSON that is itself escaped inside a string.
/// </summary>
public static class DBLogMask
{
    public const string Hidden = "***";

    private static readonly HashSet<string> secretColumns = new(StringComparer.OrdinalIgnoreCase)
    {
        "pwd", "access_token", "client", "password",
    };

    private static readonly Regex plainMember = new(
        "(\"[^\"\\\\]*password[^\"\\\\]*\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static readonly Regex escapedMember = new(
        "(\\\\\"[^\"\\\\]*password[^\"\\\\]*\\\\\"\\s*:\\s*)(\\\\\"(?:(?!\\\\\").)*\\\\\"|[^,}\\]\\s\\\\]+)",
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
        if (value.IndexOf("password", StringComparison.OrdinalIgnoreCase) < 0) return value;
        var masked = plainMember.Replace(value, m => m.Groups[1].Value + "\"" + Hidden + "\"");
        return escapedMember.Replace(masked, m => m.Groups[1].Value + "\\\"" + Hidden + "\\\"");
    }
}
