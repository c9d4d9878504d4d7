/*
 * Runs games in a headless scene and pauses them, checking the pause card's layout over several
 * screen sizes and languages, and what the pause does to a game's how-to-play panel. Each test
 * builds a GamesSceneHost, whose beforeLoad hook sets up the screen size and translations or the
 * labyrinth's bundle before the scene loads, then calls Start to reach the running game. After
 * Page.pause() and Modal.back() the scene is stepped before its state is read. B, Page and Modal
 * look up the live scene on each read, so they work only while a host exists.
 */
using System.Numerics;
using GameBundles;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Server.Seed;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Games;

/// <summary>The pause over a running game: its card as a patient reads it, and the running game's own guide panel.</summary>
public class GamesPauseTests
{
    private static Base B => Base.instance!;
    private static GamePage Page => Base.FindObjectsOfTypeAll<GamePage>().Single();
    private static PauseModal Modal => Base.FindObjectsOfTypeAll<PauseModal>().Single();

    /// <summary>
    /// Writes the locale's general and exercise texts into the data folder, then points I18nMgr
    /// there. Files and path are in place before setLocale is called.
    /// </summary>
    private static void Speak(string locale)
    {
        var dir = Path.Combine(Application.persistentDataPath, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, locale + ".json"), DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(dir, locale + "_exe.json"), DemoTranslations.File("exe", locale));
        I18nMgr.instance._localePath = dir + "/";
        I18nMgr.instance.setLocale(locale);
    }

    /// <summary>Chooses a game and goes past the guide before it to the game page, the game still in its how-to-play.</summary>
    private static void Start(GamesSceneHost rig, string code)
    {
        Base.FindObjectsOfTypeAll<choiceGame>().Single().startSequence(code);
        // A hundred steps outlast the wait of about 1.5 s between the choice and the guide page.
        rig.Host.Rt.Steps(100);
        Assert.Equal("videoEnv", B.guiMgr.currentMenu?.m_CurrPageId);
        // No calibration is performed here, so its flag is set by hand before moving on.
        B.videoEnv!.calibrationDone = true;
        B.videoEnv.nextStep();
        // A game's content lands a moment after the guide, its how-to-play panel with it.
        Assert.True(rig.Host.Rt.StepUntil(() => GamePage.RunningGuide() != null, 5));
        Assert.True(Page.gameObject.activeInHierarchy);
    }

    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1024, 600, "el-GR" },
        { 1024, 600, "de-DE" },
        { 1366, 768, "it-IT" },
        { 1920, 1080, "zh-CN" },
        { 1920, 1080, "en-US" },
        { 2560, 1440, "el-GR" },
        { 800, 1000, "de-DE" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pause_over_a_game_shows_its_title_and_both_buttons_whole_inside_its_card(int width, int height, string locale)
    {
        // Size and locale are set before the scene loads, so the whole interface is built with
        // them.
        using var rig = new GamesSceneHost(beforeLoad: _ =>
        {
            UiSystem.HeadlessScreenSize = new Vector2(width, height);
            Speak(locale);
        });
        Start(rig, "Lumberjack-G");
        Page.pause();
        rig.Host.Rt.Steps(2);
        Assert.Same(B.guiMgr.modals[PauseModal.Name], B.guiMgr.currentModal);

        var card = ScreenKit.Deep(Modal.gameObject, "Card")!.GetComponent<RectTransform>()!.WorldRect();
        foreach (var (label, key) in new[] { ("modalTitle", "EXER_IN_PAUSE"), ("ContinueButtonLabel", "CONTINUE_EXER"), ("SkipButtonLabel", "SKIP") })
        {
            var text = ScreenKit.Deep<Text>(Modal.gameObject, label)!;
            Assert.True(text.gameObject.activeInHierarchy, label);
            var expected = I18nMgr.instance._(key);
            // A text equal to its key would mean no translation was found, and the comparison
            // below would then pass on the bare key.
            Assert.NotEqual(key, expected);
            Assert.Equal(Plain(expected), Plain(text.text));
            // A button's label is measured by the button around it, the title by its own
            // rectangle; the parent counts only if it carries a Button.
            var box = (text.transform.parent!.gameObject.GetComponent<Button>() != null ? text.transform.parent : text.transform) as RectTransform;
            var r = box!.WorldRect();
            // A box must take more than half the card's width: on a card 600 wide, 300 fails and
            // 301 passes.
            Assert.True(r.width > card.width / 2 && r.height > 0, $"{label} is {r.width:0}×{r.height:0} on a card {card.width:0} wide");
            // All four edges must lie within the card, with half a unit allowed for rounding.
            Assert.True(r.x >= card.x - 0.5f && r.xMax <= card.xMax + 0.5f && r.y >= card.y - 0.5f && r.yMax <= card.yMax + 0.5f,
                $"{label} at {r.x:0},{r.y:0} {r.width:0}×{r.height:0} leaves the card at {card.x:0},{card.y:0} {card.width:0}×{card.height:0}");
        }
        var problems = TextFit.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal("", string.Join("\n", TextFit.TooSmall()));
    }

    /// <summary>A text without its accents, in capitals: buttons may show theirs in capitals.</summary>
    private static string Plain(string s) =>
        new string(s.Normalize(System.Text.NormalizationForm.FormD)
            .Where(c => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.NonSpacingMark).ToArray())
            .ToUpperInvariant();

    /// <summary>The guide panel built under <paramref name="root"/> (Labirinth's once its content is loaded).</summary>
    private static GameObject? GuideOf(string root) =>
        GameObject.FindAll("Tutorial").SingleOrDefault(o => IsUnder(o, root));

    /// <summary>
    /// Climbs the parents from the object itself, so an object bearing the root's name counts as
    /// under it; the climb ends at the scene's top, where the parent is null.
    /// </summary>
    private static bool IsUnder(GameObject o, string rootName)
    {
        for (var t = o.transform; t != null; t = t.parent) if (t.gameObject.name == rootName) return true;
        return false;
    }

    /// <summary>
    /// Each game takes a turn as the running one and as the idle one, so a pause that always acted
    /// on the same panel would fail one of the rows.
    /// </summary>
    [Theory]
    [InlineData("Labirinth-J", "LabirinthCanvas", "LumberjackUI")]
    [InlineData("Lumberjack-G", "LumberjackUI", "LabirinthCanvas")]
    public void A_pause_hides_the_running_games_own_guide_and_continue_gives_it_back(string code, string running, string other)
    {
        using var rig = new GamesSceneHost(beforeLoad: h => LabirinthBundle.Write(h.Data));
        Start(rig, code);
        var guide = GuideOf(running)!;
        var otherGuide = GuideOf(other);
        // The rest means something only while the how-to-play is on and its panel is visible.
        Assert.True(B.activityMgr.currActivity!.rtLogic!.onTutorial);
        Assert.True(guide.activeInHierarchy);
        // The idle game's panel may not exist, which counts as off. Its own flag is noted before
        // the pause, to show that neither pause nor continue touches it.
        bool otherWas = otherGuide?.activeSelf ?? false;

        Page.pause();
        rig.Host.Rt.Step();
        // The panel's own flag is read: an inactive parent alone would not show that the pause hid
        // it.
        Assert.False(guide.activeSelf);
        Assert.Equal(otherWas, otherGuide?.activeSelf ?? false);

        Modal.back();
        rig.Host.Rt.Step();
        Assert.True(guide.activeInHierarchy);
        Assert.Equal(otherWas, otherGuide?.activeSelf ?? false);
        // The idle panel's own flag may be on, yet it must stay invisible beneath its inactive
        // parent.
        Assert.False(otherGuide?.activeInHierarchy ?? false);
    }

    [Fact]
    public void A_guide_whose_how_to_play_ended_under_the_pause_stays_hidden_on_continue()
    {
        using var rig = new GamesSceneHost(beforeLoad: h => LabirinthBundle.Write(h.Data));
        Start(rig, "Lumberjack-G");
        var guide = GuideOf("LumberjackUI")!;
        Assert.True(B.activityMgr.currActivity!.rtLogic!.onTutorial);
        Page.pause();
        rig.Host.Rt.Step();
        // Ends the how-to-play while the modal is open, so continue has to go by the flag as it is
        // now and not by the panel's state before the pause.
        B.activityMgr.currActivity!.rtLogic!.onTutorial = false;
        Modal.back();
        rig.Host.Rt.Step();
        Assert.False(guide.activeSelf);
        Assert.False(GuideOf("LabirinthCanvas")?.activeInHierarchy ?? false);
    }
}
