using System.Text.Json;
using System.Text.RegularExpressions;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Ui;
using Platform.Scenes;
using MiravonHome.Frame;
using MiravonHome.Showcase.Frame.ScreensDemo;
using MiravonHome.Showcase.Sensors.SensorDemo;
using MiravonHome.Showcase.ExerciseScreens.Widgets;

namespace MiravonHome.Showcase.Tests.Texts;

/// <summary>
/// Every scene of the build (the product's and the development scenes, and the pages and panels their options open),
/// in each of the eight languages on a fresh data folder: no drawn text is a raw key, none asked a key no text has, and
/// none is English where the language has its own text.
/// </summary>
public abstract partial class DrawnTextLanguageTests : IDisposable
{
    private readonly FrameHost host = new();
    private readonly string locale;

    protected DrawnTextLanguageTests(string locale)
    {
        this.locale = locale;
        DB.ResetForTests();
        Platform.Video.VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        Platform.Video.VideoPlayer.ReusesDecodedClips = true;
    }

    public void Dispose()
    {
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }

    /// <summary>Texts that are the same in every language: names, brands, units and symbols.</summary>
    private static readonly HashSet<string> SameEverywhere = new(StringComparer.OrdinalIgnoreCase)
    {
        "Zuvo", "NorquelsApp", "Marco Rossi", "Xsens DOT", "Polar H10", "O2Ring", "SpO2", "SpO2 %", "BPM", "bpm", "%", "OK",
        "Lumberjack", "Labirinth", "Cart", "DEMO42", "Bluetooth", "Wi-Fi", "Email", "E-mail", "Tutorial", "Video", "Fitball", "Step",
    };

    private static readonly Lazy<(Dictionary<string, Dictionary<string, string>> byLocale, HashSet<string> keys)> texts = new(() =>
    {
        var byLocale = new Dictionary<string, Dictionary<string, string>>();
        foreach (var locale in DemoTranslations.Locales)
        {
            var all = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var kind in new[] { "gen", "exe" })
                foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string?>>(MiravonHome.Showcase.Frame.ShowcaseTexts.File(kind, locale))!)
                    if (!string.IsNullOrEmpty(v)) all[k] = v.Replace("\\n", "\n");
            byLocale[locale] = all;
        }
        return (byLocale, byLocale.Values.SelectMany(d => d.Keys).ToHashSet(StringComparer.Ordinal));
    });

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex(@"^[\d\s\p{P}\p{S}]*$")]
    private static partial Regex NoWords();

    public static IEnumerable<object[]> Cases()
    {
        // Every scene of the build, and every page, screen and panel the development scenes' options open.
        var registry = new SceneRegistry();
        ShowcaseScenes.Register(registry);
        var scenes = registry.Names.Order(StringComparer.Ordinal).Select(n => (scene: n, args: "")).ToList();
        void Each(string scene, string option, IEnumerable<string> values) => scenes.AddRange(values.Skip(1).Select(v => (scene, option + " " + v)));
        Each(ResultsDemoScene.Name, "--page", ResultsDemoScene.Pages);
        Each(CardioScreensScene.Name, "--screen", CardioScreensScene.Screens);
        Each(OximetryPanelsDemoScene.Name, "--panel", OximetryPanelsDemoScene.Panels);
        Each(SessionScreensScene.Name, "--screen", SessionScreensScene.Screens);
        Each(BiofeedbackDemoScene.Name, "--page", BiofeedbackDemoScene.Pages);
        scenes.Add((ScreensDemoScene.Name, "--modal"));
        scenes.Add((MediaDemoScene.Name, "--tutorial"));
        scenes.Add((SensorDemoScene.Name, "--overlay"));
        foreach (var (scene, args) in scenes) yield return new object[] { scene, args };
    }

    /// <summary>The first half of the cases, in their order: the cases of a language run as two classes, side by side.</summary>
    public static IEnumerable<object[]> FirstHalf() => Cases().Take(Cases().Count() / 2);

    /// <summary>The cases <see cref="FirstHalf"/> leaves, in their order.</summary>
    public static IEnumerable<object[]> SecondHalf() => Cases().Skip(Cases().Count() / 2);

    protected void Check(string scene, string args)
    {
        var options = ShowcaseOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (ShowcaseCatalog.Check(scene, options).Count > 0) return; // an option this build's scene does not have
        Directory.CreateDirectory(host.Media);
        MadeDemoMedia.CopyInto(host.Data);
        File.WriteAllText(host.ConfigFile, "{\"language\":\"" + locale[..2] + "\"}");
        Bootstrap.Run();
        PackagedTexts.InstallFromProgram();
        ShowcaseScenes.Register(host.Rt.Scenes, options);
        Assert.True(host.Rt.Scenes.IsRegistered(scene), scene + " is not a scene of the build");
        host.Rt.Scenes.LoadSceneNow(scene);
        host.Rt.Steps(20);

        var (byLocale, keys) = texts.Value;
        var own = byLocale[locale];
        var english = byLocale["en-US"];
        var englishTexts = english.Where(kv => !own.TryGetValue(kv.Key, out var t) || !Same(t, kv.Value))
            .Select(kv => Norm(kv.Value)).Where(t => t.Length > 0).ToHashSet();
        var ownTexts = own.Values.Select(Norm).ToHashSet();
        // The oximetry panels draw only texts of the language: a line no text of the language has is a fixed text.
        bool strict = scene == OximetryPanelsDemoScene.Name;
        var ownLines = own.Values.SelectMany(v => Tag().Replace(v, "").Split('\n')).Select(Norm).ToHashSet();

        var problems = new List<string>();
        lock (host.Logs)
            foreach (var l in host.Logs.Where(l => l.text.StartsWith("Missing translation for:", StringComparison.Ordinal)))
                problems.Add("asked a key no text has: " + l.text["Missing translation for:".Length..]);
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            if (!text.gameObject.activeInHierarchy) continue;
            foreach (var line in Tag().Replace(text.text ?? "", "").Split('\n'))
            {
                var shown = line.Trim();
                if (shown.Length < 2 || NoWords().IsMatch(shown) || SameEverywhere.Contains(shown)) continue;
                string where = text.gameObject.name + ": \"" + shown + "\"";
                if (keys.Contains(shown) && !ownTexts.Contains(Norm(shown))) problems.Add("raw key " + where);
                else if (locale != "en-US" && englishTexts.Contains(Norm(shown)) && !ownTexts.Contains(Norm(shown)))
                    problems.Add("English " + where);
                else if (strict && !ownLines.Contains(Norm(shown)) && !IsMeasure(shown))
                    problems.Add("not a text of the language " + where);
            }
        }
        Assert.True(problems.Count == 0, scene + " " + args + " in " + locale + ":\n" + string.Join("\n", problems.Distinct()));
    }

    [GeneratedRegex(@"[\d\s\p{P}]+")]
    private static partial Regex Figures();

    /// <summary>A reading with its unit ("72 BPM", "12 min"): figures and a unit the same in every language.</summary>
    private static bool IsMeasure(string shown)
    {
        var unit = Figures().Replace(shown, " ").Trim();
        return shown != unit && (unit.Length == 0 || unit == "min" || SameEverywhere.Contains(unit));
    }

    private static string Norm(string s) => TextCase.Upper(Tag().Replace(s, "").Trim());
    private static bool Same(string a, string b) => Norm(a) == Norm(b);
}

