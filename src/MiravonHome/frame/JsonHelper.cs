using System.Text.Json;

namespace MiravonHome.Frame;

/// <summary>JSON arrays read and written as an object with the single member "Items".</summary>
public static class JsonHelper
{
    public class Wrapper<T>
    {
        public T[] Items = Array.Empty<T>();
    }

    private static readonly JsonSerializerOptions compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>
    /// A text beginning with "[" as the wrapped array's items; any other text as one record. Blanks and line breaks
    /// before the bracket (as some server answers carry) do not turn an array into a record.
    /// </summary>
    public static T[] FromJson<T>(string json)
    {
        if (json.AsSpan().TrimStart().StartsWith("["))
            return JsonSerializer.Deserialize<Wrapper<T>>(FixJson(json), compact)?.Items ?? Array.Empty<T>();
        return new[] { JsonSerializer.Deserialize<T>(json, compact)! };
    }

    public static string FixJson(string value) => "{\"Items\":" + value + "}";

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? pretty : compact);
}
