/*
 * Checks the dashboard's sections and tabs at two levels. DashboardSectionsTests opens a whole
 * dashboard against a scripted server, puts session and result rows straight into its database,
 * clicks objects by name and reads back texts, colours and active flags. TabGroupTests builds a
 * bare bar with a title, two tabs and three pages, so that sibling positions and selection events
 * can be checked alone. Both lean on static state, chiefly TabMgr.instance, which carries the last
 * tab from one dashboard to the next, so a test has to select, rebuild and clean up in the order
 * shown.
 */
using Fixtures;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Home;
using MiravonHome.Store;
using Platform.Android;
using Platform.Graphics;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Home.Dashboard;

/// <summary>The evaluations and settings sections, the sidebar's section rules and the tabs with their memory.</summary>
public sealed class DashboardSectionsTests : IDisposable
{
    private readonly DashFixture d = new();

    public void Dispose() => d.Dispose();

    /// <summary>
    /// Builds one patient as JSON by joining strings, so a quote or backslash in a name would break
    /// it. The id and home_user_id differ on purpose of the lookup: patient 1 has home_user_id
    /// "101", yet the rows stored below use uid "1" and still come out as Marco Rossi.
    /// </summary>
    private static string Patient(int id, string name, string lastname) =>
        "{\"id\":" + id + ",\"email\":\"p" + id + "@clinic.test\",\"home_user_id\":\"" + (100 + id) + "\",\"user_typology\":{\"id\":1,\"code\":\"tkr\"}," +
        "\"surgery_date\":\"2024-05-02\",\"center_id\":1,\"birth_date\":\"1960-01-01\",\"weight\":70,\"height\":170,\"bmi\":24.2,\"notes\":\"\"," +
        "\"side\":\"right\",\"gender\":\"male\",\"identifier\":\"x\",\"use_imperial\":0,\"active\":true," +
        "\"name_lastname\":{\"name\":\"" + name + "\",\"lastname\":\"" + lastname + "\"},\"xp\":0,\"simplified\":0}";

    /// <summary>
    /// Two patients, ids 1 and 2. OpenWithPatients waits for exactly two rows, so adding a patient
    /// here means changing that count too; uid "9" in the evaluations test must stay out of this
    /// list.
    /// </summary>
    private static readonly string Patients = "[" + Patient(1, "Marco", "Rossi") + "," + Patient(2, "Anna", "Verdi") + "]";

    /// <summary>
    /// The handler goes in before Open, so the requests made while the dashboard loads already meet
    /// it. Paths are matched by their ending, and one that matches neither gets a 404 with an empty
    /// object.
    /// </summary>
    private void OpenWithPatients()
    {
        d.F.Server.Handler = r => r.Path.EndsWith("get_saved_sequences") ? ScriptedAnswer.Json(200, "[]")
            : r.Path.EndsWith("professionals/patients") ? ScriptedAnswer.Json(200, Patients) : ScriptedAnswer.Json(404, "{}");
        d.Open();
        // Waits for both signs: the rows have arrived and the overlay is gone. Clicking after the
        // first alone could still meet a busy dashboard.
        Assert.True(d.F.Until(() => DashFixture.Rows().Count == 2 && !DashFixture.Find("BusyOverlay").activeSelf, 20));
    }

    /// <summary>
    /// Stores one session row. The values stay strings, which is what lets a test store a date that
    /// cannot be parsed.
    /// </summary>
    private void Stat(string uid, string date, string seconds, string score) =>
        d.Db.Insert("patient_stats", new Dictionary<string, string> { ["uid"] = uid, ["date"] = date, ["duration"] = seconds, ["score"] = score }, false);

    /// <summary>
    /// Stores one exercise result. The session_id is the same for each row, so rows can be told
    /// apart by patient, exercise and side, the three things the results page groups by.
    /// </summary>
    private void Result(string uid, string code, string side, string score) =>
        d.Db.Insert("patients_results", new Dictionary<string, string> { ["uid"] = uid, ["session_id"] = "s", ["exercise_name"] = code, ["side"] = side, ["score"] = score }, false);

    private void Click(string name) => PointerClick.On(d.Rt, Input.Headless, name);