/// <summary>The first half of the cases of a language.</summary>
public abstract class DrawnTextFirstHalf(string locale) : DrawnTextLanguageTests(locale)
{
    [Theory]
    [MemberData(nameof(FirstHalf))]
    public void No_drawn_text_is_a_raw_key_or_english_where_the_language_has_its_own(string scene, string args) => Check(scene, args);
}

/// <summary>The second half of the cases of a language.</summary>
public abstract class DrawnTextSecondHalf(string locale) : DrawnTextLanguageTests(locale)
{
    [Theory]
    [MemberData(nameof(SecondHalf))]
    public void No_drawn_text_is_a_raw_key_or_english_where_the_language_has_its_own(string scene, string args) => Check(scene, args);
}

// Two classes a language, so that the languages, and the halves of each, run side by side.
public sealed class DrawnTextItalianTests() : DrawnTextFirstHalf("it-IT");
public sealed class DrawnTextItalianMoreTests() : DrawnTextSecondHalf("it-IT");
public sealed class DrawnTextEnglishTests() : DrawnTextFirstHalf("en-US");
public sealed class DrawnTextEnglishMoreTests() : DrawnTextSecondHalf("en-US");
public sealed class DrawnTextGermanTests() : DrawnTextFirstHalf("de-DE");
public sealed class DrawnTextGermanMoreTests() : DrawnTextSecondHalf("de-DE");
public sealed class DrawnTextFrenchTests() : DrawnTextFirstHalf("fr-FR");
public sealed class DrawnTextFrenchMoreTests() : DrawnTextSecondHalf("fr-FR");
public sealed class DrawnTextChineseTests() : DrawnTextFirstHalf("zh-CN");
public sealed class DrawnTextChineseMoreTests() : DrawnTextSecondHalf("zh-CN");
public sealed class DrawnTextSpanishTests() : DrawnTextFirstHalf("es-ES");
public sealed class DrawnTextSpanishMoreTests() : DrawnTextSecondHalf("es-ES");
public sealed class DrawnTextSlovenianTests() : DrawnTextFirstHalf("sl-SI");
public sealed class DrawnTextSlovenianMoreTests() : DrawnTextSecondHalf("sl-SI");
public sealed class DrawnTextGreekTests() : DrawnTextFirstHalf("el-GR");
public sealed class DrawnTextGreekMoreTests() : DrawnTextSecondHalf("el-GR");
