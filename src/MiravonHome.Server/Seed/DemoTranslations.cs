using System.Text.Json;
using System.Text.Json.Nodes;

namespace MiravonHome.Server.Seed;

/// <summary>The demo clinic's translation files: the application's own keys in its eight locales, general ("gen")
/// and exercise ("exe") texts, one flat JSON object of key → text per locale and kind.</summary>
public static class DemoTranslations
{
    public static readonly string[] Locales = { "it-IT", "en-US", "de-DE", "fr-FR", "zh-CN", "es-ES", "sl-SI", "el-GR" };

    /// <summary>The espeak-ng voice that reads each locale.</summary>
    public static string VoiceOf(string locale) => locale switch
    {
        "en-US" => "en-us",
        "zh-CN" => "cmn",
        _ => locale[..2],
    };

    private static readonly Lazy<JsonObject> table = new(() =>
    {
        using var s = typeof(DemoTranslations).Assembly.GetManifestResourceStream("MiravonHome.Server.translations.json")
                      ?? throw new InvalidOperationException("The translation table is missing from the server");
        return JsonNode.Parse(s)!.AsObject();
    });

    /// <summary>The text of <paramref name="key"/> in <paramref name="locale"/> ("gen" or "exe" table), or null.</summary>
    public static string? Text(string kind, string key, string locale)
    {
        int i = Array.IndexOf(Locales, locale);
        return i >= 0 && table.Value[kind]?[key] is JsonArray texts ? texts[i]?.GetValue<string>() : null;
    }

    public static IEnumerable<string> Keys(string kind) => table.Value[kind]!.AsObject().Select(kv => kv.Key);

    /// <summary>The file of one locale and kind, as the application reads it.</summary>
    public static string File(string kind, string locale)
    {
        var o = new JsonObject();
        foreach (var key in Keys(kind)) o[key] = Text(kind, key, locale);
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}