    /// <summary>
    /// Reads the rows of a page as arrays of cell texts, finding them by the prefix of their
    /// template's name. Up to five cells are tried and missing ones are dropped, so a session gives
    /// four texts and a result five; a gap in the middle would shift the later texts to the left.
    /// </summary>
    private static List<string[]> Shown(string page) =>
        DashFixture.Find(page).GetComponentsInChildren<RectTransform>().Where(r => r.gameObject.name.StartsWith(EvaluationsList.SessionTemplate) || r.gameObject.name.StartsWith(EvaluationsList.ResultTemplate))
            .Select(r => Enumerable.Range(0, 5).Select(i => r.transform.Find("Cell" + i)?.gameObject.GetComponent<Text>()?.text).OfType<string>().ToArray()).ToList();

    /// <summary>
    /// Each case gives the button, its section code, the header expected, whether User.id survives
    /// the click, and the page that must appear. The patients' case is the one that expects "1" to
    /// remain.
    /// </summary>
    [Theory]
    [InlineData("UsersBtn", "users", "Patients", true, "BGTable")]
    [InlineData("ExercisesBtn", "exercises", "Exercises", false, "BGTablePlans")]
    [InlineData("EvaluationsBtn", "evaluations", "Evaluations", false, "EvaluationsPanel")]
    [InlineData("SettingsBtn", "settings", "Settings", false, "SettingsPanel")]
    public void A_section_button_opens_its_page_names_it_in_the_header_and_only_the_patients_keep_the_selection(
        string button, string code, string title, bool keepsPatient, string page)
    {
        OpenWithPatients();
        DashFixture.Find("Scroll View Patients").GetComponentsInChildren<UserClick>().Single(u => u.id == "1").OnClick();
        Assert.Equal("1", User.id);
        // Something of another section is open first: its page goes.
        Click(code == "settings" ? "EvaluationsBtn" : "SettingsBtn");
        // Set again because the section opened just before has emptied it: in the patients' case
        // SettingsBtn was clicked, and the settings case expects "" after that very click. Without
        // this line there would be no selection left to keep.
        User.id = "1";
        Click(button);
        Assert.Equal(keepsPatient ? "1" : "", User.id);
        Assert.Equal(title, DashFixture.Find("SectionTitle").transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.True(d.F.Until(() => DashFixture.Find(page).activeInHierarchy && !DashFixture.Find("BusyOverlay").activeSelf, 10), page + " is not shown");
        // The page under test is taken out of the list and the rest must be hidden. For exercises,
        // whose page is BGTablePlans, nothing is taken out and all three are checked.
        foreach (var other in new[] { "BGTable", "EvaluationsPanel", "SettingsPanel" }.Where(p => p != page))
            Assert.False(DashFixture.Find(other).activeInHierarchy, other + " is still shown with " + code);
        Assert.True(DashFixture.Find(button).transform.Find("BtnImage")!.gameObject.activeSelf);
        // Exactly one of the four buttons may show its BtnImage; with the check above, that one is
        // the button clicked.
        Assert.Single(new[] { "UsersBtn", "ExercisesBtn", "EvaluationsBtn", "SettingsBtn" }, b => DashFixture.Find(b).transform.Find("BtnImage")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_evaluations_list_what_this_tablet_recorded_for_the_clinics_patients_newest_first()
    {
        // Durations are stored in seconds and shown in minutes: 1500 gives 25, 600 gives 10 and
        // 89, about 1.48, gives 1. Scores 71.6 and 40.4 become 72 and 40. Of the five sessions
        // stored below, three are left to show.
        OpenWithPatients();
        Stat("1", "2024-06-10", "1500", "71.6");
        Stat("2", "2024-06-12", "600", "88");
        Stat("1", "2024-06-12", "89", "40.4");
        Stat("9", "2024-06-13", "600", "50");     // not one of the clinic's list
        Stat("2", "not a day", "600", "50");      // unreadable: left out
        // The two right-side rows merge into one line with count 2 and their mean, (60 + 71) / 2 =
        // 65.5, shown as 66. The left side stays a line of its own, with count 1 and 90.
        Result("1", "KNEE_EXTENSION_SIT", "right", "60");
        Result("1", "KNEE_EXTENSION_SIT", "right", "71");
        Result("1", "KNEE_EXTENSION_SIT", "left", "90");
        Result("2", "BALANCE_SINGLE_LEG", "both", "55");
        Result("9", "BALANCE_SINGLE_LEG", "both", "99");

        Click("EvaluationsBtn");
        // Same day: the later stored first; whole minutes, halves up; scores rounded.
        Assert.Equal(new[]
        {
            new[] { "Marco Rossi", "6/12/2024", "1 min", "40" },
            new[] { "Anna Verdi", "6/12/2024", "10 min", "88" },
            new[] { "Marco Rossi", "6/10/2024", "25 min", "72" },
        }, Shown("SessionsPage"));
        Assert.False(DashFixture.Find("ResultsPage").activeSelf);

        Click("ResultsTab");
        Assert.Contains("exercises", d.F.Lines());
        Assert.True(DashFixture.Find("ResultsPage").activeSelf);
        Assert.False(DashFixture.Find("SessionsPage").activeSelf);
        // The order is not that of storing: Anna's result was stored after Marco's and Left after
        // Right, yet both come first. The Select below puts the looked-up name in place of the
        // knee exercise's code before comparing.
        Assert.Equal(new[]
        {
            new[] { "Anna Verdi", "Single-leg balance", "Both", "1", "55" },
            new[] { "Marco Rossi", "KNEE_EXTENSION_SIT", "Left", "1", "90" },
            new[] { "Marco Rossi", "KNEE_EXTENSION_SIT", "Right", "2", "66" },
        }.Select(r => r[1] == "KNEE_EXTENSION_SIT" ? r.Select((c, i) => i == 1 ? ResultsLookName("KNEE_EXTENSION_SIT") : c).ToArray() : r), Shown("ResultsPage"));
        // Reads activeSelf because the sessions page is hidden by now: activeInHierarchy would be
        // false whatever the notice's own state, and the check would prove nothing.
        Assert.False(DashFixture.Find("SessionsPage").transform.Find("None")!.gameObject.activeSelf);

        // A session recorded meanwhile is there when the section opens again.
        Stat("2", "2024-06-14", "60", "10");
        // Going to another section and back is what brings in the new row. ResultsTab was the last
        // one chosen, so SessionsTab is clicked before the sessions are read.
        Click("SettingsBtn");
        Click("EvaluationsBtn");
        Click("SessionsTab");
        Assert.Contains("evaluations", d.F.Lines());
        Assert.Equal(new[] { "Anna Verdi", "6/14/2024", "1 min", "10" }, Shown("SessionsPage")[0]);
    }

    /// <summary>
    /// Takes the expected name from ResultsLook.Tr instead of spelling it out, so the expectation
    /// follows that lookup.
    /// </summary>
    private static string ResultsLookName(string code) => MiravonHome.Results.ResultsLook.Tr(code, code);

    [Fact]
    public void With_nothing_recorded_each_page_says_so()
    {
        OpenWithPatients();
        Click("EvaluationsBtn");
        Assert.Empty(Shown("SessionsPage"));
        // Here activeInHierarchy is the right test: the notice has to be on and its page open as
        // well.
        Assert.True(DashFixture.Find("SessionsPage").transform.Find("None")!.gameObject.activeInHierarchy);
        // Read before ResultsTab is clicked, since both pages hold an object named None and TextOf
        // is given nothing but that name.
        Assert.Equal("No session of your patients has been run on this tablet yet.", DashFixture.TextOf("None"));
        Click("ResultsTab");
        Assert.True(DashFixture.Find("ResultsPage").transform.Find("None")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Hovering_a_tab_shows_it_at_three_quarters_and_the_tab_chosen_comes_back_when_the_dashboard_is_built_again()
    {
        OpenWithPatients();
        Click("EvaluationsBtn");
        d.Rt.Steps(2);
        // Looks the tab up at each call instead of keeping its image. The dashboard is opened a
        // second time below, and an image kept from before would belong to the first one.
        Graphic Line(string tab) => DashFixture.Get<TabButton>(tab).image!;
        Assert.Equal(TabGroup.Selected, Line("SessionsTab").color);
        Assert.Equal(TabGroup.Idle, Line("ResultsTab").color);
        var input = Input.Headless;
        input.MoveMouse(((RectTransform)DashFixture.Find("ResultsTab").transform).WorldRect().center);
        d.Rt.Steps(2);
        Assert.Equal(TabGroup.Hover, Line("ResultsTab").color);
        // Moving on to the selected tab checks two rules at once: the tab left behind falls back
        // to Idle, and the selected one keeps its colour instead of taking Hover.
        input.MoveMouse(((RectTransform)DashFixture.Find("SessionsTab").transform).WorldRect().center);
        d.Rt.Steps(2);
        Assert.Equal(TabGroup.Selected, Line("SessionsTab").color);
        Assert.Equal(TabGroup.Idle, Line("ResultsTab").color);

        Click("ResultsTab");
        Assert.Equal("ResultsTab", TabMgr.instance!.lastSelectedTab);
        // Kept so that Assert.Same can later show that this very object, and not an equal new one,
        // outlived the second Open.
        var memory = TabMgr.instance;
        d.Open();
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf, 20));
        Click("EvaluationsBtn");
        d.Rt.Steps(2);
        // The memory is the one of the first dashboard; the new scene's own went at its start.
        Assert.Same(memory, TabMgr.instance);
        Assert.Single(GameObject.FindAll("TabMgr"), o => !o.IsDestroyed);
        // No tab was clicked since the second Open, only the section's button, so the results page
        // can be showing only through the remembered name.
        Assert.True(DashFixture.Find("ResultsPage").activeSelf);
        Assert.False(DashFixture.Find("SessionsPage").activeSelf);
        Assert.Equal(TabGroup.Selected, Line("ResultsTab").color);
    }

    [Fact]
    public void Choosing_a_language_in_the_settings_writes_it_and_retranslates_the_dashboard()
    {
        OpenWithPatients();
        Click("SettingsBtn");
        Assert.True(DashFixture.Get<DashboardLanguage>("Language_en").Chosen);
        Click("Language_el");
        Assert.Equal("el", d.F.Config.configData.language);
        var file = Path.Combine(Application.externalMediaPath!, "config.json");
        // The Replace puts a space after the colon between two quoted strings, so the check holds
        // for compact and for spaced JSON alike.
        Assert.Contains("\"language\": \"el\"", File.ReadAllText(file).Replace("\":\"", "\": \""));
        // The title and the sidebar text are read straight after the click, without reopening
        // anything: the objects already on screen must change their language.
        Assert.Equal("Ρυθμίσεις", DashFixture.Find("SectionTitle").transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Ασθενείς", DashFixture.Find("UsersBtn").transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(DashboardLook.Accent(), DashFixture.Find("Language_el").GetComponent<Image>()!.color);
        Assert.Equal(Color.white, DashFixture.Find("Language_en").GetComponent<Image>()!.color);
    }

    [Fact]
    public void The_device_label_opens_from_the_settings_and_any_section_button_closes_it()
    {
        OpenWithPatients();
        Click("SettingsBtn");
        Assert.False(DashFixture.Find(Label.PanelName).activeSelf);
        Click("LabelButton");
        Assert.True(DashFixture.Find(Label.PanelName).activeSelf);
        Assert.NotNull(DashFixture.Find(Label.PanelName).GetComponentInChildren<InfoPanel>());
        // Calls the component directly instead of sending a pointer click, so the result does not
        // depend on whether the open panel lies over the button.
        DashFixture.Get<ImgOnBtnClick>("UsersBtn").OnClick();
        Assert.False(DashFixture.Find(Label.PanelName).activeSelf);
    }
}

/// <summary>The tab group on its own: positions among all siblings, hovering, and the memory of the run.</summary>
public sealed class TabGroupTests : IDisposable
{
    private readonly Runtime rt = Runtime.CreateHeadless();

    /// <summary>
    /// The instance is static and would outlast the test. A TabMgr built by the next test would
    /// then find it taken and remove itself, as the second memory does below, and its remembered
    /// name would be lost.
    /// </summary>
    public void Dispose() => TabMgr.instance = null;

    /// <summary>
    /// Builds the bar in the order the tabs rely on: first the memory with its name, then the
    /// group, tabs, pages and panels, and last a step that lets them start. With a remembered name
    /// the matching tab is already selected on return.
    /// </summary>
    private (TabGroup group, TabButton second, TabButton third, GameObject[] pages) Build(string? remembered = null)
    {
        var memory = new GameObject("TabMgr").AddComponent<TabMgr>();
        memory.lastSelectedTab = remembered ?? "";
        rt.Step();
        var bar = new GameObject("Bar");
        bar.AddComponent<RectTransform>();
        var group = bar.AddComponent<TabGroup>();
        // Not a tab, but it takes sibling index 0. Second is therefore index 1 and Third index 2,
        // which is why three pages are needed for two tabs.
        UiFactory.Anchored(bar, "Title", Vector2Zero, Vector2Zero, Vector2Zero, Vector2Zero);
        TabButton Tab(string name)
        {
            var go = UiFactory.Anchored(bar, name, Vector2Zero, Vector2Zero, Vector2Zero, Vector2Zero);
            var image = go.AddComponent<Image>();
            var t = go.AddComponent<TabButton>();
            t.tabGroup = group;
            t.image = image;
            return t;
        }
        var second = Tab("Second");
        var third = Tab("Third");
        var pages = Enumerable.Range(0, 3).Select(i => new GameObject("Page" + i)).ToArray();
        group.pageToSwap.AddRange(pages);
        var panels = new GameObject("Panels").AddComponent<MiravonHome.Frame.PanelGroup>();
        panels.panels.AddRange(Enumerable.Range(0, 3).Select(i => new GameObject("Panel" + i)));
        group.panelGroup = panels;
        // Comes after the pages and panels are filled, since a remembered tab is selected during
        // this step and switches pages at once.
        rt.Step();
        return (group, second, third, pages);
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    [Fact]
    public void The_second_sibling_shows_page_one_and_events_go_to_the_old_and_the_new_tab()
    {
        var (group, second, third, pages) = Build();
        var said = new List<string>();
        foreach (var t in new[] { second, third })
        {
            t.onTabSelected = new UiEvent();
            t.onTabSelected.AddListener(() => said.Add("on " + t.name));
            t.onTabDeselected = new UiEvent();
            t.onTabDeselected.AddListener(() => said.Add("off " + t.name));
        }
        // Nothing was selected before, so this gives "on Second" alone. The next selection gives
        // "off Second" before "on Third": the old tab hears of it first.
        group.OnTabSelected(second);
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.activeSelf));
        Assert.Equal(1, group.panelGroup!.panelIndex);
        group.OnTabSelected(third);
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.activeSelf));
        Assert.Equal(new[] { "on Second", "off Second", "on Third" }, said);
        Assert.Equal("Third", TabMgr.instance!.lastSelectedTab);
    }

    [Fact]
    public void Hovering_the_selected_tab_keeps_it_whole_and_another_shows_at_three_quarters()
    {
        var (group, second, third, _) = Build();
        group.OnTabSelected(second);
        group.OnTabEnter(second);
        Assert.Equal(TabGroup.Selected, second.image!.color);
        Assert.Equal(TabGroup.Idle, third.image!.color);
        group.OnTabEnter(third);
        Assert.Equal(TabGroup.Hover, third.image!.color);
        Assert.Equal(TabGroup.Selected, second.image!.color);
        // Clears the hover colour without a pointer leaving: Third goes from Hover back to Idle.
        group.ResetTabs();
        Assert.Equal(TabGroup.Idle, third.image!.color);
    }

    [Fact]
    public void A_remembered_tab_is_selected_as_it_subscribes_and_a_second_memory_removes_itself()
    {
        var (group, _, third, pages) = Build("Third");
        Assert.Same(third, group.selectedTab);
        Assert.True(pages[2].activeSelf);
        var first = TabMgr.instance;
        var later = new GameObject("TabMgr2").AddComponent<TabMgr>();
        later.lastSelectedTab = "Second";
        // The second memory removes itself in this step, and its own "Second" must not replace
        // what the first one holds.
        rt.Step();
        Assert.True(later.IsDestroyed);
        Assert.Same(first, TabMgr.instance);
        first!.lastSelectedTab = "Second";
        first.SaveLastTabSelected();
        Assert.Equal("Second", TabMgr.instance!.lastSelectedTab);
    }

    [Fact]
    public void A_panel_group_shows_one_page_and_an_index_outside_hides_them_all()
    {
        var panels = new GameObject("Panels").AddComponent<MiravonHome.Frame.PanelGroup>();
        var pages = Enumerable.Range(0, 3).Select(i => new GameObject("P" + i)).ToArray();
        panels.panels.AddRange(pages);
        panels.SetPageIndex(2);
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.activeSelf));
        // One past the last index of three pages. It must not throw, and the page shown before has
        // to go as well.
        panels.SetPageIndex(3);
        Assert.All(pages, p => Assert.False(p.activeSelf));
    }
}
