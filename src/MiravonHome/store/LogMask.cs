namespace MiravonHome.Store;

/// <summary>
/// What the server layer writes to the log in place of secrets: a body is cut right after its first
/// "password" member name, and token header values are replaced.
/// </summary>
public static class LogMask
{
    private const string PasswordKey = "\"password\"";
    public const string Hidden = "***";

    /// <summary>The body as it may be logged: up to the end of the first "password" name and the one character
    /// after it, then "...}"; unchanged when it holds no password.</summary>
    public static string Body(string? body)
    {
        if (string.IsNullOrEmpty(body)) return body ?? "";
        int i = body.IndexOf(PasswordKey, StringComparison.Ordinal);
        if (i < 0) return body;
        int end = Math.Min(body.Length, i + PasswordKey.Length + 1);
        return body.Substring(0, end) + "...}";
    }

    /// <summary>True for the headers whose values are never logged.</summary>
    public static bool IsSecretHeader(string name) =>
        name.Equals("access-token", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("client", StringComparison.OrdinalIgnoreCase);

    public static string Header(string name, string? value) => IsSecretHeader(name) ? Hidden : value ?? "";
}
