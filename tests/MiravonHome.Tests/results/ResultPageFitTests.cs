/*
 * Lays out the result page for six window sizes in three languages, 18 cases in all, and fails
 * when a text is cut, overlaps another or is too small. Speak swaps the translations, Exercise
 * builds activities with figures for their sets, and AssertFits reports the problems at three
 * moments of one run. The language and window size are set before Load builds the page. The steps
 * add up to less than the twelve seconds after which the page would leave.
 */
using System.Text.Json;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Server.Seed;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Results;

/// <summary>
/// The result page laid out in the languages with the longest texts at every window size, through its whole show:
/// the bars, the turned ring with four badges, and the set by set panel.
/// </summary>
public class ResultPageFitTests
{
    public static TheoryData<int, int, string> Sizes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1024, 600), (1366, 768), (1920, 1080), (2560, 1440), (1080, 1920), (800, 1280) })
            foreach (var language in new[] { "el", "zh", "de" })
                data.Add(w, h, language);
        return data;
    }

    private static void Speak(string language)
    {
        string locale = Helper.LocaleOf(language);
        Helper.Data().language = language;
        // Clone detaches the element from its JsonDocument, so it stays readable without keeping
        // hold of the document.
        I18nMgr.instance.config = JsonDocument.Parse(DemoTranslations.File("gen", locale)).RootElement.Clone();
        I18nMgr.instance.config_exe = JsonDocument.Parse(DemoTranslations.File("exe", locale)).RootElement.Clone();
    }

    private static ResultActivity Exercise(string name, int group, Activity.Typology kind, Activity.Side side, int sets)
    {
        RealTimeLogic logic = kind == Activity.Typology.STABILITY ? new StabilityRTLogic(null) : new RepetitionRTLogic(null);
        var a = new ResultActivity(88, group, sets, side, kind, name: name, logic: logic);
        // The figures are written after the ResultActivity is built, because its constructor calls
        // init, which starts the logic afresh. The keys are set indexes counted from 0.
        for (int s = 0; s < sets; s++)
        {
            logic.qualities[s] = 0.853f; logic.scores[s] = 1412; logic.meanAngles[s] = 118; logic.maxAngles[s] = 132;
            logic.sRepetitions[s] = 12; logic.frontDists[s] = 14; logic.sagDists[s] = 11;
        }
        return a;
    }

    private static void AssertFits(string moment)
    {
        var problems = MiravonHome.Tests.Frame.TextFit.OnScreenProblems().Concat(MiravonHome.Tests.Frame.TextFit.TooSmall()).ToList();
        // Joins the problems into one message headed by the moment, so a failure lists them
        // together.
        Assert.True(problems.Count == 0, moment + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_result_page_keeps_its_texts_whole_and_apart(int width, int height, string language)
    {
        using var rig = new ResultsRig();
        Speak(language);
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        // A first session at a high score on a rising run: four badges at once.
        rig.Stat(-2, 40, sequence: "older");
        rig.Stat(-1, 60, sequence: "older");
        rig.Load(new List<Activity>
        {
            Exercise("KNEE_EXTENSION_SIT", 0, Activity.Typology.REPETITION, Activity.Side.RIGHT, 2),
            Exercise("KNEE_EXTENSION_SIT", 0, Activity.Typology.REPETITION, Activity.Side.LEFT, 2),
            Exercise("HIP_ABDUCTION_HOLD", 1, Activity.Typology.ISOMETRIC, Activity.Side.NONE, 1),
            Exercise("BALANCE_SINGLE_LEG", 2, Activity.Typology.STABILITY, Activity.Side.NONE, 1),
        }, 3);
        rig.Show(ResultBioPage.PageId);
        rig.Steps(1.5f);
        AssertFits("the bars");
        rig.Steps(6f);
        // Makes sure that there are badges to measure; without this the check below could pass on
        // a page that shows none. The set panel is guarded in the same way further down.
        Assert.True(rig.Result.badgesUnloked.Count > 0);
        AssertFits("the level and the badges");
        rig.Result.OpenSets();
        rig.Steps(0.5f);
        Assert.NotEmpty(rig.Result.setsParent!.Children);
        AssertFits("set by set");
    }
}
