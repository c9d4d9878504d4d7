/*
 * Compares the translation keys found in the source code with the texts of each locale and fails
 * with a list of the gaps. KeysUsed reads a project's C# files with two patterns, Missing crosses
 * the keys with the locales, and the tests join the resulting lines into one message. The texts
 * sit in two lazily built tables shared by the tests, seed for the clinic's and demoOnly for the
 * showcase's. Sources are read from disk, so the tests must run from a folder inside the
 * repository.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using MiravonHome.Server.Seed;
using MiravonHome.Showcase.Frame;

namespace MiravonHome.Showcase.Tests.Texts;

/// <summary>
/// Every key the programs can show has a text in all eight languages: the product's keys in the clinic's texts (which
/// the product downloads and the demo clinic serves), the development scenes' keys there or in their own files.
/// </summary>
public partial class TextKeyCoverageTests
{
    private static readonly string[] Kinds = { "gen", "exe" };

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries to the nearest one holding the solution
        // file; Parent is null at the root of the drive, which ends the loop and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MiravonHome.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no MiravonHome.slnx above " + AppContext.BaseDirectory);
    }

    private static readonly Lazy<Dictionary<string, Dictionary<string, string?>>> seed = new(() =>
    {
        // locale → key → text, both kinds together (the translation manager looks a key up in both files).
        var all = new Dictionary<string, Dictionary<string, string?>>();
        foreach (var locale in DemoTranslations.Locales)
        {
            // Blank texts are left out, so a key with an empty translation counts as missing.
            // Where both kinds have a key, the "exe" text replaces the "gen" one, as Kinds lists
            // it later.
            var texts = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var kind in Kinds)
                foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string?>>(DemoTranslations.File(kind, locale))!)
                    if (!string.IsNullOrWhiteSpace(v)) texts[k] = v;
            all[locale] = texts;
        }
        return all;
    });

    /// <summary>
    /// Blank texts are dropped here too, but a key in both kinds keeps its first text, the "gen"
    /// one; without the grouping such a key would make ToDictionary throw.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> demoOnly = new(() =>
        DemoTranslations.Locales.ToDictionary(l => l, l =>
            Kinds.SelectMany(k => ShowcaseTexts.DemoOnly(k, l)).Where(kv => !string.IsNullOrWhiteSpace(kv.Value))
                .GroupBy(kv => kv.Key).ToDictionary(g => g.Key, g => g.First().Value, StringComparer.Ordinal)));

    /// <summary>
    /// Takes a literal only where it is the whole argument or value: _("PAUSE") gives PAUSE, while
    /// _("DEMO_" + x) gives nothing, because the name may not end in an underscore and a comma,
    /// bracket or semicolon must follow the quote.
    /// </summary>
    [GeneratedRegex(@"(?:\b_\(\s*|\bTr\(\s*|Translation\.Attach\([^,()]+,\s*|(?:UiText|ScreenKit)\.Label\([^,()]+,\s*""[^""]*"",\s*|\bkey:\s*|\bunitKey:\s*|\.code\s*=\s*)""([A-Z][A-Z0-9]*(?:_[A-Z0-9]+)*)""\s*[,);]")]
    private static partial Regex TranslatedCall();

    /// <summary>
    /// Needs at least one underscore, so "START_BUTTON" matches and "OK" does not. Constants that
    /// are no text keys match as well, which is why KeysUsed filters these finds.
    /// </summary>
    [GeneratedRegex(@"""([A-Z][A-Z0-9]*(?:_[A-Z0-9]+)+)""")]
    private static partial Regex KeyLikeLiteral();

    /// <summary>The source files of a program: file → text.</summary>
    private static IEnumerable<(string file, string text)> Sources(string project) =>
        Directory.GetFiles(Path.Combine(RepoRoot(), "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Select(f => (Path.GetRelativePath(RepoRoot(), f), File.ReadAllText(f)));

    /// <summary>
    /// The keys a program's code shows: those given to the translation calls and labels, and every key-like literal
    /// that some language's texts have (a key that one file has is a text the program shows).
    /// </summary>
    private static Dictionary<string, string> KeysUsed(string project, Func<string, bool> known)
    {
        // Key to the first file it was found in, which the failure message names.
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, text) in Sources(project))
        {
            // Taken without asking known, so a misspelt key that no language has is still
            // reported.
            foreach (Match m in TranslatedCall().Matches(text)) keys.TryAdd(m.Groups[1].Value, file);
            // Outside a translation call a literal counts only if known accepts it; otherwise any
            // upper-case constant would be reported as a missing text.
            foreach (Match m in KeyLikeLiteral().Matches(text))
                if (known(m.Groups[1].Value)) keys.TryAdd(m.Groups[1].Value, file);
        }
        return keys;
    }

    /// <summary>
    /// One language is enough: a key with only an Italian text is accepted here, and Missing then
    /// reports it for the other locales.
    /// </summary>
    private static bool InAnyLanguage(string key, bool withDemo) =>
        seed.Value.Values.Any(t => t.ContainsKey(key)) || (withDemo && demoOnly.Value.Values.Any(t => t.ContainsKey(key)));

    /// <summary>
    /// Gives one line per key and locale without a text, so a key lacking two languages appears
    /// twice.
    /// </summary>
    private static List<string> Missing(IEnumerable<KeyValuePair<string, string>> keys, bool withDemo) =>
        (from kv in keys
         from locale in DemoTranslations.Locales
         where !seed.Value[locale].ContainsKey(kv.Key) && !(withDemo && demoOnly.Value[locale].ContainsKey(kv.Key))
         select kv.Key + " has no " + locale + " text (used in " + kv.Value + ")").ToList();

    [Fact]
    public void Every_key_the_products_code_shows_is_in_the_clinics_texts_in_all_eight_languages()
    {
        var keys = KeysUsed("MiravonHome", k => InAnyLanguage(k, withDemo: false));
        // A scan that found nothing would also find no gaps and pass; this floor makes it fail
        // instead.
        Assert.True(keys.Count > 150, "found only " + keys.Count + " keys in the product's code");
        var missing = Missing(keys, withDemo: false);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_key_the_development_scenes_show_is_in_the_clinics_texts_or_their_own_in_all_eight_languages()
    {
        var keys = KeysUsed("MiravonHome.Showcase", k => InAnyLanguage(k, withDemo: true));
        var missing = Missing(keys, withDemo: true);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_badge_has_its_title_and_description_in_all_eight_languages()
    {
        // Built from the badge codes, not from a scan: each code yields a _TITLE and a _DESC key,
        // and ToDictionary throws if a code occurs twice.
        var keys = MiravonHome.Results.BadgeArt.Codes.SelectMany(c => new[] { c + "_TITLE", c + "_DESC" })
            .ToDictionary(k => k, _ => "the badges");
        var missing = Missing(keys, withDemo: false);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_key_of_any_language_is_in_all_eight_of_the_same_texts()
    {
        // Starts from the texts instead of the code, so it also finds gaps in keys that no source
        // file mentions.
        var problems = new List<string>();
        foreach (var key in seed.Value.Values.SelectMany(t => t.Keys).Distinct())
            foreach (var locale in DemoTranslations.Locales.Where(l => !seed.Value[l].ContainsKey(key)))
                problems.Add("the clinic's texts: " + key + " has no " + locale + " text");
        // A showcase key may get its text for a locale from either table, so only a locale absent
        // from both is a problem.
        foreach (var key in demoOnly.Value.Values.SelectMany(t => t.Keys).Distinct())
            foreach (var locale in DemoTranslations.Locales.Where(l => !demoOnly.Value[l].ContainsKey(key) && !seed.Value[l].ContainsKey(key)))
                problems.Add("the showcase's texts: " + key + " has no " + locale + " text");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_clinics_texts_take_nothing_from_the_development_scenes()
    {
        // The server and the product depend on no showcase file: a demo-only key is not in the clinic's texts.
        var clinic = DemoTranslations.Keys("gen").Concat(DemoTranslations.Keys("exe")).ToHashSet();
        // These two keys prove that the set was filled; on an empty set the exclusions below would
        // pass without testing anything.
        Assert.Contains("PAIN_TITLE", clinic);
        Assert.Contains("COMAND_STOP", clinic);
        Assert.DoesNotContain("MEDIA_DEMO_TITLE", clinic);
        Assert.DoesNotContain("DEMO_TITLE", clinic);
        // Looks at the assembly's embedded resources too, since a showcase file could be packed
        // there without its keys appearing in the set.
        Assert.DoesNotContain(typeof(DemoTranslations).Assembly.GetManifestResourceNames(), n => n.StartsWith(DemoTranslations.AppTextsPrefix, StringComparison.Ordinal));
    }
}
