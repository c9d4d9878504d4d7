/*
 * Checks how the dashboard stores, lists, filters and refreshes patients and plans when the clinic
 * server answers well, badly or with nothing. Serve installs a handler that picks an answer by
 * path, and a test can swap it midway to let a refresh fail after a good start. OpenAndWait brings
 * every scene test to the same point: three patients stored and shown, one plan, no busy overlay.
 * A refresh asks for the plans first and for the patients only after a good answer, which several
 * tests rely on. The theories on ages and minutes call DashboardStore alone.
 */
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Home;
using MiravonHome.Store;
using MiravonHome.Tests.Home;

namespace MiravonHome.Tests.Home.Dashboard;

/// <summary>The patient list and the saved plans against a scripted clinic server.</summary>
public sealed class DashboardListTests : IDisposable
{
    private readonly DashFixture d = new();

    public void Dispose() => d.Dispose();

    /// <summary>
    /// One plan of 600 seconds with four entries. The first two are the left and right half of the
    /// same exercise and share order 1, yet they are stored and listed as separate entries.
    /// </summary>
    private const string Plans = "[{\"id\":7,\"name\":\"Knee week 1\",\"duration\":600,\"side\":\"both\",\"trunk_only\":false,\"warm_up_code\":\"\",\"cool_down_code\":\"\"," +
        "\"warm_up_time\":0,\"cool_down_time\":0,\"saved_sequences_exercises\":[" +
        "{\"code\":\"KNEE_EXT\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":1,\"side\":\"left\",\"sets\":3,\"show_side\":1,\"group_id\":1}," +
        "{\"code\":\"KNEE_EXT\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":1,\"side\":\"right\",\"sets\":3,\"show_side\":1,\"group_id\":1}," +
        "{\"code\":\"SQUAT\",\"difficulty\":{\"id\":1,\"code\":\"easy\"},\"order\":2,\"side\":\"both\",\"sets\":2,\"show_side\":0,\"group_id\":2}," +
        "{\"code\":\"BRIDGE\",\"difficulty\":{\"id\":1,\"code\":\"easy\"},\"order\":3,\"side\":\"both\",\"sets\":2,\"show_side\":0,\"group_id\":2}]}]";

    /// <summary>
    /// Several fields derive from the id so that a mixed-up row shows: id 1 gives home user 101 and
    /// xp 10, id 2 gives 102 and 20. The names go into the JSON unescaped, so they must not contain
    /// quotes or backslashes.
    /// </summary>
    private static string Patient(int id, string name, string lastname, string birth, string typology, string side = "right") =>
        "{\"id\":" + id + ",\"email\":\"p" + id + "@clinic.test\",\"home_user_id\":\"" + (100 + id) + "\",\"user_typology\":{\"id\":1,\"code\":\"" + typology + "\"}," +
        "\"surgery_date\":\"2024-05-02\",\"center_id\":1,\"birth_date\":\"" + birth + "\",\"weight\":70,\"height\":170,\"bmi\":24.2,\"notes\":\"\"," +
        "\"side\":\"" + side + "\",\"gender\":\"male\",\"identifier\":\"" + name + " " + lastname + "\",\"use_imperial\":0,\"active\":true," +
        "\"name_lastname\":{\"name\":\"" + name + "\",\"lastname\":\"" + lastname + "\"},\"xp\":" + (10 * id) + ",\"simplified\":0}";

    /// <summary>
    /// Each patient has another typology, and the third has the impossible birth date 1990-13-40,
    /// which must leave the age blank without losing the row.
    /// </summary>
    private static readonly string Patients = "[" + Patient(1, "Marco", "Rossi", "2000-06-15", "tkr") + "," + Patient(2, "Anna", "Verdi", "1958-09-30", "thr", "left") + "," +
        Patient(3, "Luca", "Bianchi", "1990-13-40", "acl") + "]";

    /// <summary>
    /// Replaces the whole handler, so it must be called before the request it is meant to answer;
    /// later calls change the answers for later requests only.
    /// </summary>
    private void Serve(Func<string, ScriptedAnswer> byPath) => d.F.Server.Handler = r => byPath(r.Path);

    private static ScriptedAnswer Normal(string path) =>
        path.EndsWith("get_saved_sequences") ? ScriptedAnswer.Json(200, Plans)
        : path.EndsWith("professionals/patients") ? ScriptedAnswer.Json(200, Patients)
        : ScriptedAnswer.Json(404, "{}");

