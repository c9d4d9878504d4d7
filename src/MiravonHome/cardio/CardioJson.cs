/*
 * Builds the quoted string in one pass over the characters, treating null as empty, so null yields
 * just the two quotes.
 */
using System.Text;

namespace MiravonHome.Cardio;

/// <summary>Text members of the cardio records: a quoted JSON string, escaped only where the text needs it.</summary>
public static class CardioJson
{
    public static string Text(string? value)
    {
        value ??= "";
        var sb = new StringBuilder(value.Length + 2);
        sb.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }
}
