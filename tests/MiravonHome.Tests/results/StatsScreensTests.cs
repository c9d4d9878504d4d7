/*
 * Opens the results and statistics scenes headlessly and checks what their components show. A test
 * first seeds store tables through Stat, Bonus and Programme, then calls Open, which loads the
 * scene and steps some frames, and finally reads objects found by name or type. Seeding has to
 * come first, because the list and the figures are built from the store as the scene opens.
 * HomeFixture supplies the runtime, the store and a fixed today, which the expected labels place
 * on 10 March 2024. The User fields, the current culture and the application settings are shared
 * state outside the fixture.
 */
using System.Globalization;
using System.Numerics;
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Results;
using MiravonHome.Store;
using MiravonHome.Tests.Home;
using Platform.Ble;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Results;

/// <summary>The scenes "PatientResults" and "PatientStats" and the home's panel "Results", from seeded store rows.</summary>
[Fixtures.LongFlow(Seconds = 11)]
public sealed class StatsScreensTests : IDisposable
{
    private readonly HomeFixture h = new();

    /// <summary>
    /// The seeded rows default to uid 1, so User.id must match for them to be shown. Scenes are
    /// registered by name before a test can load them.
    /// </summary>
    public StatsScreensTests()
    {
        User.id = "1";
        User.email = "pat@example.com";
        User.from = "Patient";
        h.Rt.Scenes.Register(PatientResultsScene.Name, PatientResultsScene.Build);
        h.Rt.Scenes.Register(PatientStatsScene.Name, PatientStatsScene.Build);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Offsets count from the fixture's today, so -1 is 9 March 2024 and -10 is 29 February.
    /// </summary>
    private static string Day(int offset) => HomeFixture.Day(offset);

    /// <summary>
    /// Rows are stored in call order, which matters where a day has several sessions. Passing
    /// another uid seeds a row that patient 1 must not see.
    /// </summary>
    private void Stat(int day, string score, string duration = "600", string uid = "1") =>
        h.Seed("patient_stats", HomeFixture.Row(("uid", uid), ("duration", duration), ("date", Day(day)), ("score", score), ("xp", "10"), ("sequence_id", "S"), ("sequence_completed", "0")));

    /// <summary>
    /// The score stays a string so that a test can store text that is not a number.
    /// </summary>
    private void Bonus(string code, string side, string score, string uid = "1") =>
        h.Seed("bonus_exercises", HomeFixture.Row(("uid", uid), ("exercise_name", code), ("side", side), ("score", score)));

    /// <summary>
    /// The results list shows exercises that have a row here. The side is fixed to left, yet the
    /// listed sides come from the bonus rows, which is why KNEE-RIGHT and BAL-BOTH can appear.
    /// </summary>
    private void Programme(params string[] codes)
    {
        foreach (var c in codes)
            h.Seed("exercises", HomeFixture.Row(("sequence_id", "S"), ("session_id", "S1"), ("code", c), ("sorting", "1"), ("side", "left"), ("show_side", "1"), ("sets", "2"), ("division", "1")));
    }

    private void Open(string scene)
    {
        h.Rt.Scenes.LoadSceneNow(scene);
        // Lets the scene run a few frames before a test looks at its objects.
        h.Rt.Steps(3);
    }

    /// <summary>Opens a chart of the charts card: a chart reads the store when it is first shown.</summary>
    private void ShowChart(int tab)
    {
        GameObject.FindObjectsOfType<ChartTabs>().Single().Show(tab);
        h.Rt.Steps(2);
    }

    private static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Follows the child order of the list's container, so the order of the returned rows is the
    /// order on screen.
    /// </summary>
    private static List<StartResultPlan> Rows() =>
        GameObject.Find("ResultsContent")!.transform.Children.Select(c => c.gameObject.GetComponent<StartResultPlan>()!).ToList();

    // ---------------------------------------------------------------- results list

    [Fact]
    public void Results_list_one_row_per_exercise_and_side_best_mean_first_showing_the_first_score()
    {
        // KNEE-LEFT has the mean 70, from 80 and 60, and so ranks below HIP-RIGHT with 75 although
        // its displayed first score is 80. GONE is missing from the programme and the score of 5
        // belongs to patient 2, so neither takes part.
        Programme("KNEE", "HIP", "BAL");
        Bonus("KNEE", "LEFT", "80");
        Bonus("HIP", "RIGHT", "75");
        Bonus("KNEE", "LEFT", "60");
        Bonus("KNEE", "RIGHT", "0");
        Bonus("BAL", "BOTH", "100");
        Bonus("GONE", "LEFT", "99");
        Bonus("KNEE", "LEFT", "5", uid: "2");
        Open(PatientResultsScene.Name);

        var rows = Rows();
        Assert.Equal(new[] { "BAL-BOTH", "HIP-RIGHT", "KNEE-LEFT", "KNEE-RIGHT" }, rows.Select(r => r.code));
        var knee = rows[2];
        Assert.Equal("80%", knee.ScoreText!.text);
        // The bar is 67 wide at zero and grows by 9.69 per percent: 842.2 at 80 and 1036 at 100.
        Assert.Equal(80 * 9.69f + 67, knee.PanelFill!.sizeDelta.X, 3);
        Assert.Equal(67, knee.PanelFill.sizeDelta.Y);
        Assert.Equal("KNEE   <size=80%><color=#707EA9>LEFT</color></size>", knee.Text!.text);
        // The side BOTH is written as an empty text inside the colour tags.
        Assert.Equal("BAL   <size=80%><color=#707EA9></color></size>", rows[0].Text!.text);
        Assert.Equal(1036, rows[0].PanelFill!.sizeDelta.X, 3);
        Assert.Equal(67, rows[3].PanelFill!.sizeDelta.X, 3);
        // the 0 % row draws no bar at all, the others theirs
        Assert.False(rows[3].PanelFill!.gameObject.activeInHierarchy);
        Assert.True(knee.PanelFill.gameObject.activeInHierarchy);
        // Find returns inactive objects too, so a hidden object is checked through activeSelf and
        // not by a null result.
        Assert.False(GameObject.Find("NoResults")!.activeSelf);
    }

    /// <summary>
    /// One unreadable score empties the whole list, including the valid KNEE row. StatRow.Parse
    /// behaves differently and drops just the bad row.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    public void A_stored_score_that_is_not_a_number_leaves_the_list_empty(string bad)
    {
        Programme("KNEE", "HIP");
        Bonus("KNEE", "LEFT", "80");
        Bonus("HIP", "LEFT", bad);
        Open(PatientResultsScene.Name);
        Assert.Empty(Rows());
        Assert.True(GameObject.Find("NoResults")!.activeSelf);
    }

    [Fact]
    public void Scores_are_read_invariant_under_a_comma_decimal_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // The culture has to be in place before the scene opens, since the scores are read then.
        // With Italian rules 72.6 would be read as 726.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("it-IT");
        try
        {
            Programme("KNEE");
            Bonus("KNEE", "LEFT", "72.6");
            Open(PatientResultsScene.Name);
            var row = Assert.Single(Rows());
            Assert.Equal("73%", row.ScoreText!.text);
            // The text is rounded to 73, but the bar uses the unrounded 72.6, which makes it about
            // 770.49 wide.
            Assert.Equal(72.6f * 9.69f + 67, row.PanelFill!.sizeDelta.X, 2);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void The_repeat_button_waits_for_a_motion_sensor_and_starts_that_exercise_alone_as_a_bonus()
    {
        // Bluetooth runs from the start but no sensor is connected yet, so the button is first
        // seen disabled.
        h.StartBluetooth();
        Programme("KNEE");
        Bonus("KNEE", "LEFT", "80");
        Open(PatientResultsScene.Name);
        var row = Assert.Single(Rows());
        Assert.False(row.Button!.interactable);

        var dot = h.Radio!.Find<XsensDotPeripheral>()!;
        h.Connect(dot);
        // The open row reacts to the new connection within two frames, without the scene being
        // loaded again.
        h.Rt.Steps(2);
        Assert.True(row.Button.interactable);

        row.Button.onClick.Invoke();
        // The click leaves its request in shared state: the code and side to run, the place it
        // came from and the bonus flag. The scene change follows some frames later, hence
        // StepUntil.
        Assert.Equal("KNEE-LEFT", User.singlePlan);
        Assert.Equal("Patient (Results)", User.from);
        Assert.True(h.F.Config.bonusExercise);
        Assert.True(h.Rt.StepUntil(() => h.Rt.Scenes.ActiveScene?.name == "main", 5));
    }

    // ---------------------------------------------------------------- statistics

    [Fact]
    public void Statistics_figures_from_the_session_rows()
    {
        // The daily means are 40, 75 and 70, so 6 March is the best day although it also holds a
        // 60. The durations add up to 3725 seconds, which is 1h 2m.
        Stat(-5, "40", "1000");
        Stat(-4, "90", "1000");
        Stat(-4, "60", "1000");
        Stat(-3, "70", "725");
        // The total comes from patient_xp in this table, not from the xp of 10 in each of the four
        // session rows.
        h.Seed("sequences", HomeFixture.Row(("patient_id", "1"), ("sequence_id", "S"), ("patient_xp", "1234567")));
        Open(PatientStatsScene.Name);

        Assert.Equal("06 March '24", GameObject.Find("BEST_DAY")!.transform.Find("Value")!.GetComponent<Text>()!.text);
        Assert.Equal("3 days ago", GameObject.Find("LAST_SESSION")!.transform.Find("Value")!.GetComponent<Text>()!.text);
        Assert.Equal("1h 2m", GameObject.Find("TOTAL_TIME")!.transform.Find("Value")!.GetComponent<Text>()!.text);
        Assert.Equal("1.234.567", GameObject.Find("TOTAL_XP")!.transform.Find("Value")!.GetComponent<Text>()!.text);
        var days = GameObject.FindObjectsOfType<PatientWorkoutDays>().Single();
        // The run of three days counts even though it ended three days ago, because it is measured
        // from the newest session and not from today.
        Assert.Equal(3, days.Count);
        Assert.Equal(0.35f, days.Progress!.fillAmount);
        // Children are addressed by position: child 1 is on for the days reached, and child 3 for
        // the last day of the run, at index 2. Reordering a circle's children breaks these checks.
        Assert.Equal(new[] { true, true, true, false }, days.WOutCirclesGObjs.Take(4).Select(c => c.transform.GetChild(1).gameObject.activeSelf));
        Assert.True(days.WOutCirclesGObjs[2].transform.GetChild(3).gameObject.activeSelf);
        Assert.False(days.WOutCirclesGObjs[1].transform.GetChild(3).gameObject.activeSelf);
    }

    [Fact]
    public void No_history_gives_dashes_empty_charts_and_no_exception()
    {
        // The table is not empty, but its one row belongs to patient 2, so patient 1 still has no
        // history.
        Stat(-1, "70", uid: "2");
        Open(PatientStatsScene.Name);
        Assert.Equal("-", GameObject.Find("BEST_DAY")!.transform.Find("Value")!.GetComponent<Text>()!.text);
        Assert.Equal("-", GameObject.Find("LAST_SESSION")!.transform.Find("Value")!.GetComponent<Text>()!.text);
        Assert.Equal("0h 0m", GameObject.Find("TOTAL_TIME")!.transform.Find("Value")!.GetComponent<Text>()!.text);
        var q = GameObject.FindObjectsOfType<QualityGraph>(true).Single();
        Assert.All(q.daysGO, l => Assert.Equal("-", l.text));
        // All seven labels are unused, and without a day no mesh is built at all.
        Assert.Equal(7, q.indexToSkip);
        Assert.False(q.Dot!.gameObject.activeSelf);
        Assert.False(q.DottedLine!.gameObject.activeSelf);
        Assert.Null(q.Curve!.mesh);

        ShowChart(1);
        var week = GameObject.FindObjectsOfType<GraphImage>(true).Single();
        Assert.Equal(new float[7], week.RawValues);
        // The start message stands for the null trend, so neither the good nor the bad one is
        // shown.
        Assert.True(week.FeedbackStart!.activeSelf);
        Assert.False(week.FeedbackGood!.activeSelf || week.FeedbackBad!.activeSelf);
        // Fill is called with a size of its own, so the points can be checked without a layout. A
        // week of zeros must yield finite points on the base line, which would expose a division
        // by zero.
        week.Fill(new Vector2(880, 264));
        Assert.All(week.v, p => Assert.True(float.IsFinite(p.X) && p.Y == 0));
    }

    [Fact]
    public void Score_chart_with_three_days_labels_them_and_draws_three_points()
    {
        // The two sessions of 7 March merge into the mean 70. Slots are session days, so the empty
        // days between them get no label, and four of the seven labels are left over.
        Stat(-5, "50");
        Stat(-3, "60");
        Stat(-3, "80");
        Stat(-1, "90");
        Open(PatientStatsScene.Name);
        var q = GameObject.FindObjectsOfType<QualityGraph>(true).Single();
        h.Rt.Steps(2);
        Assert.Equal(new[] { "MAR 05", "MAR 07", "MAR 09", "-", "-", "-", "-" }, q.daysGO.Select(l => l.text));
        Assert.Equal(new float[] { 50, 70, 90 }, q.performancesList);
        Assert.Equal(4, q.indexToSkip);
        // Three points are joined by two lines, and the dot sits on the newest point.
        Assert.Equal(2, q.dottedLines.Count);
        Assert.Equal(q.Point(2), q.Dot!.anchoredPosition);
        Assert.True(q.Curve!.mesh!.vertexCount > 4);
        Assert.Equal(q.Curve.mesh.vertexCount, q.Curve.mesh.colors.Length);
    }

    [Fact]
    public void Score_chart_of_one_day_has_one_point_and_an_empty_ribbon()
    {
        Stat(-1, "90");
        Open(PatientStatsScene.Name);
        h.Rt.Steps(2);
        var q = GameObject.FindObjectsOfType<QualityGraph>(true).Single();
        Assert.Single(q.performancesList);
        Assert.Empty(q.dottedLines);
        Assert.True(q.Dot!.gameObject.activeSelf);
        Assert.Equal(q.Point(0), q.Dot.anchoredPosition);
        // With one day the mesh exists but has no triangles, whereas with no day the mesh is null.
        Assert.Empty(q.Curve!.mesh!.triangles);
    }

    [Fact]
    public void Score_chart_of_twenty_days_keeps_the_newest_eighteen_and_widens_its_row()
    {
        // Seeds from the oldest day to the newest. The days at -20 and -19 are cut, so the first
        // label is 21 February, day -18.
        for (int d = 20; d >= 1; d--) Stat(-d, (50 + d).ToString(CultureInfo.InvariantCulture));
        Open(PatientStatsScene.Name);
        h.Rt.Steps(2);
        var q = GameObject.FindObjectsOfType<QualityGraph>(true).Single();
        Assert.Equal(18, q.daysGO.Count);
        Assert.Equal(0, q.indexToSkip);
        Assert.Equal("FEB 21", q.daysGO[0].text);
        Assert.Equal("MAR 09", q.daysGO[^1].text);
        // The row holds 18 labels instead of the minimum of 7, so its width has to grow with them.
        Assert.Equal(18 * q.spacing, q.content!.sizeDelta.X, 3);
        Assert.Equal(17, q.dottedLines.Count);
    }

    [Fact]
    public void Weekly_curve_labels_the_days_newest_first_and_shows_the_trend()
    {
        Stat(-3, "80");
        Stat(-1, "60");
        Stat(-1, "90");
        Open(PatientStatsScene.Name);
        ShowChart(1);
        var week = GameObject.FindObjectsOfType<GraphImage>(true).Single();
        // The values end with 7 March at 80 and 9 March at 75, the mean of 60 and 90, so the trend
        // is down. The labels below run the other way, newest first.
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 80, 75 }, week.RawValues);
        Assert.True(week.FeedbackBad!.activeSelf);
        Assert.Equal("March 09", week.DaysLabelsRoot!.GetChild(0).GetComponent<Text>()!.text);
        Assert.Equal("March 07", week.DaysLabelsRoot.GetChild(1).GetComponent<Text>()!.text);
        Assert.Equal("-", week.DaysLabelsRoot.GetChild(2).GetComponent<Text>()!.text);
        week.Fill(new Vector2(600, 300));
        // Seven values have six gaps between them, each drawn with CurveSamples points.
        Assert.Equal(6 * week.CurveSamples, week.v.Length);
        // The height is measured against 100 and not against the week's best of 80: 75 percent of
        // 300 is 225.
        Assert.Equal(new Vector2(600, 225), week.v[^1]);
        // Six indices are the two triangles of one quad, and one quad joins each pair of
        // neighbouring points.
        Assert.Equal(week.v.Length - 1, week.mesh!.triangles.Length / 6);
    }

