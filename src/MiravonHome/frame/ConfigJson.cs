using System.Reflection;
using System.Text.Json;

namespace MiravonHome.Frame;

/// <summary>
/// The JSON form of <see cref="ConfigData"/>: one compact object whose members follow the record's field order;
/// numbers are written in the invariant form; an absent text is written as an empty string.
/// </summary>
internal static class ConfigJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly FieldInfo[] fields =
        typeof(ConfigData).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>A text member given as null reads as the empty text, as an absent one would be written.</summary>
    internal static void EmptyAbsentTexts(ConfigData data)
    {
        foreach (var f in fields)
            if (f.FieldType == typeof(string) && f.GetValue(data) == null) f.SetValue(data, "");
    }

    /// <summary>Refuses a record with a number that is not finite (a file value of 1e999 reads as infinity).</summary>
    internal static void RequireFinite(ConfigData data)
    {
        foreach (var f in fields)
        {
            var v = f.GetValue(data);
            bool finite = v switch { float s => float.IsFinite(s), double d => double.IsFinite(d), _ => true };
            if (!finite) throw new JsonException("the value of " + f.Name + " is not a finite number");
        }
    }

    internal static string Write(ConfigData data)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var f in fields)
            {
                var v = f.GetValue(data);
                switch (v)
                {
                    case bool b: w.WriteBoolean(f.Name, b); break;
                    case int i: w.WriteNumber(f.Name, i); break;
                    case float s: w.WriteNumber(f.Name, s); break;
                    case double d: w.WriteNumber(f.Name, d); break;
                    case string t: w.WriteString(f.Name, t); break;
                    case null when f.FieldType == typeof(string): w.WriteString(f.Name, ""); break;
                    default: throw new NotSupportedException("configuration field " + f.Name);
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
