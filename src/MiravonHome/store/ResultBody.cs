using System.Globalization;
using System.Text;

namespace MiravonHome.Store;

/// <summary>
/// A result body on one line, in the layout the server reads: each member is the quoted key, a colon, one blank and
/// the value, members joined by a comma without blank, in the order they are added. Texts are escaped only where
/// JSON needs it (quote, backslash, control characters); other characters, non-ASCII included, stay as they are.
/// Numbers are written in the invariant culture: floats with at most 7 significant digits, doubles with 15.
/// </summary>
public sealed class ResultBody
{
    private readonly StringBuilder sb = new("{");
    private bool first = true;

    private StringBuilder Key(string key)
    {
        if (!first) sb.Append(',');
        first = false;
        Quoted(sb, key);
        return sb.Append(": ");
    }

    public ResultBody Text(string key, string? value)
    {
        Quoted(Key(key), value ?? "");
        return this;
    }

    public ResultBody Int(string key, long value)
    {
        Key(key).Append(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public ResultBody Float(string key, float value)
    {
        Key(key).Append(F(value));
        return this;
    }

    /// <summary>An integer written inside quotes.</summary>
    public ResultBody QuotedInt(string key, long value) => Text(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A float written inside quotes.</summary>
    public ResultBody QuotedFloat(string key, float value) => Text(key, F(value));

    /// <summary>A double (a time stamp) written inside quotes.</summary>
    public ResultBody QuotedDouble(string key, double value) => Text(key, D(value));

    /// <summary>A sample list as quoted text: each sample rounded (halves to even) and followed by a comma, "[12,15,18,]".</summary>
    public ResultBody Samples(string key, IEnumerable<float> samples) => Text(key, SampleList(samples));

    public override string ToString() => sb.ToString() + "}";

    /// <summary>The body with the badge codes after a line break before its closing brace; the body itself without badges.</summary>
    public static string WithBadges(string body, IReadOnlyCollection<string> badges)
    {
        if (badges.Count == 0) return body;
        var tail = new StringBuilder(",\n\"badges\":[");
        bool firstBadge = true;
        foreach (var b in badges)
        {
            if (!firstBadge) tail.Append(',');
            firstBadge = false;
            Quoted(tail, b);
        }
        tail.Append("]}");
        return body[..^1] + tail;
    }

    public static string SampleList(IEnumerable<float> samples)
    {
        var s = new StringBuilder("[");
        foreach (var v in samples)
            s.Append(((long)Math.Round(v, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture)).Append(',');
        return s.Append(']').ToString();
    }

    public static string F(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    public static string D(double v) => v.ToString("G15", CultureInfo.InvariantCulture);

    internal static void Quoted(StringBuilder to, string text)
    {
        to.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': to.Append("\\\""); break;
                case '\\': to.Append("\\\\"); break;
                case '\n': to.Append("\\n"); break;
                case '\r': to.Append("\\r"); break;
                case '\t': to.Append("\\t"); break;
                case '\b': to.Append("\\b"); break;
                case '\f': to.Append("\\f"); break;
                default:
                    if (c < 0x20) to.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else to.Append(c);
                    break;
            }
        }
        to.Append('"');
    }
}
