/*
 * Tests the cards of the set by set panel and the bars for earlier days of the same session. Reps,
 * Stab and Movements prepare a logic with known figures, and Act wraps it in an activity without
 * losing them. Single-card tests make a card with Card, fill it for one set and read it back
 * through Shown or the card's own texts. Panel tests show the page and open the panel by its
 * button or by OpenSets. Language and translations are shared state, so a test that needs another
 * language sets it after Card has chosen English.
 */
using System.Globalization;
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using Platform.Scenes;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Results;

/// <summary>The result page's set by set panel: one card per set of each exercise, and the earlier days of the session.</summary>
public class SetResultsTests
{
    /// <summary>
    /// A movement logic has one overall quality for the whole exercise instead of one for each set.
    /// movDone is overridden with a constant, so it survives init without being saved by Act.
    /// </summary>
    private sealed class Movements : MovementRTLogic
    {
        private readonly int done;
        public Movements(int done, float quality) : base(null) { this.done = done; this.quality = quality; }
        public override int movDone => done;
    }

    /// <summary>
    /// The position of a tuple is its set index, from 0. Called with no tuples it leaves the
    /// figures empty, which stands for an exercise where no set was done.
    /// </summary>
    private static RealTimeLogic Reps(params (float q, int score, int mean, int max, int reps)[] sets)
    {
        var l = new RepetitionRTLogic(null);
        for (int s = 0; s < sets.Length; s++)
        {
            l.qualities[s] = sets[s].q; l.scores[s] = sets[s].score; l.meanAngles[s] = sets[s].mean; l.maxAngles[s] = sets[s].max; l.sRepetitions[s] = sets[s].reps;
        }
        return l;
    }

    private static RealTimeLogic Stab(params (float q, int score, int front, int sag)[] sets)
    {
        var l = new StabilityRTLogic(null);
        for (int s = 0; s < sets.Length; s++)
        {
            l.qualities[s] = sets[s].q; l.scores[s] = sets[s].score; l.frontDists[s] = sets[s].front; l.sagDists[s] = sets[s].sag;
        }
        return l;
    }

    private static ResultActivity Act(RealTimeLogic logic, int group, int sets, Activity.Typology kind, string name = "KNEE_EXTENSION_SIT", Activity.Side side = Activity.Side.NONE)
    {
        // The activity starts its logic afresh: the sets' figures are written once it has.
        var figures = (q: new Dictionary<int, float>(logic.qualities), s: new Dictionary<int, int>(logic.scores), r: new Dictionary<int, int>(logic.sRepetitions),
            mean: new Dictionary<int, int>(logic.meanAngles), max: new Dictionary<int, int>(logic.maxAngles), f: new Dictionary<int, int>(logic.frontDists),
            sag: new Dictionary<int, int>(logic.sagDists), quality: logic.quality);
        var a = new ResultActivity(70, group, sets, side, kind, name: name, logic: logic);
        (logic.qualities, logic.scores, logic.sRepetitions, logic.meanAngles, logic.maxAngles, logic.frontDists, logic.sagDists, logic.quality) =
            (figures.q, figures.s, figures.r, figures.mean, figures.max, figures.f, figures.sag, figures.quality);
        return a;
    }

    /// <summary>The card's texts that show once the card is on screen.</summary>
    private static Dictionary<string, string> Shown(AbsResult card) =>
        card.GetComponentsInChildren<Text>(true).Where(t => ShownIn(t.transform, card.transform)).ToDictionary(t => t.gameObject.name, t => t.text);

    private static bool ShownIn(Transform t, Transform card)
    {
        // Climbs from the text to the card and stops there, so the state of the card itself and of
        // its parents does not count. The text must lie under the card, or the climb runs out of
        // parents.
        for (; t != card; t = t.parent!) if (!t.gameObject.activeSelf) return false;
        return true;
    }

