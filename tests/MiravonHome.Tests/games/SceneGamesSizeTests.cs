/*
 * Opens the Drawbridge and Flowers games at several window sizes and languages and measures their
 * texts with TextFit, whose lists of problems and of too small texts must be empty. Each test
 * first creates the scene host with its size and language, then starts one game through the shared
 * Run helper, and only then looks at the cards. The texts are also searched for raw keys and for
 * an English word, so a missing translation fails even when it fits.
 */
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Drawbridge;
using MiravonHome.Media;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

/// <summary>The Drawbridge's how-to-play card and countdown and the Flowers level card keep their texts whole and
/// apart at every window size, in every language.</summary>
public class SceneGamesSizeTests
{
    /// <summary>
    /// Size, packaged texts and language are set before the scene loads, so the scene is built with
    /// them from the beginning. An install count of zero fails at once, as the later checks would
    /// otherwise judge the wrong texts.
    /// </summary>
    private static GamesSceneHost Scene(int width, int height, string language) => new(beforeLoad: h =>
    {
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        Assert.True(PackagedTexts.InstallFromProgram() > 0, "no packaged texts beside the program");
        Helper.Data().language = language;
    });

    /// <summary>
    /// Makes the built game the only activity and the current one, activates its object by name,
    /// then starts it. The three steps let it set itself up, and the main menu is hidden last so
    /// that the game's own cards are what is left to measure.
    /// </summary>
    private static void Run(GamesSceneHost rig, string name)
    {
        var b = Base.instance!;
        var g = SceneGames.Build(name)!;
        b.activityMgr.activities = new List<Activity> { g };
        b.activityMgr.currActIndex = 0;
        b.gameMgr.activateGame(g.name);
        g.start(true);
        rig.Host.Rt.Steps(3);
        Helper.Find("MainMenu")!.SetActive(false);
    }

    [Theory]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "el")]
    [InlineData(2560, 1440, "zh")]
    [InlineData(800, 1000, "fr")]
    [InlineData(1024, 600, "sl")]
    [InlineData(1366, 768, "es")]
    [InlineData(1920, 1080, "it")]
    public void The_drawbridge_how_to_play_and_countdown_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        using var rig = Scene(width, height, language);
        Run(rig, DrawbridgeScene.GameName);
        // Guards against a fallback to another language, which would let the fit checks pass on
        // the wrong texts. Comparing the beginning also accepts a locale with a region after the
        // language.
        Assert.StartsWith(language, I18nMgr.instance.currentLocale);
        var tutorial = Base.FindObjectsOfTypeAll<DrawbridgeTutorial>().Single();
        string shown = "";
        foreach (int pop in new[] { 0, 1, 2 })
        {
            // The index stops at 1 although three pop-ups are shown; for the last one only the
            // loops below decide what is visible. They run before the step so that the pop-up is
            // laid out, and again after it in case the tutorial's own update switched the pop-ups.
            tutorial.popUpIndex = Math.Min(pop, 1);
            for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
            rig.Host.Rt.Steps(1);
            for (int i = 0; i < tutorial.popUps.Length; i++) tutorial.popUps[i]!.SetActive(i == pop);
            Assert.Equal(Array.Empty<string>(), TextFit.Problems());
            Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
            shown += tutorial.popUps[pop]!.GetComponent<Text>()!.text;
        }
        // A key prefix in the collected text would mean that a lookup found no translation.
        Assert.DoesNotContain("DRAWBRIDGE_", shown);
        if (language != "en") Assert.DoesNotContain("bridge", shown);
        // The countdown comes up once the how-to-play is put away.
        tutorial.howToPlay!.SetActive(false);
        Base.FindObjectsOfTypeAll<DrawbridgeGameHandler>().Single().countdownPanel!.SetActive(true);
        rig.Host.Rt.Steps(1);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
    }

    [Theory]
    [InlineData(1024, 600, "el")]
    [InlineData(1366, 768, "fr")]
    [InlineData(1920, 1080, "de")]
    [InlineData(2560, 1440, "sl")]
    [InlineData(800, 1000, "es")]
    [InlineData(1024, 600, "zh")]
    [InlineData(1366, 768, "it")]
    [InlineData(1920, 1080, "en")]
    public void The_flowers_level_card_keeps_its_texts_whole_and_apart(int width, int height, string language)
    {
        using var rig = Scene(width, height, language);
        Run(rig, MiravonHome.Games.Flowers.FlowersScene.GameName);
        var card = Helper.Find("FlowersLevels")!;
        // Checked first, since a hidden card would leave the fit checks below with nothing of it
        // to measure.
        Assert.True(card.activeInHierarchy);
        Assert.Equal(Array.Empty<string>(), TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), TextFit.TooSmall());
        var text = Helper.Find("FlowersHowTo")!.GetComponent<Text>()!.text;
        Assert.DoesNotContain("FLOWERS_", text);
        if (language != "en") Assert.DoesNotContain("vase", text);
    }
}