    private void OpenAndWait()
    {
        d.Open();
        // Waits for storage, list and overlay together. On a timeout the message tells which of
        // them lagged, which paths were asked and what was logged.
        Assert.True(d.F.Until(() => d.F.Rows("patients", "id").Count == 3 && !DashFixture.Find("BusyOverlay").activeSelf && DashFixture.Rows().Count == 3, 20),
            d.F.Rows("patients", "id").Count + " stored, " + DashFixture.Rows().Count + " shown, busy " + DashFixture.Find("BusyOverlay").activeSelf + "; asked " +
            string.Join(", ", d.F.Server.Requests.Select(r => r.Path)) + "; " + string.Join(" | ", d.F.Lines(LogType.Error).Concat(d.F.Lines(LogType.Exception))));
    }

    [Fact]
    public void The_list_shows_the_last_stored_patient_first_with_whole_calendar_years_and_no_age_for_a_bad_date()
    {
        Serve(Normal);
        OpenAndWait();
        // 2000-06-15 is 23 on 2024-06-14 (the day before the birthday), not 24.
        Assert.Equal(new[] { ("3", "Luca Bianchi", ""), ("2", "Anna Verdi", "65"), ("1", "Marco Rossi", "23") }, DashFixture.Rows());
        // The nested typology is stored as its bare code and the JSON true as the text True. The
        // answer has no adaptive_tutorial, so a new patient starts with 0.
        var marco = d.F.Rows("patients", "id", "user_typology", "active", "name", "home_user_id", "adaptive_tutorial").Single(r => r["id"] == "1");
        Assert.Equal(("tkr", "True", "Marco", "101", "0"), (marco["user_typology"], marco["active"], marco["name"], marco["home_user_id"], marco["adaptive_tutorial"]));
    }

