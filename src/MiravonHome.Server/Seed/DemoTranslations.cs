using System.Text.Json;
using System.Text.Json.Nodes;

namespace MiravonHome.Server.Seed;

/// <summary>
/// The demo clinic's translation files, general ("gen") and exercise ("exe") texts, one flat JSON object of key → text
/// per locale and kind. They carry every key of the application's own translation files (built into the server from
/// the application's assets) and the keys of the server's own table (the texts of the main road); the table's text
/// wins where both have one, and a locale the application's files lack takes their English text.
/// </summary>
public static class DemoTranslations
{
    public static readonly string[] Locales = { "it-IT", "en-US", "de-DE", "fr-FR", "zh-CN", "es-ES", "sl-SI", "el-GR" };

    /// <summary>The prefix of the application's translation files among the server's resources.</summary>
    public const string AppTextsPrefix = "MiravonHome.Server.AppTexts/";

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

    /// <summary>The application's texts: kind → locale → key → text, the files taken in the order of their names.</summary>
    private static readonly Lazy<Dictionary<string, Dictionary<string, Dictionary<string, string>>>> appTexts = new(() =>
    {
        var texts = new Dictionary<string, Dictionary<string, Dictionary<string, string>>>(StringComparer.Ordinal)
            { ["gen"] = new(StringComparer.Ordinal), ["exe"] = new(StringComparer.Ordinal) };
        var assembly = typeof(DemoTranslations).Assembly;
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(AppTextsPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var file = Path.GetFileNameWithoutExtension(name.Replace('\\', '/').Split('/')[^1]);
            string kind = file.EndsWith("_exe", StringComparison.Ordinal) ? "exe" : "gen";
            string locale = kind == "exe" ? file[..^4] : file;
            if (!Locales.Contains(locale)) continue;
            using var s = assembly.GetManifestResourceStream(name)!;
            if (JsonNode.Parse(s) is not JsonObject o) continue;
            if (!texts[kind].TryGetValue(locale, out var byKey)) texts[kind][locale] = byKey = new(StringComparer.Ordinal);
            foreach (var (key, value) in o)
                if (value is JsonValue v && v.TryGetValue<string>(out var text) && !byKey.ContainsKey(key)) byKey[key] = text;
        }
        return texts;
    });

    private static string? AppText(string kind, string key, string locale) =>
        appTexts.Value[kind].TryGetValue(locale, out var byKey) && byKey.TryGetValue(key, out var text) ? text : null;

    /// <summary>The text of <paramref name="key"/> in <paramref name="locale"/> ("gen" or "exe" kind), or null.</summary>
    public static string? Text(string kind, string key, string locale)
    {
        int i = Array.IndexOf(Locales, locale);
        if (i < 0) return null;
        if (table.Value[kind]?[key] is JsonArray texts && texts[i]?.GetValue<string>() is { } own) return own;
        return AppText(kind, key, locale) ?? AppText(kind, key, "en-US");
    }

    public static IEnumerable<string> Keys(string kind) =>
        table.Value[kind]!.AsObject().Select(kv => kv.Key)
            .Concat(appTexts.Value[kind].Values.SelectMany(byKey => byKey.Keys))
            .Distinct(StringComparer.Ordinal);

    /// <summary>The file of one locale and kind, as the application reads it.</summary>
    public static string File(string kind, string locale)
    {
        var o = new JsonObject();
        foreach (var key in Keys(kind)) o[key] = Text(kind, key, locale);
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}