    [Fact]
    public void Seven_day_charts_end_on_the_newest_session_day_and_the_day_pairs_under_the_line()
    {
        // The window is 1 to 7 March, as day -3 is the newest session. Day -7 lands at index 2,
        // and 5 March takes its last row, 35.
        Stat(-7, "40");
        Stat(-5, "30");
        Stat(-5, "35");
        Stat(-3, "120");
        Open(PatientStatsScene.Name);
        ShowChart(2);
        var dots = GameObject.FindObjectsOfType<DravonaGraph>(true).Single();
        Assert.Equal(new[] { 0, 0, 40, 0, 35, 0, 120 }, dots.values);
        ShowChart(3);
        var line = GameObject.FindObjectsOfType<MyGraph>(true).Single();
        // The line chart limits 120 to 100, while the dot chart above keeps the stored value.
        Assert.Equal(new[] { 0, 0, 40, 0, 35, 0, 100 }, line.values);
        // The property days is larger for older days, so descending order reads from the oldest to
        // the newest.
        var labels = GameObject.FindObjectsOfType<DayText>(true).OrderByDescending(d => d.days).Select(d => d.GetComponent<Text>()!.text);
        Assert.Equal(new[] { "March 01", "March 02", "March 03", "March 04", "March 05", "March 06", "March 07" }, labels);
        var numbers = GameObject.FindObjectsOfType<ScoreDayNumber>(true).Single();
        Assert.Equal("07", numbers.daytxt[^1].text);
        // 7 March 2024 is a Thursday, so the weekday has to follow the newest session and not
        // today, which is a Sunday.
        Assert.Equal("THU", numbers.wdaytxt[^1].text);
        Assert.Equal("29", numbers.daytxt[0].text);
    }

