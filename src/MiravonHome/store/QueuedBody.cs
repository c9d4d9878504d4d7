using System.Text;
using System.Text.Json;

namespace MiravonHome.Store;

/// <summary>
/// The form in which a body rests in "requests": the value of every secret member (<see cref="SecretJson.IsSecretName"/>:
/// passwords, tokens, "pwd", "client", by decoded name and of any type) is kept only in the protected form of
/// remembered passwords, and the exact text is given back when the row is sent. The rest of the body is kept byte
/// for byte. A value that can't be protected, or read back, is never replaced by anything else: the operation fails
/// with <see cref="PasswordProtectionException"/>.
/// </summary>
public static class QueuedBody
{
    /// <summary>Marks a protected string: the inside of its quotes is restored.</summary>
    private const char StringMark = '~';
    /// <summary>Marks a protected value that was not a string (a number, an object…): the whole token is restored.</summary>
    private const char TokenMark = '#';

    /// <summary>The body as stored: each secret value replaced by its protected form.</summary>
    /// <exception cref="PasswordProtectionException">The key store can't protect it; nothing is to be stored.</exception>
    public static string Protect(string? json) => Rewrite(json, (name, raw, isString) => isString
        ? (StringMark + Helper.Obfuscate(raw), false)
        : ("\"" + TokenMark + Helper.Obfuscate(raw) + "\"", true));

    /// <summary>The body as sent: the inverse of <see cref="Protect"/>. A value that is not in the protected form
    /// (a row queued before its member was protected) is sent as stored.</summary>
    /// <exception cref="PasswordProtectionException">A protected value's key is not available.</exception>
    public static string Unprotect(string? json) => Rewrite(json, (name, stored, isString) =>
    {
        if (!isString || stored.Length == 0) return null;
        if (stored[0] == TokenMark) return (Restore(stored[1..]), true);
        if (stored[0] == StringMark) return (Restore(stored[1..]), false);
        // Rows of earlier releases protected password members without a mark; anything else there is as it was sent.
        if (!name.Contains("password", StringComparison.OrdinalIgnoreCase)) return null;
        return Helper.Unprotect(stored) is { } plain ? (plain, false) : null;
    });

    private static string Restore(string text) =>
        Helper.Unprotect(text) ?? throw new PasswordProtectionException("a queued secret is damaged (it is not in the protected form)");

    /// <summary>True when the stored body is, once restored, <paramref name="json"/>; false too when it can't be
    /// restored (so that a damaged key store never makes two requests look alike).</summary>
    public static bool Matches(string? stored, string json)
    {
        try { return Unprotect(stored) == json; }
        catch (PasswordProtectionException) { return false; }
    }

    /// <summary>True when the body holds a secret member.</summary>
    public static bool HasPassword(string? json) =>
        json != null && SecretJson.MayHoldSecret(json) && SecretJson.Scan(Encoding.UTF8.GetBytes(json), out _).Count > 0;

    /// <summary>
    /// Hands every secret value to <paramref name="map"/> with the member's decoded name: for a string its raw text
    /// between the quotes (escapes included, so that restoring gives back the very same body), for any other value
    /// its whole token. The answer replaces the inside of the quotes, or the whole token when it says so; null
    /// leaves the value as it is.
    /// </summary>
    private static string Rewrite(string? json, Func<string, string, bool, (string text, bool whole)?> map)
    {
        if (string.IsNullOrEmpty(json) || !SecretJson.MayHoldSecret(json)) return json ?? "";
        var bytes = Encoding.UTF8.GetBytes(json);
        var members = SecretJson.Scan(bytes, out _);
        if (members.Count == 0) return json;
        var sb = new StringBuilder();
        int at = 0;
        foreach (var m in members)
        {
            int start = m.IsString ? m.ValueStart + 1 : m.ValueStart;
            int end = m.IsString ? m.ValueEnd - 1 : m.ValueEnd;
            var name = JsonSerializer.Deserialize<string>(bytes.AsSpan(m.NameStart, m.NameEnd - m.NameStart)) ?? "";
            var result = map(name, Encoding.UTF8.GetString(bytes, start, end - start), m.IsString);
            if (result is not { } r) continue;
            if (r.whole) { start = m.ValueStart; end = m.ValueEnd; }
            sb.Append(Encoding.UTF8.GetString(bytes, at, start - at)).Append(r.text);
            at = end;
        }
        sb.Append(Encoding.UTF8.GetString(bytes, at, bytes.Length - at));
        return sb.ToString();
    }
}
