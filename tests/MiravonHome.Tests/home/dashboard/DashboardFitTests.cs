using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Home;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Home.Dashboard;

/// <summary>Every section and overlay of the dashboard keeps its texts whole and apart at every window size.</summary>
public sealed class DashboardFitTests : IDisposable
{
    private DashFixture? d;

    public void Dispose() => d?.Dispose();

    private const string Plans = "[{\"id\":7,\"name\":\"Ginocchio, prima settimana dopo l'intervento\",\"duration\":900,\"side\":\"right\",\"trunk_only\":false," +
        "\"warm_up_code\":\"\",\"cool_down_code\":\"\",\"warm_up_time\":0,\"cool_down_time\":0,\"saved_sequences_exercises\":[" +
        "{\"code\":\"KNEE_EXTENSION_SIT\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":1,\"side\":\"right\",\"sets\":3,\"show_side\":1,\"group_id\":1}]}]";

    private const string Patients = "[{\"id\":1,\"email\":\"p1@clinic.test\",\"home_user_id\":\"9\",\"user_typology\":{\"id\":1,\"code\":\"knee\"}," +
        "\"surgery_date\":\"2024-05-02\",\"center_id\":1,\"birth_date\":\"1950-01-31\",\"weight\":70,\"height\":170,\"bmi\":24.2,\"notes\":\"\",\"side\":\"left\"," +
        "\"gender\":\"female\",\"identifier\":\"x\",\"use_imperial\":0,\"active\":true,\"name_lastname\":{\"name\":\"Παναγιώτα-Ελευθερία\",\"lastname\":\"Κωνσταντινοπούλου\"},\"xp\":0,\"simplified\":0}]";

    [Theory]
    [InlineData(1024, 600, "en")]
    [InlineData(1366, 768, "el")]
    [InlineData(1920, 1080, "de")]
    [InlineData(2560, 1440, "zh")]
    [InlineData(800, 1000, "el")]
    public void The_dashboard_keeps_its_texts_whole_and_apart(int width, int height, string language)
    {
        d = new DashFixture(language);
        d.F.Server.Handler = r => r.Path.EndsWith("get_saved_sequences") ? ScriptedAnswer.Json(200, Plans)
            : r.Path.EndsWith("professionals/patients") ? ScriptedAnswer.Json(200, Patients) : ScriptedAnswer.Json(404, "{}");
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        d.Open();
        Assert.True(d.F.Until(() => DashFixture.Rows().Count == 1 && !DashFixture.Find("BusyOverlay").activeSelf));
        d.Rt.Steps(2);
        Check("patients");

        DashFixture.Find("Scroll View Patients").GetComponentsInChildren<UserClick>().Single().OnClick();
        d.Rt.Steps(2);
        Check("profile");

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

        DashFixture.Get<NewUserButton>("NewUserBtn").OnClick();
        DashFixture.Get<RegisterBtn>("RegisterButton").OnClick();
        d.Rt.Steps(2);
        Check("registration with its errors");
        var form = DashFixture.Find("NewUserPanel");
        DashFixture.Get<DatePlugin>("BirthDateButton").OnClick();
        form.SetActive(false);
        d.Rt.Steps(2);
        Check("date picker");
        DashFixture.Find("DatePicker").SetActive(false);
        screen.SetActive(true);

        var plans = DashFixture.Find("ExercisesBtn");
        plans.GetComponent<ImgOnBtnClick>()!.OnClick();
        plans.GetComponent<PlansClick>()!.OnClick();
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf));
        d.Rt.Steps(2);
        DashFixture.Find("BGTablePlans").GetComponentsInChildren<PlanClick>().Single().OnClick();
        d.Rt.Steps(2);
        Check("saved plans");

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
        Assert.True(TextFit.Shown().Count > 3, where + ": nothing shown");
        var problems = TextFit.Problems().Concat(TextFit.TooSmall()).ToList();
        Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
        var raw = TextFit.Shown().Where(t => t.text.Length > 3 && t.text == t.text.ToUpperInvariant() && t.text.Contains('_')).Select(t => t.text).ToList();
        Assert.True(raw.Count == 0, where + ": keys shown " + string.Join(", ", raw));
    }
}