    [Fact]
    public void Badge_list_earned_first_in_picture_order_then_the_others()
    {
        // The badges are stored out of picture order, with one unknown code and one duplicate. Two
        // earned entries must remain, codes 0 and 2 in that order, and the list stays as long as
        // BadgeArt.Codes.
        h.Seed("patient_badges", HomeFixture.Row(("code", BadgeArt.Codes[2])), HomeFixture.Row(("code", BadgeArt.Codes[0])),
            HomeFixture.Row(("code", "UNKNOWN_BADGE")), HomeFixture.Row(("code", BadgeArt.Codes[2])));
        Open(PatientStatsScene.Name);
        var list = GameObject.FindObjectsOfType<LoadBadges>(true).Single();
        Assert.Equal(BadgeArt.Codes.Length, list.listContent!.childCount);
        var expected = new[] { BadgeArt.Codes[0], BadgeArt.Codes[2] }.Concat(BadgeArt.Codes.Where((_, i) => i != 0 && i != 2)).ToArray();
        Assert.Equal(expected, list.Items.Select(i => i.code));
        Assert.Equal(2, list.Items.Count(i => i.earned));
        var first = list.listContent.GetChild(0).gameObject;
        // The title must be the first Translation below the item and the description the second,
        // because they are told apart by position.
        Assert.Equal(BadgeArt.Codes[0] + "_TITLE", first.GetComponentsInChildren<Translation>(true)[0].code);
        Assert.Equal(BadgeArt.Codes[0] + "_DESC", first.GetComponentsInChildren<Translation>(true)[1].code);
    }

