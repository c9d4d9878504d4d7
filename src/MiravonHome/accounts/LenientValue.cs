/*
 * Read chooses by token type: null gives the default, a string goes through the parse delegate,
 * and other tokens go to the read delegate. The static instances supply these delegates for each
 * supported type. An instance keeps nothing but its delegates, so one can serve many reads.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MiravonHome.Accounts;

/// <summary>
/// Reads a number or flag of a server answer leniently: JSON null is the type's zero value, a number given as a string
/// is read as the number. Anything else is an error of the answer.
/// </summary>
public sealed class LenientValue<T> : JsonConverter<T> where T : struct
{
    /// <summary>
    /// A delegate type of its own, because Func cannot take the reader by ref.
    /// </summary>
    public delegate T Reader(ref Utf8JsonReader reader);

    private readonly Reader read;
    private readonly Func<string, T> parse;
    private readonly Action<Utf8JsonWriter, T> write;

    public LenientValue(Reader read, Func<string, T> parse, Action<Utf8JsonWriter, T> write)
    {
        this.read = read;
        this.parse = parse;
        this.write = write;
    }

    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => default,
        JsonTokenType.String => Parse(reader.GetString() ?? ""),
        _ => read(ref reader),
    };

    private T Parse(string text)
    {
        // Format and overflow failures become JsonException, so callers meet one kind of error:
        // with Int, "12" gives 12, while "1.5" and "3000000000" both fail.
        try { return parse(text); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new JsonException("'" + text + "' is not a " + typeof(T).Name, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => write(writer, value);

    public static readonly LenientValue<int> Int = new((ref Utf8JsonReader r) => r.GetInt32(),
        s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture), (w, v) => w.WriteNumberValue(v));
    public static readonly LenientValue<long> Long = new((ref Utf8JsonReader r) => r.GetInt64(),
        s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture), (w, v) => w.WriteNumberValue(v));
    /// <summary>
    /// The invariant culture reads "1.5" as 1.5 even on a device whose locale writes a decimal
    /// comma.
    /// </summary>
    public static readonly LenientValue<float> Float = new((ref Utf8JsonReader r) => r.GetSingle(),
        s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture), (w, v) => w.WriteNumberValue(v));
    /// <summary>
    /// bool.Parse ignores case, so "True" is accepted, but "1" is an error.
    /// </summary>
    public static readonly LenientValue<bool> Bool = new((ref Utf8JsonReader r) => r.GetBoolean(),
        s => bool.Parse(s), (w, v) => w.WriteBooleanValue(v));
}
