using System.Text;
using System.Text.Json;

namespace MiravonHome.Store;

/// <summary>
/// Finds the members of a JSON text whose values are secrets, by their decoded names (so "pass\u0077ord" is a
/// password too) and whatever the value's type. A string member whose value is itself JSON holding a secret counts
/// as secret as a whole. Offsets are in the text's UTF-8 bytes.
/// </summary>
public static class SecretJson
{
    /// <summary>One secret member: its name's first byte, the end of its name (after the closing quote), and its
    /// value's first byte and end.</summary>
    public readonly record struct Member(int NameStart, int NameEnd, int ValueStart, int ValueEnd, bool IsString);

    /// <summary>Words that mark secrets when they are met in text that is not JSON.</summary>
    internal static readonly string[] Words = { "password", "token", "pwd" };

    /// <summary>True for a member name whose value is never shown or stored in the clear: any name holding "password"
    /// or "token" (any case; "access_token", "firebase_token"), and "pwd" and "client".</summary>
    public static bool IsSecretName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        return name.Contains("password", StringComparison.OrdinalIgnoreCase)
            || name.Contains("token", StringComparison.OrdinalIgnoreCase)
            || name.Equals("pwd", StringComparison.OrdinalIgnoreCase)
            || name.Equals("client", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The words of <see cref="Words"/> and "client".</summary>
    private static readonly string[] marks = { "password", "token", "pwd", "client" };

    /// <summary>True when the text may hold a secret at all (a cheap test before a scan).</summary>
    public static bool MayHoldSecret(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var span = text.AsSpan();
        // A \u escape can spell any word in a name (the other escapes give no letters): only a text without one can be
        // waved through on its words.
        if (span.IndexOf("\\u", StringComparison.Ordinal) >= 0) return true;
        // One search per word: these are precompiled with the runtime and fast from the first call, where a search
        // for all of them at once is compiled at run time and costs many times more until the compiler has optimised
        // it (the first batches after a start: the upload queue's drain).
        foreach (var word in marks)
            if (span.IndexOf(word, StringComparison.OrdinalIgnoreCase) >= 0) return true;
        return false;
    }

    /// <summary>
    /// The secret members of <paramref name="utf8"/> in document order. <paramref name="validUpTo"/> is the length of
    /// the text when it is JSON throughout, else the offset where it stops being JSON (0 for text that is not JSON).
    /// </summary>
    public static List<Member> Scan(byte[] utf8, out int validUpTo)
    {
        var found = new List<Member>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = 256,
        });
        validUpTo = 0;
        try
        {
            while (reader.Read())
            {
                validUpTo = (int)reader.BytesConsumed;
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                int nameStart = (int)reader.TokenStartIndex;
                // The reader has taken the colon too: the name ends at its closing quote.
                int nameEnd = nameStart + reader.ValueSpan.Length + 2;
                bool secret = IsSecretName(reader.GetString());
                if (!reader.Read()) break;
                int valueStart = (int)reader.TokenStartIndex;
                bool isString = reader.TokenType == JsonTokenType.String;
                if (secret)
                {
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                    found.Add(new Member(nameStart, nameEnd, valueStart, (int)reader.BytesConsumed, isString));
                }
                else if (isString && NestedSecret(reader.GetString()))
                    found.Add(new Member(nameStart, nameEnd, valueStart, (int)reader.BytesConsumed, true));
                validUpTo = (int)reader.BytesConsumed;
            }
            if (reader.BytesConsumed >= utf8.Length || utf8.AsSpan((int)reader.BytesConsumed).Trim(" \t\r\n"u8).IsEmpty)
                validUpTo = utf8.Length;
        }
        catch (JsonException)
        {
            // The text stops being JSON here; what came before was read.
        }
        return found;
    }

    /// <summary>True for a string that is itself JSON holding a secret member.</summary>
    private static bool NestedSecret(string? value)
    {
        if (value == null || value.Length < 2) return false;
        var t = value.AsSpan().TrimStart();
        if (t.Length == 0 || (t[0] != '{' && t[0] != '[')) return false;
        if (!MayHoldSecret(value)) return false;
        return Scan(Encoding.UTF8.GetBytes(value), out _).Count > 0;
    }
}