    [Fact]
    public void The_customer_edition_shows_figures_and_workout_days_only()
    {
        var settings = Platform.Android.Application.Settings;
        string before = settings.ProductName;
        // The name has to change before Open, because it decides how the scene is laid out. The
        // finally block restores it, or later tests would open the reduced layout.
        settings.ProductName = "NorquelsApp";
        Platform.Android.Application.Settings = settings;
        try
        {
            Open(PatientStatsScene.Name);
            Assert.False(GameObject.Find("SessionPanel")!.activeSelf);
            Assert.False(GameObject.Find("BadgesPanel")!.activeSelf);
            Assert.Equal(new Vector2(0, 200), GameObject.Find("StatsPanel")!.GetComponent<RectTransform>()!.anchoredPosition);
            Assert.Equal(new Vector2(0, -300), GameObject.Find("ConsecutiveDaysPanel")!.GetComponent<RectTransform>()!.anchoredPosition);
        }
        finally
        {
            settings.ProductName = before;
            Platform.Android.Application.Settings = settings;
        }
    }

    // ---------------------------------------------------------------- home

    [Fact]
    public void The_home_opens_the_results_and_the_statistics()
    {
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        Assert.False(GameObject.Find("Results")!.activeSelf);
        GameObject.Find("ResultsButton")!.GetComponent<Button>()!.onClick.Invoke();
        // A click changes the active scene after one more step. The way to the statistics leads
        // back through the home, where StatsButton is found.
        h.Rt.Step();
        Assert.Equal(PatientResultsScene.Name, h.Rt.Scenes.ActiveScene!.name);
        GameObject.Find("BackButton")!.GetComponent<Button>()!.onClick.Invoke();
        h.Rt.Step();
        Assert.Equal("Patient", h.Rt.Scenes.ActiveScene!.name);
        GameObject.Find("StatsButton")!.GetComponent<Button>()!.onClick.Invoke();
        h.Rt.Step();
        Assert.Equal(PatientStatsScene.Name, h.Rt.Scenes.ActiveScene!.name);
    }

