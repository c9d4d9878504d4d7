/*
 * Opens the frame widgets' development screen under different product names, languages and window
 * sizes, then checks that its texts fit and that its widgets are live. Open sets the product name
 * and screen size, and registers a scene builder that creates the configuration object before the
 * real Build runs. TextFit then examines what is shown, while the second test works on the widgets
 * directly. Theme and screen size are static and are put back in Dispose.
 */
using System.Numerics;
using MiravonHome.Frame;
using MiravonHome.Showcase.Frame;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using Application = Platform.Android.Application;

namespace MiravonHome.Showcase.Tests.Frame;

/// <summary>The frame widgets' development screen: whole texts in every size and language, and its widgets live.</summary>
public class FrameWidgetsSceneTests : IDisposable
{
    private readonly FrameHost host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the size from before
    /// FrameHost was created.
    /// </summary>
    private readonly Vector2 oldScreen = UiSystem.HeadlessScreenSize;

    public FrameWidgetsSceneTests() => host = new FrameHost();

    public void Dispose()
    {
        UiSystem.HeadlessScreenSize = oldScreen;
        Theme.ResetForTests();
        host.Dispose();
    }

    private void Open(string product, string language, int width, int height)
    {
        // The product name is set before the theme is reset, so a theme worked out afterwards
        // belongs to this product and not to the previous case.
        Application.Settings.ProductName = product;
        Theme.ResetForTests();
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        // Registers a wrapper under the scene's own name, because this test does not run Bootstrap
        // and must supply the configuration itself.
        host.Rt.Scenes.Register(FrameWidgetsScene.Name, s =>
        {
            var go = new GameObject(Config.ObjectName);
            // Switched off before Config is added, and left off: the object only carries the
            // language that Build and the texts use.
            go.SetActive(false);
            go.AddComponent<Config>().configData.language = language;
            FrameWidgetsScene.Build(s);
        });
        host.Rt.Scenes.LoadSceneNow(FrameWidgetsScene.Name);
        host.Rt.Steps(5, 1 / 60f);
    }

    /// <summary>
    /// Each row is product, language, width and height. Both product names meet landscape and
    /// portrait windows.
    /// </summary>
    public static readonly TheoryData<string, string, int, int> Screens = new()
    {
        { "Zuvo", "en", 1920, 1080 },
        { "Zuvo", "el", 1366, 768 },
        { "NorquelsApp", "zh", 1024, 600 },
        { "NorquelsApp", "de", 2560, 1440 },
        { "Zuvo", "fr", 1920, 1080 },
        { "NorquelsApp", "sl", 1366, 768 },
        { "Zuvo", "el", 1080, 1920 },
        { "NorquelsApp", "it", 800, 1280 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_is_whole_apart_and_translated(string product, string language, int width, int height)
    {
        Open(product, language, width, height);
        // The locale may carry a region after the language, as in "en-US", so only its beginning
        // is compared.
        Assert.StartsWith(language, I18nMgr.instance.currentLocale);
        var problems = TextFit.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // A text that still starts with one of these key prefixes was shown without being
        // translated; collecting them makes a failure list the raw keys.
        var raw = TextFit.Shown().Select(t => t.text).Where(s => s.StartsWith("FRAME_DEMO_") || s.StartsWith("OBJ_") || s.StartsWith("TROPHY_") || s.StartsWith("SUB_OBJ_")).ToList();
        Assert.Empty(raw);
    }

    [Fact]
    public void The_scene_shows_its_widgets_filled_from_sample_records()
    {
        Open("Zuvo", "en", 1920, 1080);
        // Sorted by objId because the search order is not relied on; the expected flags below then
        // match the buttons by position.
        var buttons = GameObject.FindObjectsOfType<ObjButton>().OrderBy(b => b.objId).ToList();
        Assert.Equal(3, buttons.Count);
        Assert.Equal(new[] { true, false, false }, buttons.Select(b => b.active));
        // The second button starts inactive, so its change to active can only come from this
        // click.
        buttons[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.True(buttons[1].active);

        var trophies = GameObject.FindObjectsOfType<Trophy>().ToList();
        // The samples must include a partly filled hexagon, with an angle strictly between 0 and
        // 1, and a completed one at exactly 1.
        Assert.Contains(trophies, t => t.m_Images["hexagon"].material.GetFloat("_Angle") is > 0 and < 1);
        Assert.Contains(trophies, t => t.m_Images["hexagon"].material.GetFloat("_Angle") == 1);
        Assert.Equal(3, GameObject.Find("rows")!.transform.childCount);

        var banner = GameObject.Find("Banner")!.transform;
        // Taken before the animation has time to finish; the banner starts above 0 and moves down
        // from there.
        float start = banner.localPosition.Y;
        host.Rt.Steps(120, 1 / 60f);
        // After 120 steps, or 2 seconds, the banner must rest within half a unit of -16, so
        // between -16.5 and -15.5 passes.
        Assert.Equal(-16, banner.localPosition.Y, 0.5f);
        Assert.True(start > 0);
    }
}
