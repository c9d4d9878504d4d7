/*
 * Checks the cards of the games choice, the time shown on the game page, and the layout of the
 * choice at many window sizes. GamesSceneHost takes a beforeLoad callback for whatever must be
 * settled before the scene is built: the bundle folder, the window size or the language. The tests
 * then step two frames before they find objects by name and judge them.
 */
using GameBundles;
using MiravonHome.Frame;
using MiravonHome.Games;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

/// <summary>The games choice's cards against what the data folder holds.</summary>
public class GameCardTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_whose_bundle_is_missing_says_so_on_its_card_and_cannot_be_started(bool installed)
    {
        using var rig = new GamesSceneHost(beforeLoad: h =>
        {
            var folder = Path.Combine(h.Data, Downloader.BundlesFolder);
            Directory.CreateDirectory(folder);
            // The folder is created in both cases, so the missing game is tested against an empty
            // folder and not an absent one.
            if (installed) LabirinthBundle.WriteTo(folder);
        });
        rig.Host.Rt.Steps(2);
        var card = Helper.Find("GameLabirinth")!.GetComponent<Button>()!;
        Assert.Equal(installed, card.interactable);
        // A notice that does not exist counts as not shown, just like one that is inactive.
        Assert.Equal(!installed, Helper.Find("LabirinthNotInstalled")?.activeInHierarchy == true);
        // The game drawn by the program needs no bundle.
        Assert.True(Helper.Find("GameLumberjack")!.GetComponent<Button>()!.interactable);
        Assert.Null(Helper.Find("LumberjackNotInstalled"));
    }

    [Fact]
    public void A_card_says_what_the_patient_does_and_lights_up_when_pressed_instead_of_greying()
    {
        using var rig = new GamesSceneHost();
        rig.Host.Rt.Steps(2);
        // Compared with the manager's own answer for the key, so the test holds whatever language
        // is current.
        Assert.Equal(MiravonHome.Frame.I18nMgr.instance._("GAME_LUMBERJACK_ACTION"), Helper.Find("LumberjackTool")!.GetComponent<Text>()!.text);
        var tints = Helper.Find("GameLumberjack")!.GetComponent<Button>()!.colors;
        // Pressed stays light (near white, bluish), far from the grey of a card that can't be chosen.
        Assert.True(tints.pressedColor.r > 0.85f && tints.pressedColor.g > 0.85f && tints.pressedColor.b >= tints.pressedColor.r);
        Assert.NotEqual(tints.disabledColor, tints.pressedColor);
    }

    /// <summary>
    /// Part seconds are rounded up, so 52.2 shows 0:53 and 0.4 still shows 0:01; 0:00 appears only
    /// once no time is left. Negative values are held at zero, and 64 splits into 1 minute and 4
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(64f, "1:04")]
    [InlineData(52.2f, "0:53")]
    [InlineData(0.4f, "0:01")]
    [InlineData(0f, "0:00")]
    [InlineData(-3f, "0:00")]
    public void The_game_page_shows_the_time_left_in_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, GamePage.TimeLeft(seconds));
}

public class GamesChoiceSizeTests
{
    /// <summary>
    /// Landscape windows run mostly in the default language, and portrait ones in several others,
    /// whose texts differ in length and script.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, null)]
    [InlineData(1366, 768, null)]
    [InlineData(1920, 1080, null)]
    [InlineData(2560, 1440, null)]
    [InlineData(800, 1000, "it")]
    [InlineData(1080, 1920, "el")]
    [InlineData(800, 1280, "de")]
    [InlineData(800, 1280, "sl")]
    [InlineData(1080, 1920, "zh")]
    [InlineData(1024, 600, "el")]
    public void The_games_choice_keeps_its_texts_whole_and_apart_at_every_window_size(int width, int height, string? language)
    {
        using var rig = new GamesSceneHost(beforeLoad: _ =>
        {
            // Set before the early return, so the size applies to the rows without a language as
            // well.
            UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
            if (language == null) return;
            // The texts have to be installed before the language is chosen; a count of 0 stops the
            // test here, as the layout would otherwise be judged without them.
            Assert.True(PackagedTexts.InstallFromProgram() > 0, "no packaged texts beside the program");
            Helper.Data().language = language;
        });
        rig.Host.Rt.Steps(2);
        var problems = MiravonHome.Tests.Frame.TextFit.Problems();
        // The joined list makes a failure name every text that does not fit.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.TooSmall());
        // Read on screen as in the same window turned to landscape, and nothing past the window's edges.
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.TooSmallOnScreen());
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.OffScreen());
    }
}
