/*
 * Shows each call screen at five window sizes in eight languages and lets TextFit look for texts
 * that are cut, overlap or are too small. The wording is read from the server's seed translations
 * and written straight into the Text components, so no server or sign-in is needed. For each pair
 * of language and screen the loop hides everything, shows one screen, sets its texts, steps the
 * layout and measures. The window size is a static setting, which Dispose puts back to 1920 by
 * 1080 for the tests that follow.
 */
using System.Text.Json;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Tests.Accounts;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Contact;

/// <summary>The call's texts stay whole and apart in every language at every window size.</summary>
public sealed class CallScreensFitTests : IDisposable
{
    private readonly AccountsFixture f = new();

    public CallScreensFitTests()
    {
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
    }

    public void Dispose()
    {
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(1920, 1080);
        f.Dispose();
    }

    /// <summary>
    /// Maps a translation code to its texts, where the position in the array is the language number
    /// used by the test's loop.
    /// </summary>
    private static readonly Dictionary<string, string[]> Seed = LoadSeed();

    /// <summary>
    /// Walks up from the test's output folder until a parent holds the seed file, so it works from
    /// any build folder inside the source tree. At the root the parent is null, the loop stops and
    /// Path.Combine throws.
    /// </summary>
    private static Dictionary<string, string[]> LoadSeed()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "src", "MiravonHome.Server", "Seed", "translations.json"))) dir = Path.GetDirectoryName(dir);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir!, "src", "MiravonHome.Server", "Seed", "translations.json")));
        return doc.RootElement.GetProperty("gen").EnumerateObject().Where(p => p.Name.StartsWith("VIDEOCALL_"))
            .ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(v => v.GetString()!).ToArray());
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void Every_call_screen_fits_in_every_language(int width, int height)
    {
        // Set before the scene loads, so the canvases are built for this size.
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        JoinCallButton button = null!;
        VideoCallHandler panel = null!;
        f.Load("Patient", () =>
        {
            button = JoinCallButtonBuilder.Build(UiFactory.Canvas().gameObject);
            panel = VideoCallPanelBuilder.Ensure();
        });
        // Guards the coverage: a renamed or dropped key would leave its text untranslated and
        // unchecked without any failure. Change the number together with the seed.
        Assert.Equal(9, Seed.Count);
        var screens = new (string what, Action show)[]
        {
            ("incoming call", () => button.gameObject.SetActive(true)),
            ("waiting, recording", () => { panel.gameObject.SetActive(true); panel.recording!.SetActive(true); }),
            ("disconnected", () => { panel.gameObject.SetActive(true); panel.fisioDisconnected!.SetActive(true); }),
            ("pop-up", () => Helper.Find("VideoCallEndedPopUp")!.SetActive(true)),
            ("banner", () => Helper.Find("VideoCallEndedBannerCard")!.SetActive(true)),
        };
        for (int language = 0; language < 8; language++)
        {
            foreach (var (what, show) in screens)
            {
                // Starts each round from nothing shown, since text left over from the previous
                // screen would be measured with this one.
                foreach (var name in new[] { "VideoCallEndedPopUp", "VideoCallEndedBannerCard", "VideoCallEndedBanner", "VideoCallEndedBannerMot" })
                    Helper.Find(name)!.SetActive(false);
                button.gameObject.SetActive(false);
                panel.gameObject.SetActive(false);
                panel.fisioDisconnected!.SetActive(false);
                panel.recording!.SetActive(false);
                show();
                // Texts are written after the screen is shown and before the two steps, so the
                // layout measured is that of the seed's wording. Texts without a VIDEOCALL_ code
                // keep what they have.
                foreach (var t in GameObject.FindObjectsOfType<Text>())
                    if (t.gameObject.GetComponent<Translation>() is { } tr && Seed.TryGetValue(tr.code, out var texts)) t.text = texts[language];
                f.Rt.Steps(2);
                // A screen that failed to appear would have no fit problems and pass, so some text
                // must be visible first.
                Assert.True(TextFit.Shown().Count > 0, what + " in language " + language + " shows no text");
                Assert.True(TextFit.Problems().Count == 0, what + " in language " + language + ": " + string.Join("; ", TextFit.Problems()));
                Assert.True(TextFit.TooSmall().Count == 0, what + " in language " + language + ": " + string.Join("; ", TextFit.TooSmall()));
            }
        }
    }
}
