namespace MiravonHome.Store;

/// <summary>
/// What the server layer writes to the log in place of secrets: a body is cut right after its first
/// "password" member name, and token header values are replaced.
/// </summary>
public static class LogMask
{
    private const string PasswordWord = "password";
    public const string Hidden = "***";

    /// <summary>The body as it may be logged: up to the end of the first member name holding "password" (any case,
    /// so "current_password" too) and the one character after it, then "...}"; unchanged when it holds no password.</summary>
    public static string Body(string? body)
    {
        if (string.IsNullOrEmpty(body)) return body ?? "";
        int i = body.IndexOf(PasswordWord, StringComparison.OrdinalIgnoreCase);
        if (i < 0) return body;
        int end = i + PasswordWord.Length;
        int quote = body.IndexOf('"', end);
        // The closing quote of the name and the colon after it; a bare word is cut right after itself.
        if (quote >= 0 && quote - end < 64 && body.AsSpan(end, quote - end).IndexOfAny(":,{}") < 0) end = quote + 2;
        return body.Substring(0, Math.Min(body.Length, end)) + "...}";
    }

    /// <summary>True for the headers whose values are never logged.</summary>
    public static bool IsSecretHeader(string name) =>
        name.Equals("access-token", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("client", StringComparison.OrdinalIgnoreCase);

    public static string Header(string name, string? value) => IsSecretHeader(name) ? Hidden : value ?? "";
}