    private static AbsResult Card(ResultsRig rig, Activity.Typology type)
    {
        // The language is fixed here so that number formats and labels are known. The card comes
        // from the page's own template and is still unfilled when returned.
        Helper.Data().language = "en";
        var parent = rig.Result.setsParent!;
        return rig.Result.setResultTemplate!(parent, type)!;
    }

    /// <summary>
    /// Balance cuts to a whole number, so 0.859 gives 85% and not 86%. The angle types keep one
    /// decimal but drop it when it is zero. 0.29f is stored slightly below 0.29, so plain cutting
    /// to a decimal would show 28.9%. Values outside 0 to 1 are held at 0% and 100%.
    /// </summary>
    [Theory]
    [InlineData(Activity.Typology.ISOMETRIC, 0.853f, "85.3%")]
    [InlineData(Activity.Typology.REPETITION, 0.853f, "85.3%")]
    [InlineData(Activity.Typology.STABILITY, 0.853f, "85%")]
    [InlineData(Activity.Typology.STABILITY, 0.859f, "85%")]
    [InlineData(Activity.Typology.REPETITION, 1.2f, "100%")]
    [InlineData(Activity.Typology.STABILITY, -0.3f, "0%")]
    [InlineData(Activity.Typology.ISOMETRIC, 0.29f, "29%")]
    public void A_sets_quality_is_a_percentage_with_decimals_for_angles_and_whole_for_balance(Activity.Typology type, float quality, string shown)
    {
        using var rig = new ResultsRig();
        var logic = type == Activity.Typology.STABILITY ? Stab((quality, 1, 1, 1)) : Reps((quality, 1, 1, 1, 1));
        rig.Load(new List<Activity> { Act(logic, 0, 1, type) }, 0);
        var card = Card(rig, type);
        // The arguments are the activity, the exercise number, whether the set label shows, and
        // the set index from 0.
        card.fill(rig.Runner.activities[0], 1, false, 0);
        Assert.Equal(shown, Shown(card)["quality"]);
    }

    [Fact]
    public void A_repetition_set_shows_its_labels_points_angles_and_repetitions()
    {
        using var rig = new ResultsRig();
        // The two sets differ in every figure, so reading the wrong index would show. The card is
        // filled for index 1 and must carry the second tuple.
        rig.Load(new List<Activity> { Act(Reps((0.5f, 10, 1, 2, 3), (0.912f, 455, 61, 75, 9)), 0, 2, Activity.Typology.REPETITION) }, 0);
        var card = Card(rig, Activity.Typology.REPETITION);
        card.fill(rig.Runner.activities[0], 4, false, 1);
        // Read from the card's own texts and not through Shown, so that texts hidden on a later
        // set, such as number and name, are included.
        var texts = card.texts!.comps.ToDictionary(p => p.Key, p => p.Value.text);
        Assert.Equal("91.2%", texts["quality"]);
        Assert.Equal("455", texts["points"]);
        Assert.Equal("61°", texts["midAngle"]);
        Assert.Equal("75°", texts["maxAngle"]);
        Assert.Equal("9", texts["rep"]);
        Assert.Equal("4", texts["numberLabel"]);
        Assert.Equal("KNEE_EXTENSION_SIT", texts["exerName"]);
        Assert.Equal(new[] { "Movement quality", "Points", "Mean angle", "Maximum angle", "Repetitions done" },
            new[] { "qualityLabel", "pointsLabel", "midAngleLabel", "maxAngleLabel", "repLabel" }.Select(o => texts[o]));
    }