    /// <summary>
    /// Two scenes, six sizes and three languages make 36 cases, among them two portrait windows.
    /// </summary>
    public static TheoryData<string, int, int, string> SizedScreens()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var scene in new[] { PatientResultsScene.Name, PatientStatsScene.Name })
            foreach (var (w, hgt) in new[] { (1024, 600), (1366, 768), (1920, 1080), (2560, 1440), (1080, 1920), (800, 1280) })
                foreach (var language in new[] { "el", "zh", "de" })
                    data.Add(scene, w, hgt, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(SizedScreens))]
    public void Results_and_statistics_keep_their_texts_whole_and_apart_at_every_window_size(string scene, int width, int height, string language)
    {
        // The translation files, the language and the window size are all set before Open, so that
        // the scene is built with them.
        string locale = Helper.LocaleOf(language);
        var folder = Path.Combine(h.F.Data, "LocalAssets", "Translations");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, locale + ".json"), MiravonHome.Server.Seed.DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(folder, locale + "_exe.json"), MiravonHome.Server.Seed.DemoTranslations.File("exe", locale));
        h.F.Config.configData.language = language;
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Programme("KNEE_EXTENSION_SIT", "HIP_ABDUCTION_HOLD", "BALANCE_SINGLE_LEG");
        Bonus("KNEE_EXTENSION_SIT", "LEFT", "88.4");
        Bonus("KNEE_EXTENSION_SIT", "RIGHT", "100");
        Bonus("HIP_ABDUCTION_HOLD", "BOTH", "61");
        Bonus("BALANCE_SINGLE_LEG", "NONE", "7");
        // Makes 16 session days with varied scores. In C# the remainder of a negative number is
        // negative or zero, so 40 is added: day -30 gives -10, then 30, then a score of 80. The
        // scores stay between 51 and 90.
        for (int d = -30; d <= 0; d += 2) Stat(d, (50 + (d * 7 % 40 + 40) % 45).ToString(CultureInfo.InvariantCulture), "1834");
        Open(scene);
        Check(scene + " in " + language);
        // The panels and chart tabs below belong to the statistics scene.
        if (scene != PatientStatsScene.Name) return;
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.PanelsApart("Header", "StatsPanel", "SessionPanel", "ConsecutiveDaysPanel", "BadgesPanel"));
        // Tab 0 is already on screen after Open and was covered by the first Check.
        for (int tab = 1; tab < 4; tab++)
        {
            ShowChart(tab);
            Check("chart " + tab + " in " + language);
        }
    }

    private static void Check(string moment)
    {
        var problems = MiravonHome.Tests.Frame.TextFit.OnScreenProblems().Concat(MiravonHome.Tests.Frame.TextFit.TooSmall()).ToList();
        // Uses a message with the moment and one problem per line, since one test checks several
        // charts.
        Assert.True(problems.Count == 0, moment + ":\n" + string.Join("\n", problems));
        // Finds translation keys left on screen: BEST_DAY would match, while MAR 05 and THU would
        // not, as they have no underscore.
        Assert.DoesNotContain(MiravonHome.Tests.Frame.TextFit.Shown(), t => System.Text.RegularExpressions.Regex.IsMatch(t.text, "^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$"));
    }
}