    /// <summary>
    /// A year counts only once the birthday has come: 2024 - 1958 is 66, but 30 September is still
    /// ahead in June, so 65. Someone born on 29 February turns a year older on 1 March in a common
    /// year, not on 28 February.
    /// </summary>
    [Theory]
    [InlineData("2000-06-15", "2024-06-14", 23)]
    [InlineData("2000-06-15", "2024-06-15", 24)]
    [InlineData("2000-02-29", "2023-02-28", 22)]
    [InlineData("2000-02-29", "2023-03-01", 23)]
    [InlineData("1958-09-30", "2024-06-06", 65)]
    public void Ages_count_birthdays(string birth, string today, int age) =>
        Assert.Equal(age, DashboardStore.Age(birth, DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// No age is null and not zero. 15/06/2000 is a real day in a form that is not accepted, and
    /// 2030-01-01 is well formed but lies after the held date.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("15/06/2000")]
    [InlineData("2000-13-40")]
    [InlineData("2030-01-01")]
    public void A_birth_date_that_does_not_parse_or_lies_ahead_gives_no_age(string birth) =>
        Assert.Null(DashboardStore.Age(birth, DashFixture.Now));

    [Fact]
    public void Selecting_patients_sets_the_current_user_and_each_typology_its_operation()
    {
        Serve(Normal);
        OpenAndWait();
        // Starts from a different operation, so that the first selection has to change it; left at
        // the knee value, the assertion could pass without any assignment.
        User.opType = PatientEntity.OperationType.ACL;
        Press("1");
        Assert.Equal(("1", "p1@clinic.test", 10, "Marco Rossi", "2024-05-02", PatientEntity.PatientSide.RIGHT), (User.id, User.email, User.xp, User.name, User.operationDate, User.side));
        // A knee replacement is a knee operation, whatever the patient before was.
        Assert.Equal(PatientEntity.OperationType.KNEE_REPLACEMENT, User.opType);
        Press("2");
        Assert.Equal((PatientEntity.OperationType.HIP_REPLACEMENT, PatientEntity.PatientSide.LEFT), (User.opType, User.side));
        Press("3");
        // The patient before was a hip replacement, so ACL here can only come from this selection.
        Assert.Equal(PatientEntity.OperationType.ACL, User.opType);
        // One row marked, the profile open with the patient's name and the plan to run.
        Assert.Single(DashFixture.Find("Scroll View Patients").GetComponentsInChildren<UserClick>(), u => u.transform.Find("Img")!.gameObject.activeSelf);
        Assert.True(DashFixture.Find("BGPanel").activeInHierarchy);
        Assert.Equal("Luca Bianchi", DashFixture.TextOf("PatientTitle"));
        // The scripted plan belongs to no particular patient, and it is offered for whoever is
        // selected.
        Assert.Equal(new[] { "Knee week 1" }, PlanEntries());
    }

    /// <summary>
    /// Inactive children are skipped, so only the entries that are switched on count.
    /// </summary>
    private static List<string> PlanEntries() =>
        DashFixture.Find("ContentPlans").transform.Children.Where(c => c.gameObject.activeSelf).Select(c => DashFixture.T(c.gameObject, "Text")).ToList();

    private void Press(string id)
    {
        // Selects by patient id and not by position, because the list shows the last stored
        // patient first.
        DashFixture.Find("Scroll View Patients").GetComponentsInChildren<UserClick>().Single(u => u.id == id).OnClick();
        d.Rt.Step();
    }

    [Fact]
    public void Typing_part_of_a_name_in_any_case_filters_the_rows_and_a_name_nobody_has_says_so()
    {
        Serve(Normal);
        OpenAndWait();
        var field = DashFixture.Get<InputField>("SearchInput");
        // VER is found inside Verdi only, so one row proves both that case is ignored and that
        // part of a name is enough.
        field.text = "VER";
        d.Rt.Step();
        Assert.Equal(new[] { "Anna Verdi" }, DashFixture.Rows().Select(r => r.name));
        Assert.False(DashFixture.Find("NoPatient").activeSelf);
        Assert.True(DashFixture.Find("ResetFilter").activeSelf);
        field.text = "zzz";
        d.Rt.Step();
        Assert.Empty(DashFixture.Rows());
        // NoPatient belongs to a search without a hit; a clinic without patients shows
        // NoPatientsImage instead.
        Assert.True(DashFixture.Find("NoPatient").activeSelf);
        DashFixture.Get<UserSearch>("SearchInput").Reset();
        d.Rt.Step();
        Assert.Equal(3, DashFixture.Rows().Count);
    }

    /// <summary>
    /// Three kinds of refusal: an error status, a 200 whose body is an error object in place of a
    /// list, and a 200 that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"error\":\"down\"}")]
    [InlineData(200, "{\"error\":\"not allowed\"}")]
    [InlineData(200, "<html>")]
    public void A_refused_patient_answer_keeps_the_stored_patients_and_frees_the_screen(int status, string body)
    {
        Serve(Normal);
        OpenAndWait();
        // The server never sends this flag, so it exists on the tablet only. Setting it to 1 lets
        // the end of the test show that a refresh does not reset it to the 0 of a new patient.
        d.F.Db.UpdateSet("patients", new Dictionary<string, string> { ["adaptive_tutorial"] = "1" }, new Dictionary<string, string> { ["id"] = "2" });
        Serve(p => p.EndsWith("professionals/patients") ? ScriptedAnswer.Json(status, body) : Normal(p));
        var refresh = DashFixture.Get<RefreshUsers>("Scroll View Patients");
        refresh.Refresh();
        // The overlay is up as soon as Refresh returns, so the wait below cannot pass before the
        // request has begun.
        Assert.True(DashFixture.Find("BusyOverlay").activeSelf);
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf));
        d.Rt.Step();
        Assert.Equal(3, d.F.Rows("patients", "id").Count);
        Assert.Equal(3, DashFixture.Rows().Count);
        // Every lock taken by the refresh has to be released after a failure too; a flag left set
        // would block the next pull, and a disabled ScrollRect would freeze the list.
        Assert.False(refresh.isLoading);
        Assert.True(DashFixture.Find("Scroll View Patients").GetComponent<ScrollRect>()!.enabled);
        Assert.False(DashFixture.Find("LoadingText").activeSelf);
        // A later good answer is asked for again, and a kept patient keeps its tutorial flag.
        Serve(Normal);
        refresh.Refresh();
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf && !refresh.isLoading));
        Assert.Equal("1", d.F.Rows("patients", "id", "adaptive_tutorial").Single(r => r["id"] == "2")["adaptive_tutorial"]);
    }

    [Fact]
    public void A_refused_plans_answer_keeps_the_stored_plans_asks_no_patients_and_frees_the_screen()
    {
        Serve(Normal);
        OpenAndWait();
        // Counted after the first load, so that an unchanged number later means the refresh sent
        // no request for patients.
        int before = d.F.Server.Requests.Count(r => r.Path.EndsWith("professionals/patients"));
        Serve(p => p.EndsWith("get_saved_sequences") ? ScriptedAnswer.Json(503, "{\"error\":\"busy\"}") : Normal(p));
        DashFixture.Get<RefreshUsers>("Scroll View Patients").Refresh();
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf));
        Assert.Single(d.F.Rows("plans", "id"));
        // The entries of a plan sit in a table of their own, so both tables are checked for loss.
        Assert.Equal(4, d.F.Rows("plans_seq", "code").Count);
        Assert.Equal(before, d.F.Server.Requests.Count(r => r.Path.EndsWith("professionals/patients")));
        Assert.True(DashFixture.Find("Scroll View Patients").GetComponent<ScrollRect>()!.enabled);
    }

    [Fact]
    public void An_empty_patient_answer_empties_the_list_and_says_there_are_none()
    {
        Serve(Normal);
        OpenAndWait();
        // An empty array is a valid answer, unlike the refusals above, so the stored patients must
        // go.
        Serve(p => p.EndsWith("professionals/patients") ? ScriptedAnswer.Json(200, "[]") : Normal(p));
        DashFixture.Get<RefreshUsers>("Scroll View Patients").Refresh();
        Assert.True(d.F.Until(() => d.F.Rows("patients", "id").Count == 0 && !DashFixture.Find("BusyOverlay").activeSelf));
        d.Rt.Step();
        Assert.Empty(DashFixture.Rows());
        Assert.True(DashFixture.Find("NoPatientsImage").activeSelf);
    }

    [Fact]
    public void Both_plan_downloads_store_the_received_duration_and_list_its_minutes()
    {
        Serve(Normal);
        OpenAndWait();
        // This first value comes from the download made when the dashboard opened; the Refresh
        // below goes through the plans section, and both must store the 600 seconds as received.
        Assert.Equal("600", d.F.Rows("plans", "duration").Single()["duration"]);
        var plans = DashFixture.Find("ExercisesBtn");
        plans.GetComponent<ImgOnBtnClick>()!.OnClick();
        plans.GetComponent<PlansClick>()!.Refresh();
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf && DashFixture.Find("BGTablePlans").activeSelf));
        d.Rt.Step();
        Assert.Equal("600", d.F.Rows("plans", "duration").Single()["duration"]);
        // 600 seconds are listed as 11 min, since the listed minutes are the whole minutes plus
        // one, and the side "both" is shown as L+R.
        var rows = DashFixture.Find("BGTablePlans").GetComponentsInChildren<PlanClick>();
        Assert.Equal(("Knee week 1", "11 min", "L+R"), (DashFixture.T(rows.Single().gameObject, "Name"), DashFixture.T(rows.Single().gameObject, "Duration"),
            rows.Single().transform.Find("SideImg/Text")!.gameObject.GetComponent<Text>()!.text));
        // Opening the section again lists each plan once.
        plans.GetComponent<PlansClick>()!.OnClick();
        d.Rt.Step();
        Assert.Single(DashFixture.Find("BGTablePlans").GetComponentsInChildren<PlanClick>());
        // The exercises section leaves no patient selected.
        Assert.Equal("", User.id);

        rows.Single().OnClick();
        d.Rt.Step();
        Assert.Equal("Knee week 1", DashFixture.TextOf("NameText"));
        // Four entries, because the left and right halves of KNEE_EXT each get their own line.
        Assert.Equal(4, DashFixture.Find("PlanPanel").GetComponentsInChildren<LayoutElement>().Count(e => e.gameObject.name.StartsWith("PlanEntry")));
        Assert.Equal("7", DashFixture.Get<PerformPlan>("PlanPanel").planId);
    }

    /// <summary>
    /// Whole minutes plus one: 59 / 60 is 0 and gives 1, 60 / 60 is 1 and gives 2. Zero seconds
    /// therefore still lists one minute.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("59", 1)]
    [InlineData("60", 2)]
    [InlineData("600", 11)]
    public void Plan_minutes(string seconds, int minutes) => Assert.Equal(minutes, DashboardStore.ListedMinutes(seconds));

    [Fact]
    public void A_pull_of_99_units_does_nothing_one_of_101_refreshes_once()
    {
        Serve(Normal);
        OpenAndWait();
        UsersClick.updated = true;
        var view = DashFixture.Find("Scroll View Patients");
        var content = view.GetComponent<ScrollRect>()!.content!;
        var refresh = view.GetComponent<RefreshUsers>()!;
        int asked = d.F.Server.Requests.Count;
        content.anchoredPosition = new System.Numerics.Vector2(0, -99);
        // The argument is zero in each call, so the pull is judged by the position of the content
        // alone. The limit lies between 99 and 101 units downwards, which is negative here.
        refresh.OnClick(System.Numerics.Vector2.Zero);
        Assert.False(refresh.isLoading);
        content.anchoredPosition = new System.Numerics.Vector2(0, -101);
        refresh.OnClick(System.Numerics.Vector2.Zero);
        Assert.True(refresh.isLoading);
        // Sent while the first refresh is still running and the content is still pulled down; it
        // must not start a second one.
        refresh.OnClick(System.Numerics.Vector2.Zero);
        Assert.True(d.F.Until(() => !refresh.isLoading));
        // One refresh makes two requests, plans and then patients, so a doubled refresh would show
        // up as four.
        Assert.Equal(2, d.F.Server.Requests.Count - asked);
    }
}
