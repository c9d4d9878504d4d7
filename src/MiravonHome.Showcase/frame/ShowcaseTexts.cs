using System.Text.Json;
using System.Text.Json.Nodes;
using MiravonHome.Server.Seed;

namespace MiravonHome.Showcase.Frame;

/// <summary>
/// The texts a development scene shows: the demo clinic's translation files (every text of the product) with the
/// demo-only texts of the showcase's scenes added, from the "Translations" folders under the showcase's assets.
/// </summary>
public static class ShowcaseTexts
{
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The demo-only texts of one locale and kind ("gen" or "exe"): key → text, the scenes' files in name order.</summary>
    public static Dictionary<string, string> DemoOnly(string kind, string locale)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(AssetsFolder)) return texts;
        string name = locale + (kind == "exe" ? "_exe" : "") + ".json";
        foreach (var file in Directory.GetFiles(AssetsFolder, name, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(Path.GetDirectoryName(file)) != "Translations") continue;
            var o = JsonSerializer.Deserialize<Dictionary<string, string>>(System.IO.File.ReadAllText(file)) ?? new();
            foreach (var (key, text) in o) texts.TryAdd(key, text);
        }
        return texts;
    }

    /// <summary>One locale's file: the demo clinic's texts, then the demo-only keys the clinic lacks.</summary>
    public static string File(string kind, string locale)
    {
        var o = JsonNode.Parse(DemoTranslations.File(kind, locale))!.AsObject();
        foreach (var (key, text) in DemoOnly(kind, locale))
            if (!o.ContainsKey(key)) o[key] = text;
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// Writes every locale's two files into <paramref name="folder"/>; without <paramref name="replace"/> a file
    /// already there (downloaded, or the program's packaged texts) keeps every text it has and only gains the keys it lacks.
    /// </summary>
    public static void Write(string folder, bool replace = true)
    {
        Directory.CreateDirectory(folder);
        foreach (var locale in DemoTranslations.Locales)
            foreach (var (kind, suffix) in new[] { ("gen", ""), ("exe", "_exe") })
            {
                var file = Path.Combine(folder, locale + suffix + ".json");
                var texts = File(kind, locale);
                if (!replace && System.IO.File.Exists(file) && Merged(System.IO.File.ReadAllText(file), texts) is { } merged) texts = merged;
                System.IO.File.WriteAllText(file, texts);
            }
    }

    /// <summary>The file's own texts with the keys of <paramref name="extra"/> it lacks; null when it is not a JSON object.</summary>
    private static string? Merged(string existing, string extra)
    {
        JsonObject? own;
        try { own = JsonNode.Parse(existing) as JsonObject; }
        catch (JsonException) { return null; }
        if (own == null) return null;
        foreach (var (key, value) in JsonNode.Parse(extra)!.AsObject())
            if (!own.ContainsKey(key)) own[key] = value?.DeepClone();
        return own.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>
    /// Points the translation manager at a folder of the scene's own in the data folder, holding the showcase's texts,
    /// so that no downloaded translation is touched, and loads the configured language.
    /// </summary>
    public static void Use(string scene)
    {
        var folder = Path.Combine(Application.persistentDataPath, scene, "Translations");
        Write(folder);
        var i18n = I18nMgr.instance;
        i18n._localePath = folder + "/";
        i18n.init(Base.AppTag, Helper.CurrentLocale());
    }
}
