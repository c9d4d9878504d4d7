using System.Text.Json;
using MiravonHome.Server.Seed;

namespace MiravonHome.Showcase.Tests.EndToEnd;

/// <summary>The clinic server's seeded translation files against the translation files of the screens (kept with the showcase's scenes) and the keys the application reads.</summary>
public class SeedTranslationsTests
{
    private static Dictionary<string, string> SeedFile(string kind, string locale) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(DemoTranslations.File(kind, locale))!;

    private static IEnumerable<(string kind, string locale, Dictionary<string, string> texts, string file)> AppFiles()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json", SearchOption.AllDirectories)
                     .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "Translations"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            bool exe = name.EndsWith("_exe", StringComparison.Ordinal);
            yield return (exe ? "exe" : "gen", exe ? name[..^4] : name, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!, file);
        }
    }

    [Fact]
    public void Every_key_of_the_applications_translation_files_is_in_every_locale_of_the_seed()
    {
        var files = AppFiles().ToList();
        Assert.True(files.Count >= 10, "the application's translation files were not found");
        foreach (var locale in DemoTranslations.Locales)
            foreach (var kind in new[] { "gen", "exe" })
            {
                var seed = SeedFile(kind, locale);
                foreach (var key in files.Where(f => f.kind == kind).SelectMany(f => f.texts.Keys).Distinct())
                    Assert.False(string.IsNullOrWhiteSpace(seed.GetValueOrDefault(key)), locale + " " + kind + " lacks " + key);
            }
    }

    [Fact]
    public void A_key_only_the_application_has_carries_the_applications_text_and_english_where_its_locale_is_missing()
    {
        // PAIN_TITLE lives in the session screens' files (English, Italian, Chinese, Greek), not in the server's table.
        var en = AppFiles().First(f => f.kind == "gen" && f.locale == "en-US" && f.texts.ContainsKey("PAIN_TITLE"));
        var it = AppFiles().First(f => f.kind == "gen" && f.locale == "it-IT" && f.texts.ContainsKey("PAIN_TITLE"));
        Assert.Equal(it.texts["PAIN_TITLE"], SeedFile("gen", "it-IT")["PAIN_TITLE"]);
        Assert.Equal(en.texts["PAIN_TITLE"], SeedFile("gen", "en-US")["PAIN_TITLE"]);
        Assert.DoesNotContain(AppFiles(), f => f.locale == "sl-SI" && f.texts.ContainsKey("PAIN_TITLE"));
        Assert.Equal(en.texts["PAIN_TITLE"], SeedFile("gen", "sl-SI")["PAIN_TITLE"]);
    }

    [Theory]
    [InlineData("EXERCISE")]
    [InlineData("ADDRESS")]
    [InlineData("GAMES")]
    [InlineData("GLASS")]
    [InlineData("JOYSTICK")]
    [InlineData("PLATE")]
    [InlineData("POINTS")]
    [InlineData("STARS")]
    [InlineData("PAUSE")]
    [InlineData("EMB_MSG_1")]
    [InlineData("EMB_MSG_10")]
    [InlineData("TAKE_POSITION")]
    [InlineData("EX_MSG_TO_HARD_TITLE")]
    [InlineData("SENSOR_LOST_HELP")]
    public void The_keys_the_application_reads_in_code_have_a_text_in_all_eight_locales(string key)
    {
        var texts = DemoTranslations.Locales.Select(l => SeedFile("gen", l).GetValueOrDefault(key)).ToList();
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t) || t == key, key + ": " + t));
        // Translated, not one text copied everywhere.
        Assert.True(texts.Distinct().Count() > 1, key);
    }

    [Fact]
    public void Every_tool_has_the_article_the_exercise_page_names_it_with()
    {
        foreach (var locale in DemoTranslations.Locales)
        {
            var seed = SeedFile("gen", locale);
            foreach (var tool in Enum.GetValues<MiravonHome.Engine.Activity.Tools.Type>().Where(t => t != MiravonHome.Engine.Activity.Tools.Type.NONE))
                Assert.False(string.IsNullOrWhiteSpace(seed.GetValueOrDefault(tool + "_ARTICLE")), locale + " lacks " + tool + "_ARTICLE");
        }
    }

    [Fact]
    public void No_placeholder_text_is_seeded_any_more()
    {
        Assert.DoesNotContain(DemoTranslations.Keys("gen"), k => k.StartsWith("PLACEHOLDER_", StringComparison.Ordinal));
    }
}
