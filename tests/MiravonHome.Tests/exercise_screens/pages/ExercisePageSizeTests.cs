/*
 * Checks that the texts of the live exercise pages fit at each window size and language in the
 * Screens table. Speak installs the translations, Fits steps one frame and collects the text
 * problems, and AcrossTheWidth compares card edges in portrait windows. The repetition test uses
 * these helpers at each stage of a set, and BalanceMovementPageSizeTests forwards to the same ones
 * for its two pages. The order matters: the screen size is set first, then the rig is built, then
 * the language is changed, and only then is a page shown.
 */
using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Server.Seed;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>
/// The live exercise pages as a patient reads them at every window size, in the longest languages and in Chinese:
/// the tutorial, the range recording, the running set, the balance and the movement pages keep every text whole,
/// unbroken and apart. The balance and movement pages are in <see cref="BalanceMovementPageSizeTests"/>, run beside.
/// </summary>
public class ExercisePageSizeTests
{
    /// <summary>
    /// Three rows are taller than wide (1080 x 1920, 800 x 1280 and 768 x 1024); only these reach
    /// the comparisons in AcrossTheWidth.
    /// </summary>
    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1024, 600, "el-GR" },
        { 1366, 768, "de-DE" },
        { 1920, 1080, "zh-CN" },
        { 1920, 1080, "el-GR" },
        { 2560, 1440, "de-DE" },
        { 1080, 1920, "el-GR" },
        { 800, 1280, "de-DE" },
        { 768, 1024, "zh-CN" },
    };

    /// <summary>
    /// Writes the general and the exercise texts as two files, and points the translation manager
    /// at their folder before the locale is set. Texts that already exist keep their old words
    /// until they are retranslated, which is why the loop comes last.
    /// </summary>
    internal static void Speak(string locale)
    {
        var dir = Path.Combine(Application.persistentDataPath, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, locale + ".json"), DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(dir, locale + "_exe.json"), DemoTranslations.File("exe", locale));
        I18nMgr.instance._localePath = dir + "/";
        I18nMgr.instance.setLocale(locale);
        foreach (var t in GameObject.FindObjectsOfType<Translation>()) t.Retranslate();
    }

    /// <summary>
    /// The single step lets the latest change reach the layout before measuring. The message lists
    /// every problem found, so one run shows them together.
    /// </summary>
    internal static void Fits(PageRig rig, string what)
    {
        rig.Step();
        var problems = TextFit.OnScreenProblems();
        Assert.True(problems.Count == 0, what + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_repetition_page_keeps_its_texts_whole_and_apart_from_the_tutorial_through_the_recording_to_the_running_set(int width, int height, string locale)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        using var rig = new PageRig();
        Speak(locale);
        var e = rig.Exercise("TYPE_REP", 0, 60, reps: 6, phase: 1, restInit: 2, seconds: 30, code: "KNEE_EXTENSION_SIT", id: "101", sensor: "SENSOR_TIBIA");
        // Two seconds of rest, then cycles of 4 s: up, held, down, rest. At t = 8.5, u is 6.5 and
        // p is 2.5, which gives 60 * 0.5 = 30 on the way down.
        rig.Angle = t =>
        {
            float u = t - 2;
            if (u < 0) return 0;
            float p = u % 4;
            return p <= 1 ? 60 * p : p <= 2 ? 60 : p <= 3 ? 60 * (3 - p) : 0;
        };
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        Assert.True(rig.StepUntil(() => page.Child("StartButton")!.activeSelf, 5));
        Fits(rig, "the tutorial");
        rig.StartSet(page);
        rig.Steps(0.5f);
        Assert.True(page.Child("AdaptiveBorderRep")!.activeSelf);
        Fits(rig, "the range recording");
        Assert.True(rig.StepUntil(() => !page.isRecActive, 20), "the recording never ended");
        // The arrow may not exist yet, and comparing with true counts a null as not shown.
        Assert.True(rig.StepUntil(() => page.QualityArrow()?.gameObject.activeInHierarchy == true, 6), "no quality shown");
        Fits(rig, "the running set with its quality");
        // Compared with an empty list rather than by count, so a failure prints the panels that
        // collide.
        Assert.Equal(Array.Empty<string>(), TextFit.PanelsApart("exerHeader", "videoCard", "cornerCard", "graphCard", "timeBarHolder"));
        AcrossTheWidth(width, height, "videoCard", "cornerCard", "graphCard");
    }

    /// <summary>In a portrait window the stacked cards take the width the time bar takes, whatever the window's width.</summary>
    internal static void AcrossTheWidth(int width, int height, params string[] cards)
    {
        // Landscape and square windows return here, as their cards are not stacked.
        if (height <= width) return;
        // More than one object can bear the name, so inactive ones and templates are passed over.
        // First throws if none is left, which also fails the test.
        static Platform.Graphics.RectF Of(string name) => ((RectTransform)GameObject.FindAll(name).First(g => g.activeInHierarchy && !g.IsTemplate).transform).WorldRect();
        var bar = Of("timeBarHolder");
        foreach (var card in cards)
        {
            var r = Of(card);
            // Both edges may differ from the time bar's by up to 2 units.
            Assert.True(Math.Abs(r.x - bar.x) <= 2 && Math.Abs(r.xMax - bar.xMax) <= 2, $"{card} spans {r.x:0}..{r.xMax:0}, the time bar {bar.x:0}..{bar.xMax:0}");
        }
    }
}

