/*
 * Walks one dashboard through its sections and overlays in a single long test per window size and
 * language, and calls Check at every stop. Server answers, language and window size are set before
 * the scene opens, and the data uses long names to strain the layout. Where an overlay is
 * measured, DashboardRoot or the form beneath it is switched off first, since its texts would
 * count as shown too. The stops depend on each other: later ones use the plan, the patient and the
 * active objects left by earlier ones.
 */
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Home;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Home.Dashboard;

/// <summary>
/// Every section and overlay of the dashboard keeps its texts whole, apart, inside the window and large enough on screen
/// at every window size, portrait included (there the sidebar is a bar across the top and the lists stand over their details).
/// </summary>
public sealed class DashboardFitTests : IDisposable
{
    /// <summary>
    /// Built inside the test because the language comes from the data row; it stays null if that
    /// construction throws, hence the null check in Dispose.
    /// </summary>
    private DashFixture? d;

    public void Dispose() => d?.Dispose();

    /// <summary>
    /// Four entries over three exercise codes: KNEE_EXTENSION_SIT comes twice, once for each side.
    /// The clinic program must therefore show four cards from three catalogue rows.
    /// </summary>
    private const string Plans = "[{\"id\":7,\"name\":\"Ginocchio, prima settimana dopo l'intervento\",\"duration\":900,\"side\":\"right\",\"trunk_only\":false," +
        "\"warm_up_code\":\"\",\"cool_down_code\":\"\",\"warm_up_time\":0,\"cool_down_time\":0,\"saved_sequences_exercises\":[" +
        "{\"code\":\"KNEE_EXTENSION_SIT\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":1,\"side\":\"right\",\"sets\":3,\"show_side\":1,\"group_id\":1}," +
        "{\"code\":\"HIP_ABDUCTION_HOLD\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":2,\"side\":\"left\",\"sets\":3,\"show_side\":1,\"group_id\":1}," +
        "{\"code\":\"BALANCE_SINGLE_LEG\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":3,\"side\":\"both\",\"sets\":3,\"show_side\":1,\"group_id\":1}," +
        "{\"code\":\"KNEE_EXTENSION_SIT\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":4,\"side\":\"left\",\"sets\":3,\"show_side\":1,\"group_id\":1}]}]";

    /// <summary>
    /// A single patient, so that Single() finds the row, with a long Greek name that is hard to fit
    /// in a narrow column.
    /// </summary>
    private const string Patients = "[{\"id\":1,\"email\":\"p1@clinic.test\",\"home_user_id\":\"9\",\"user_typology\":{\"id\":1,\"code\":\"knee\"}," +
        "\"surgery_date\":\"2024-05-02\",\"center_id\":1,\"birth_date\":\"1950-01-31\",\"weight\":70,\"height\":170,\"bmi\":24.2,\"notes\":\"\",\"side\":\"left\"," +
        "\"gender\":\"female\",\"identifier\":\"x\",\"use_imperial\":0,\"active\":true,\"name_lastname\":{\"name\":\"Παναγιώτα-Ελευθερία\",\"lastname\":\"Κωνσταντινοπούλου\"},\"xp\":0,\"simplified\":0}]";

