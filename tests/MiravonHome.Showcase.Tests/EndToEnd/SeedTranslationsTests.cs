/*
 * Checks the seeded translation data itself, with no scene or server running. SeedFile parses the
 * JSON that DemoTranslations returns for a kind and locale, and the first two tests look up keys
 * of the "gen" kind in each of DemoTranslations.Locales. The last test goes over the key list
 * instead and rejects a leftover prefix.
 */
using System.Text.Json;
using MiravonHome.Server.Seed;

namespace MiravonHome.Showcase.Tests.EndToEnd;

/// <summary>The clinic server's seeded translation files and the keys the application reads.</summary>
public class SeedTranslationsTests
{
    private static Dictionary<string, string> SeedFile(string kind, string locale) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(DemoTranslations.File(kind, locale))!;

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
        // A key absent from a locale comes back as null instead of throwing, so the assertion
        // below can report it with the key's name.
        var texts = DemoTranslations.Locales.Select(l => SeedFile("gen", l).GetValueOrDefault(key)).ToList();
        // A text equal to its own key counts as missing, just like null or blank.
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
            // The key is built from the enum member's name plus "_ARTICLE", so a new tool type
            // needs such a text in each locale. NONE is left out.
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
