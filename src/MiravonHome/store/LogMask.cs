using System.Text;

namespace MiravonHome.Store;

/// <summary>
/// What the server layer writes to the log in place of secrets: a body or answer is cut right after the name of its
/// first secret member (<see cref="SecretJson.IsSecretName"/>, by its decoded name, whatever its value), and secret
/// header values are replaced.
/// </summary>
public static class LogMask
{
    public const string Hidden = "***";
    private const string Cut = "...}";

    /// <summary>The body as it may be logged: up to the end of the first secret member's name and the colon after it,
    /// then "...}"; text that is not JSON is cut in the same way after the first word that marks a secret
    /// ("password", "token", "pwd"); unchanged when it holds no secret.</summary>
    public static string Body(string? body)
    {
        if (string.IsNullOrEmpty(body)) return body ?? "";
        if (!SecretJson.MayHoldSecret(body)) return body;
        var bytes = Encoding.UTF8.GetBytes(body);
        var members = SecretJson.Scan(bytes, out int validUpTo);
        int cut = bytes.Length;
        if (members.Count > 0) cut = AfterColon(bytes, members[0].NameEnd);
        // Past the part that reads as JSON, names can't be told from words: cut at the first word of a secret.
        if (validUpTo < cut)
        {
            int word = FirstWord(bytes, validUpTo);
            if (word >= 0) cut = Math.Min(cut, word);
        }
        if (cut >= bytes.Length) return body;
        return Encoding.UTF8.GetString(bytes, 0, cut) + Cut;
    }

    /// <summary>The position after the colon that follows a member name (or right after the name when there is none).</summary>
    private static int AfterColon(byte[] b, int nameEnd)
    {
        int i = nameEnd;
        while (i < b.Length && b[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i < b.Length && b[i] == (byte)':' ? i + 1 : nameEnd;
    }

    /// <summary>The cut after the first secret word from <paramref name="from"/> on: the end of the word, and when a
    /// closing quote follows close by (a member name), that quote and the one character after it; -1 without one.</summary>
    private static int FirstWord(byte[] bytes, int from)
    {
        var text = Encoding.UTF8.GetString(bytes, from, bytes.Length - from);
        int best = -1, bestLen = 0;
        foreach (var w in SecretJson.Words)
        {
            int i = text.IndexOf(w, StringComparison.OrdinalIgnoreCase);
            if (i >= 0 && (best < 0 || i < best)) { best = i; bestLen = w.Length; }
        }
        if (best < 0) return -1;
        int end = best + bestLen;
        int quote = text.IndexOf('"', end);
        if (quote >= 0 && quote - end < 64 && text.AsSpan(end, quote - end).IndexOfAny(":,{}") < 0) end = Math.Min(text.Length, quote + 2);
        return from + Encoding.UTF8.GetByteCount(text.AsSpan(0, end));
    }

    /// <summary>True for the headers whose values are never logged.</summary>
    public static bool IsSecretHeader(string name) =>
        name.Equals("access-token", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("client", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("authorization", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("proxy-authorization", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("set-cookie", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("cookie", StringComparison.OrdinalIgnoreCase);

    public static string Header(string name, string? value) => IsSecretHeader(name) ? Hidden : value ?? "";

    /// <summary>An address as it may be logged: the values of secret query parameters ("token=…") are replaced.</summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? "";
        int q = url.IndexOf('?');
        if (q < 0) return url;
        var sb = new StringBuilder(url, 0, q + 1, url.Length);
        var parts = url[(q + 1)..].Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0) sb.Append('&');
            var p = parts[i];
            int eq = p.IndexOf('=');
            var name = eq < 0 ? p : p[..eq];
            string decoded;
            try { decoded = Uri.UnescapeDataString(name); } catch (UriFormatException) { decoded = name; }
            if (eq >= 0 && SecretJson.IsSecretName(decoded)) sb.Append(name).Append('=').Append(Hidden);
            else sb.Append(p);
        }
        return sb.ToString();
    }
}