    [Fact]
    public void A_stability_set_shows_its_distances_in_degrees()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { Act(Stab((0.873f, 349, 4, 3)), 0, 1, Activity.Typology.STABILITY, "BALANCE_SINGLE_LEG") }, 0);
        var card = Card(rig, Activity.Typology.STABILITY);
        card.fill(rig.Runner.activities[0], 1, false, 0);
        var shown = Shown(card);
        Assert.Equal(("87%", "349", "4°", "3°"), (shown["quality"], shown["points"], shown["frontDist"], shown["sagDist"]));
        Assert.Equal("Front-back sway", shown["frontDistLabel"]);
        Assert.Equal("Side-to-side sway", shown["sagDistLabel"]);
        // The set label stays hidden because fill was called with false.
        Assert.False(shown.ContainsKey("setLabel"));
    }

    [Fact]
    public void The_second_of_three_sets_hides_the_number_and_reads_set_two_of_three()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { Act(Reps((0.5f, 1, 1, 1, 1), (0.6f, 2, 2, 2, 2), (0.7f, 3, 3, 3, 3)), 0, 3, Activity.Typology.ISOMETRIC) }, 0);
        var first = Card(rig, Activity.Typology.ISOMETRIC);
        first.fill(rig.Runner.activities[0], 1, true, 0);
        var second = Card(rig, Activity.Typology.ISOMETRIC);
        // Same activity and number as the first card, with only the set index changed to 1. That
        // alone hides the number and the name and turns the label from 1/3 to 2/3.
        second.fill(rig.Runner.activities[0], 1, true, 1);
        Assert.True(Shown(first).ContainsKey("numberLabel"));
        Assert.Equal("Set 1/3", Shown(first)["setLabel"]);
        var shown = Shown(second);
        Assert.False(shown.ContainsKey("numberLabel"));
        Assert.False(shown.ContainsKey("exerName"));
        Assert.Equal("Set 2/3", shown["setLabel"]);
    }

    [Fact]
    public void A_movement_set_shows_the_whole_overall_quality_and_movements_and_keeps_its_set_label_hidden()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { Act(new Movements(24, 0.706f), 0, 2, Activity.Typology.MOVEMENT, "DEMO_MOVEMENT") }, 0);
        var card = Card(rig, Activity.Typology.MOVEMENT);
        card.fill(rig.Runner.activities[0], 2, true, 1);
        var all = card.texts!.comps;
        // 0.706 is cut to 70%, as for balance, where rounding would give 71%.
        Assert.Equal("70%", all["quality"].text);
        Assert.Equal("24", all["move"].text);
        Assert.Equal("Set 1/2", all["setLabel"].text);
        Assert.False(all["setLabel"].gameObject.activeSelf);
        // It is the parent of the number that is switched off, so the check looks there and not at
        // the text itself.
        Assert.False(all["numberLabel"].transform.parent!.gameObject.activeSelf);
        Assert.Equal("Movements done", all["moveLabel"].text);
    }

    [Fact]
    public void The_decimal_quality_follows_the_patients_language()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { Act(Reps((0.853f, 1, 1, 1, 1)), 0, 1, Activity.Typology.REPETITION) }, 0);
        var card = Card(rig, Activity.Typology.REPETITION);
        // Has to follow Card, which sets English, and come before fill, which writes the texts.
        // Italian then gives the decimal comma in 85,3%.
        Helper.Data().language = "it";
        I18nMgr.instance.config = System.Text.Json.JsonDocument.Parse("{\"MOV_QUALITY\": \"Qualità del movimento\", \"SET\": \"Serie\"}").RootElement.Clone();
        I18nMgr.instance.config_exe = System.Text.Json.JsonDocument.Parse("{\"KNEE_EXTENSION_SIT\": \"Estensione del ginocchio\"}").RootElement.Clone();
        card.fill(rig.Runner.activities[0], 1, true, 0);
        var shown = Shown(card);
        Assert.Equal("85,3%", shown["quality"]);
        Assert.Equal("Qualità del movimento", shown["qualityLabel"]);
        Assert.Equal("Estensione del ginocchio", shown["exerName"]);
        Assert.Equal("Serie 1/1", shown["setLabel"]);
    }

    [Fact]
    public void The_panel_shows_every_set_of_the_session_numbered_by_exercise_with_sides()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity>
        {
            Act(Reps((0.8f, 400, 50, 60, 10), (0.9f, 450, 55, 65, 10)), 0, 2, Activity.Typology.REPETITION, side: Activity.Side.RIGHT),
            Act(Reps((0.7f, 300, 40, 50, 10), (0.75f, 320, 42, 52, 10)), 0, 2, Activity.Typology.REPETITION, side: Activity.Side.LEFT),
            Act(Stab((0.873f, 349, 4, 3)), 1, 1, Activity.Typology.STABILITY, "BALANCE_SINGLE_LEG"),
            // A skipped exercise that did no set has no card.
            Act(Reps(), 2, 2, Activity.Typology.REPETITION, "HIP_ABDUCTION_HOLD"),
        }, 3);
        rig.Show(ResultBioPage.PageId);
        Assert.False(rig.Result.SetsOpen);
        Frame.PointerClick.On(rig.Rt, Platform.Input.Input.Headless, "setsBtn");
        Assert.True(rig.Result.SetsOpen);
        var cards = rig.Result.setsParent!.Children.Select(c => c.GetComponent<AbsResult>()!).ToList();
        // Two sets right, two sets left and one balance set make five cards. The fourth activity
        // adds none.
        Assert.Equal(new[] { typeof(RepRes), typeof(RepRes), typeof(RepRes), typeof(RepRes), typeof(StabRes) }, cards.Select(c => c.GetType()));
        var numbers = cards.Select(c => Shown(c).GetValueOrDefault("numberLabel")).ToArray();
        // The number counts exercises, not cards or activities: right and left share group 0 and
        // both read 1, and the balance exercise reads 2. The second set of a side shows no number.
        Assert.Equal(new[] { "1", null, "1", null, "2" }, numbers);
        Assert.Equal(new[] { "RIGHT", "LEFT" }, new[] { Shown(cards[0])["sideLabel"], Shown(cards[2])["sideLabel"] }.Select(s => s.ToUpperInvariant()));
        // An activity without a side has an empty side text.
        Assert.Equal("", cards[4].texts!.comps["sideLabel"].text);
        Assert.Equal("Set 2/2", Shown(cards[3])["setLabel"]);
        // An exercise with a single set needs no set label, so the panel leaves it hidden.
        Assert.False(Shown(cards[4]).ContainsKey("setLabel"));
        // A card without its number and name is shorter.
        Assert.True(cards[1].GetComponent<LayoutElement>()!.preferredHeight < cards[0].GetComponent<LayoutElement>()!.preferredHeight);
        rig.Steps(0.2f);
        var problems = Frame.TextFit.Problems().Concat(Frame.TextFit.TooSmall()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void While_the_panel_is_open_the_page_waits_and_leaves_once_it_is_closed()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { Act(Reps((0.8f, 400, 50, 60, 10)), 0, 1, Activity.Typology.REPETITION) }, 0);
        rig.Show(ResultBioPage.PageId);
        rig.Steps(6f);
        Frame.PointerClick.On(rig.Rt, Platform.Input.Input.Headless, "setsBtn");
        // 6 + 10 = 16 seconds is well past the twelve after which the page would leave, so it is
        // the open panel that holds it. Closing it lets the page go within a tenth of a second.
        rig.Steps(10f);
        Assert.Equal(ResultBioPage.PageId, rig.CurrentPage);
        Frame.PointerClick.On(rig.Rt, Platform.Input.Input.Headless, "setsCloseBtn");
        rig.Steps(0.1f);
        Assert.False(rig.Result.SetsOpen);
        Assert.Equal(MessagePage.PageId, rig.CurrentPage);
    }

    [Fact]
    public void Earlier_days_of_the_same_session_are_dated_experience_bars_newest_first_without_today()
    {
        using var rig = new ResultsRig();
        // Of the four days, two count: the third belongs to another sequence and the fourth is
        // today. They are stored oldest first, while the bars must come newest first.
        rig.Stat(-9, 64.4, sequence: "sess-1");
        rig.Stat(-2, 78.5, sequence: "sess-1");
        rig.Stat(-1, 90, sequence: "another");
        rig.Stat(0, 99, sequence: "sess-1");
        rig.Load(new List<Activity> { Act(Reps((0.8f, 400, 50, 60, 10)), 0, 1, Activity.Typology.REPETITION) }, 0);
        rig.Show(ResultBioPage.PageId);
        // Set before OpenSets, so that the bars hold their final values after a single step.
        rig.Result.animate = false;
        Helper.Data().language = "it";
        rig.Result.OpenSets();
        rig.Rt.Step();
        var bars = rig.Result.prevResParent!.Children.Select(c => c.GetComponent<PrevRes>()!).ToList();
        Assert.Equal(2, bars.Count);
        Assert.Equal(new[] { "8 marzo", "1 marzo" }, bars.Select(b => b.texts!.comps["date"].text));
        // The bars take the stored score, cut to a whole number, and not the xp column, which is
        // 50 here. 78.5 becomes 78 and fills 0.78 of the bar.
        Assert.Equal(new[] { "78 XP", "64 XP" }, bars.Select(b => b.texts!.comps["prevExp"].text));
        Assert.Equal(0.78f, bars[0].bar!.GetFloat("_Fill"), 3);
        Assert.False(rig.Result.noEarlierText!.activeSelf);
    }

    [Fact]
    public void An_earlier_result_animates_from_zero_to_its_value_and_its_marker_rides_the_bars_end()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { Act(Reps((0.8f, 400, 50, 60, 10)), 0, 1, Activity.Typology.REPETITION) }, 0);
        rig.Show(ResultBioPage.PageId);
        // The entry is placed under this panel, so the panel is made active before the animation
        // is stepped.
        rig.Result.setResultsPanel!.SetActive(true);
        var entry = rig.Result.prevResTemplate!(rig.Result.prevResParent!).GetComponent<PrevRes>()!;
        rig.Rt.Step();
        entry.setValue(new DateTime(2026, 3, 5), 64.6f, true, 1, 100);
        rig.Steps(0.4f);
        // After 0.4 seconds the bar has not begun to move; after 1.0 it is on its way, and after
        // 2.2 it has arrived.
        Assert.Equal(0f, entry.bar!.GetFloat("_Fill"), 3);
        rig.Steps(0.6f);
        float mid = entry.bar.GetFloat("_Fill");
        Assert.InRange(mid, 0.01f, 0.646f);
        rig.Steps(1.2f);
        Assert.Equal("64 XP", entry.texts!.comps["prevExp"].text);
        // The label cuts 64.6 to 64, but the bar keeps the fraction and fills 0.646 of the limit
        // of 100.
        Assert.Equal(0.646f, entry.bar.GetFloat("_Fill"), 3);
        var slider = entry.prevExp!;
        float width = slider.parentRect!.rect.width;
        // The marker sits at the left space plus the filled part of its parent's width, so it
        // meets the end of the bar.
        Assert.Equal(entry.PrevExpLeftSpace + 0.646f * width, RectTransform.Of(slider.gameObject).anchoredPosition.X, 1);

        // Without animation the value, clamped to the limit, shows at once.
        entry.setValue(new DateTime(2026, 3, 5), 250, false, 1, 200);
        // 250 is held at the limit of 200, which fills the bar completely and puts the marker at
        // the full width.
        Assert.Equal("200 XP", entry.texts.comps["prevExp"].text);
        Assert.Equal(1f, entry.bar.GetFloat("_Fill"), 3);
        Assert.Equal(entry.PrevExpLeftSpace + width, RectTransform.Of(slider.gameObject).anchoredPosition.X, 1);
    }
}