/// <summary>The balance and the movement pages at every window size of <see cref="ExercisePageSizeTests"/>.</summary>
[Fixtures.LongFlow(Seconds = 8)]
public class BalanceMovementPageSizeTests
{
    private static void Speak(string locale) => ExercisePageSizeTests.Speak(locale);
    private static void Fits(PageRig rig, string what) => ExercisePageSizeTests.Fits(rig, what);
    private static void AcrossTheWidth(int width, int height, params string[] cards) => ExercisePageSizeTests.AcrossTheWidth(width, height, cards);

    /// <summary>
    /// Shows the two pages one after the other on one rig, with both exercises handed over at the
    /// first Show.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExercisePageSizeTests.Screens), MemberType = typeof(ExercisePageSizeTests))]
    public void The_balance_and_movement_pages_keep_their_texts_whole_and_apart(int width, int height, string locale)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        using var rig = new PageRig();
        Speak(locale);
        var balance = rig.Exercise("TYPE_BALANCE", 0, 10, reps: 1, phase: 1, restInit: 2, seconds: 12, code: "BALANCE_SINGLE_LEG", id: "103",
            sensor: "SENSOR_CHEST", plane: "ANGLE_FRONTAL_SAGITTAL");
        var movement = rig.Exercise("TYPE_REP", 0, 60, reps: 2, phase: 1, restInit: 1, seconds: 6, code: "HIP_ABDUCTION_HOLD", id: "102");
        // The exercise is created as a repetition, so its logic is replaced to suit the movement
        // page. The init call follows the swap so that it works on the new logic.
        movement.rtLogic = new MovementRTLogic(movement.mDevMgr);
        movement.init(movement);
        rig.Angle = t => 4 * MathF.Sin(3 * t);
        var page = (BalancePage)rig.Show(BalancePage.PageName, 0, 0, balance, movement);
        Assert.True(rig.StepUntil(() => page.Child("StartButton")!.activeSelf, 5));
        Fits(rig, "the balance tutorial");
        rig.StartSet(page);
        rig.Steps(2);
        Fits(rig, "the running balance set");
        AcrossTheWidth(width, height, "cornerCard", "balanceCard");

        page.exit(GUIMgr.Direction.Left);
        // The balance page is switched off so that its texts are not measured together with those
        // of the movement page.
        page.gameObject.SetActive(false);
        rig.MotionStart = double.NaN;
        rig.Angle = t => 40 * MathF.Sin(3 * t);
        // No exercises are passed this time: index 1 selects the movement from the pair given
        // earlier.
        var move = (MovementPage)rig.Show(MovementPage.PageName, 1, 0);
        Assert.True(rig.StepUntil(() => move.Child("StartButton")!.activeSelf, 5));
        Fits(rig, "the movement tutorial");
        rig.StartSet(move);
        rig.Steps(1);
        Fits(rig, "the running movement set");
    }
}