    [Theory]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "el")]
    [InlineData(1920, 1080, "de")]
    [InlineData(2560, 1440, "zh")]
    [InlineData(800, 1000, "el")]
    [InlineData(1080, 1920, "el")]
    [InlineData(800, 1280, "zh")]
    [InlineData(1080, 1920, "de")]
    public void The_dashboard_keeps_its_texts_whole_and_apart(int width, int height, string language)
    {
        d = new DashFixture(language);
        // Set before Open, because the dashboard asks for plans and patients as it opens. Other
        // paths get a 404 with an empty object.
        d.F.Server.Handler = r => r.Path.EndsWith("get_saved_sequences") ? ScriptedAnswer.Json(200, Plans)
            : r.Path.EndsWith("professionals/patients") ? ScriptedAnswer.Json(200, Patients) : ScriptedAnswer.Json(404, "{}");
        // The size is process-wide and must be in place before Open, so that the scene is laid out
        // for this window from the start.
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        d.Open();
        Assert.True(d.F.Until(() => DashFixture.Rows().Count == 1 && !DashFixture.Find("BusyOverlay").activeSelf));
        d.Rt.Steps(2);
        Check("patients");

        DashFixture.Find("Scroll View Patients").GetComponentsInChildren<UserClick>().Single().OnClick();
        d.Rt.Steps(2);
        Check("profile");
        // Returns one message for each clash, so an empty list means that the panels do not
        // overlap.
        var apart = TextFit.PanelsApart("Sidebar", "Header", "BGTable", "BGPanel");
        Assert.True(apart.Count == 0, string.Join("\n", apart));

        // An overlay is read on its own: the screen under it is dimmed.
        var screen = DashFixture.Find("DashboardRoot");
        screen.SetActive(false);
        foreach (var overlay in new[] { "HandOverPanel", "ExitImage" })
        {
            DashFixture.Find(overlay).SetActive(true);
            d.Rt.Steps(2);
            Check(overlay);
            DashFixture.Find(overlay).SetActive(false);
        }

        // Submitting the untouched form brings up its error marks, which is the fullest state of
        // the form. The handlers are called directly, so it does not matter that the root holding
        // the button is inactive.
        DashFixture.Get<NewUserButton>("NewUserBtn").OnClick();
        DashFixture.Get<RegisterBtn>("RegisterButton").OnClick();
        d.Rt.Steps(2);
        Check("registration with its errors");
        var form = DashFixture.Find("NewUserPanel");
        DashFixture.Get<DatePlugin>("BirthDateButton").OnClick();
        // The picker opens over the form, so the form is hidden to measure the picker alone.
        form.SetActive(false);
        d.Rt.Steps(2);
        Check("date picker");
        DashFixture.Find("DatePicker").SetActive(false);
        screen.SetActive(true);

        var plans = DashFixture.Find("ExercisesBtn");
        // The button carries two handlers, one to switch the section and one to load the plans.
        // Calling them by hand means calling both.
        plans.GetComponent<ImgOnBtnClick>()!.OnClick();
        plans.GetComponent<PlansClick>()!.OnClick();
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf));
        d.Rt.Steps(2);
        DashFixture.Find("BGTablePlans").GetComponentsInChildren<PlanClick>().Single().OnClick();
        d.Rt.Steps(2);
        Check("saved plans");
        apart = TextFit.PanelsApart("Sidebar", "Header", "BGTablePlans", "BGPanelPlans");
        Assert.True(apart.Count == 0, string.Join("\n", apart));

        // The clinic program of that plan, four exercise cards (two rows of them in portrait), read on its own.
        foreach (var (code, family) in new[] { ("KNEE_EXTENSION_SIT", "FAMILY_FEEDBACK"), ("HIP_ABDUCTION_HOLD", "FAMILY_FEEDBACK"), ("BALANCE_SINGLE_LEG", "FAMILY_BALANCE") })
            d.Db.Insert("used_exercises", new Dictionary<string, string> { ["code"] = code, ["family"] = family, ["exercise_typology"] = "TYPE_REPETITION",
                ["imag_small"] = "", ["time_medium"] = "60", ["repetition_medium"] = "10" }, false);
        // The plan id has to be set before Program is activated, because the steps that follow
        // fill the cards from it.
        DashFixture.Get<FillPatientProgramClinic>("Content _FillPatientProgram").planId = "7";
        screen.SetActive(false);
        DashFixture.Find("Program").SetActive(true);
        d.Rt.Steps(3);
        Check("clinic program");
        var cards = DashFixture.Find("Content _FillPatientProgram").transform.Find("Cards")!.Children.Select(c => ((RectTransform)c).WorldRect()).ToList();
        Assert.Equal(4, cards.Count);
        var window = UiSystem.ScreenSize;
        // Check looks at texts only, so a card whose edge leaves the window with its text still
        // inside would pass without this.
        Assert.All(cards, c => Assert.True(c.x >= 0 && c.xMax <= window.X && c.y >= 0 && c.yMax <= window.Y, "an exercise card past the window: " + c));
        DashFixture.Find("Program").SetActive(false);
        screen.SetActive(true);

        // Wide values on purpose: a score of 100 has three digits, and 5400 seconds is an hour and
        // a half. The uid is the id of the scripted patient.
        foreach (var (day, score) in new[] { ("2024-06-12", "88"), ("2024-06-13", "100") })
            d.Db.Insert("patient_stats", new Dictionary<string, string> { ["uid"] = "1", ["date"] = day, ["duration"] = "5400", ["score"] = score }, false);
        foreach (var side in new[] { "left", "right", "both" })
            d.Db.Insert("patients_results", new Dictionary<string, string> { ["uid"] = "1", ["exercise_name"] = "BALANCE_SINGLE_LEG", ["side"] = side, ["score"] = "100" }, false);
        DashFixture.Get<ImgOnBtnClick>("EvaluationsBtn").OnClick();
        d.Rt.Steps(3);
        Check("evaluations");
        DashFixture.Get<TabGroup>("Tabs").OnTabSelected(DashFixture.Get<TabButton>("ResultsTab"));
        d.Rt.Steps(2);
        Check("exercise results");
        d.Db.Delete("patient_stats");
        d.Db.Delete("patients_results");
        // Clicked again so that the section reads the emptied tables. The results tab is still the
        // selected one, so its empty state comes first and the sessions follow.
        DashFixture.Get<ImgOnBtnClick>("EvaluationsBtn").OnClick();
        d.Rt.Steps(2);
        Check("exercise results, none");
        DashFixture.Get<TabGroup>("Tabs").OnTabSelected(DashFixture.Get<TabButton>("SessionsTab"));
        d.Rt.Steps(2);
        Check("sessions, none");
        DashFixture.Get<ImgOnBtnClick>("SettingsBtn").OnClick();
        d.Rt.Steps(2);
        Check("settings");
        DashFixture.Get<Label>("LabelButton").OnClick();
        screen.SetActive(false);
        d.Rt.Steps(2);
        Check("device label");
    }

    private static void Check(string where)
    {
        // Without this an empty screen would pass, as it has no text that could be wrong.
        Assert.True(TextFit.Shown().Count > 3, where + ": nothing shown");
        // On screen as well as in the canvas: a layout kept in a band across a portrait window draws its text too small.
        var problems = TextFit.OnScreenProblems().Concat(TextFit.TooSmall()).ToList();
        Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
        // An untranslated key is all capitals with an underscore, such as EMPTY_FIELDS. Chinese
        // text also equals its own upper case, but has no underscore and is not reported.
        var raw = TextFit.Shown().Where(t => t.text.Length > 3 && t.text == t.text.ToUpperInvariant() && t.text.Contains('_')).Select(t => t.text).ToList();
        Assert.True(raw.Count == 0, where + ": keys shown " + string.Join(", ", raw));
    }
}
