using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.Engine;
using Platform.Scenes;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.ExerciseScreens;

[Fixtures.LongFlow(Seconds = 15)]
public class MainSessionWalkTests
{
    /// <summary>Presses the guide's next button until the page shown is no longer the guide.</summary>
    private static void WalkGuide(MainSceneRig r, string menu, string page)
    {
        Assert.True(r.Shown("MainMenu", "videoEnv"), "the guide is not shown but " + r.Menu + "/" + r.Page);
        for (int i = 0; i < 40 && !r.Shown(menu, page); i++)
        {
            var next = r.Guide.m_Widgets!.comps["nextButton"].gameObject;
            if (next is { activeInHierarchy: true } && r.Guide.CalibrationPanel?.activeSelf != true) r.Click(next);
            r.Rt.StepUntil(() => r.Shown(menu, page), 1f);
        }
        Assert.True(r.Shown(menu, page), "the guide did not lead to " + page + " but to " + r.Menu + "/" + r.Page + " step " + r.Guide.currStep + "\n" +
            string.Join("\n", r.Host.Logs.Select(l => l.text).Where(l => !l.StartsWith("Translations") && !l.StartsWith("SELECT")).TakeLast(40)));
    }

    /// <summary>
    /// Steps frames with one pass of the current activity's logic each, the logic running on the stepped clock of
    /// the test rather than on a thread of its own.
    /// </summary>
    private static bool LogicUntil(MainSceneRig r, SteppedLogicClock clock, Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) return true;
            r.Rt.Step(1f / 60);
            r.Runner.currActivity?.rtLogic?.stepWorker();
        }
        return condition();
    }

    /// <summary>
    /// As <see cref="LogicUntil"/>, but the calibration that starts a set ends on a worker thread of its own: on a loaded
    /// machine the game-time budget is stretched to half a minute of the machine's time before the wait fails.
    /// </summary>
    private static bool CalibratedUntil(MainSceneRig r, Func<bool> condition, float seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < seconds * 60 || watch.Elapsed.TotalSeconds < 30; i++)
        {
            if (condition()) return true;
            r.Rt.Step(1f / 60);
            r.Runner.currActivity?.rtLogic?.stepWorker();
            if (i >= seconds * 60) Thread.Yield();
        }
        return condition();
    }

    private static BiofeedbackPage CurrentPage(MainSceneRig r) => Assert.IsAssignableFrom<BiofeedbackPage>(r.Gui.currentMenu!.currentPage);

    /// <summary>Presses start once the stream check has shown the button, and waits for the live set.</summary>
    private static void StartSet(MainSceneRig r, SteppedLogicClock clock, BiofeedbackPage page)
    {
        Assert.True(LogicUntil(r, clock, () => page.Child("StartButton")!.activeSelf, 5), "the start button never showed\n" + string.Join("\n", r.Host.Logs.Select(l => l.text).Where(l => !l.StartsWith("Translations") && !l.StartsWith("SELECT")).TakeLast(30)));
        page.OnStartButtonClick();
        Assert.True(CalibratedUntil(r, () => page.currActivity!.isStarted, 15), "the set never started\n" +
            string.Join("\n", r.Host.Logs.Select(l => l.text).Where(l => !l.StartsWith("Translations") && !l.StartsWith("SELECT")).TakeLast(40)));
    }

    [Fact]
    public void A_whole_session_walks_from_the_message_through_tools_warm_up_guides_activities_and_recaps_to_the_cool_down_and_result()
    {
        using var r = new MainSceneRig();
        // The activities' logics, built with the session, run on the stepped clock: one pass per frame once a set runs.
        var oldClock = LogicClock.Default;
        var clock = new SteppedLogicClock();
        LogicClock.Default = clock;
        try
        {
            r.Catalogue("KNEE", 11, tools: "CHAIR");
            r.Catalogue("HIPB", 12, tools: "ELASTIC_BAND");
            r.Catalogue("SQUAT", 13);
            r.Catalogue("BAL", 14, "TYPE_BALANCE", "SENSOR_CHEST");
            r.Programme(ExerciseJson("KNEE", 1, "right", 1) + "," + ExerciseJson("HIPB", 2, "right", 1) + "," +
                ExerciseJson("SQUAT", 3, "left", 1) + "," + ExerciseJson("SQUAT", 3, "right", 1) + "," + ExerciseJson("BAL", 4, "right", 1), "WU", "CD");
            r.ConnectSensor();
            r.Start();

            Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5), r.Menu + "/" + r.Page + "\n" +
                string.Join("\n", r.Host.Logs.Select(l => l.text).Where(l => !l.StartsWith("Translations") && !l.StartsWith("SELECT") && !l.StartsWith("INSERT")).TakeLast(25)));
            Assert.Equal(new[] { "KNEE", "HIPB", "SQUAT", "SQUAT", "BAL" }, r.Runner.activities.Select(a => a.name));
            // The exercise pages play each exercise's tutorial video before the set.
            var videos = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "ExercisesVideos");
            Directory.CreateDirectory(videos);
            foreach (var e in r.Runner.activities.OfType<Exercise>().Select(e => Path.Combine(videos, e.tutVideoName)).Distinct())
                File.Copy(Fixtures.MediaFiles.TestVideo(64, 36, 10, 3), e, true);
            r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["nextButton"].gameObject);
            Assert.True(r.Until(() => r.Shown("MainMenu", "toolsPage"), 5));

            // One icon per tool; the elastic band is not at hand.
            var grid = GameObject.Find("ToolGrid")!;
            var icons = Enumerable.Range(0, grid.transform.childCount).Select(i => grid.transform.GetChild(i).gameObject.GetComponent<ToolTapListener>()!).ToList();
            Assert.Equal(new[] { Activity.Tools.Type.CHAIR, Activity.Tools.Type.ELASTIC_BAND }, icons.Select(i => i.ToolType));
            r.Rt.Steps(30);
            r.Click(icons[1].gameObject);
            Assert.Equal(ToolTapListener.toolState.EXCLUDE, icons[1].currState);
            Assert.True(icons[1].ExcludeFeedbackHObj!.activeSelf);
            r.Click("nextButton");
            Assert.Equal(new[] { "KNEE", "SQUAT", "SQUAT", "BAL" }, r.Runner.activities.Select(a => a.name));
            Assert.Equal(new[] { 1 }, PatientSession.notToolIndex);
            Assert.False(Base.instance!.activityTimer.stopped);

            // The warm-up video plays to its end and opens the first guide.
            Assert.True(r.Until(() => r.Shown("MainMenu", "warmUpPage"), 5), string.Join("\n", r.Host.Logs.Select(l => l.text).TakeLast(40)));
            Assert.True(r.Until(() => r.Shown("MainMenu", "videoEnv"), 20), "the warm-up did not end" + string.Join("\n", r.Host.Logs.Select(l => l.text).TakeLast(30)));
            Assert.True(r.Logged("Start to fade strip"));

            // First guide: the strap positions of the group, the placement, the position, then the real calibration.
            var guide = r.Guide;
            Assert.True(guide.CTutorial!.gameObject.activeSelf);
            Assert.True(guide.CTutorial.ImagesContainer!.Find("THIGHright")!.gameObject.activeSelf);
            // Every strap position of the division: the thigh on both sides and the trunk, nothing else.
            Assert.Equal(new[] { "THIGHleft", "THIGHright", "TRUNK" }, Enumerable.Range(0, guide.CTutorial.ImagesContainer.childCount)
                .Select(i => guide.CTutorial.ImagesContainer.GetChild(i).gameObject).Where(g => g.activeSelf).Select(g => g.name).OrderBy(n => n, StringComparer.Ordinal));
            // The panel holds its buttons for half a second, so that a tap meant for the page before does not pass it by.
            r.Click("nextButton");
            Assert.True(guide.CTutorial.gameObject.activeSelf);
            r.Rt.Steps(30);
            r.Click("nextButton");
            Assert.True(guide.SensorTutorial!.gameObject.activeSelf);
            var thigh = guide.SensorTutorial.ImagesContainer!.Find("THIGHright")!;
            Assert.True(thigh.gameObject.activeSelf && thigh.GetChild(1).gameObject.activeSelf && thigh.GetChild(0).gameObject.activeSelf);
            Assert.Equal("ATTACH_SENSOR THIGH_ARTICLE", guide.SensorTutorial.titleLocation!.text);
            r.Rt.Steps(40);
            r.Click("nextButton");
            Assert.True(guide.PositionPanel!.activeSelf);
            Assert.Equal("inpiedi", TabletPosition.lastShown);
            r.Click("nextButton");
            Assert.True(guide.CalibrationPanel!.activeSelf);
            // The card says to hold still while the sensor calibrates, then that the sensor is ready and what follows.
            string Card(string name) => guide.CalibrationPanel.transform.Find(name)!.gameObject.GetComponent<Platform.Ui.Text>()!.text;
            Assert.Equal(I18nMgr.instance._("CALIBRATION_TITLE"), Card("CalibrationTitle"));
            Assert.True(r.Until(() => guide.calibrationDone, 30), "the calibration did not pass");
            r.Rt.Steps(2);
            Assert.True(guide.CalibrationPanel.activeSelf);
            Assert.Equal(I18nMgr.instance._("CALIBRATION_DONE"), Card("CalibrationTitle"));
            Assert.Equal(I18nMgr.instance._("CALIBRATION_DONE_HINT"), Card("CalibrationHint"));
            // the card closes on its own: no "Continue" under it to press meanwhile
            Assert.False(GameObject.FindAll("nextButton").Single(o => o.GetComponentsInChildren<Platform.Ui.Text>(true).Any(t => t.gameObject.name == "nextLabel")).activeSelf);
            Assert.True(r.Until(() => r.Shown("BiofeedbackMenu", "repetitionPage"), 30), "the calibration did not pass");
            Assert.True(r.Logged("PASSED"));
            Assert.Equal(0, r.Runner.currSetIndex);

            // The exercise runs on the moving sensor; its set ends, the recap follows.
            StartSet(r, clock, CurrentPage(r));
            double t0 = r.Radio.Now;
            r.Angle = t => 30 + 25 * Math.Sin((t - t0) * 2);
            Assert.True(LogicUntil(r, clock, () => r.Shown("MainMenu", "exerciseRecap"), 120), "the set did not end but " + r.Menu + "/" + r.Page);
            r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["exitBtn"].gameObject);

            // The first squat: its own guide (another side), then skipped through the pause modal with the rest of its group.
            r.Angle = _ => 0;
            Assert.True(r.Until(() => r.Shown("MainMenu", "videoEnv"), 5));
            WalkGuide(r, "BiofeedbackMenu", "repetitionPage");
            Assert.Equal(1, r.Runner.currActIndex);
            StartSet(r, clock, CurrentPage(r));
            CurrentPage(r).pause();
            r.Click("SkipButton");
            Assert.True(LogicUntil(r, clock, () => r.Shown("MainMenu", "exerciseRecap"), 10));
            r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["exitBtn"].gameObject);
            Assert.True(r.Runner.activities[2].skipped);

            // The balance exercise on the trunk, then the cool-down and the result page.
            Assert.True(r.Until(() => r.Shown("MainMenu", "videoEnv"), 5));
            WalkGuide(r, "BiofeedbackMenu", "balancePage");
            Assert.Equal(3, r.Runner.currActIndex);
            StartSet(r, clock, CurrentPage(r));
            double t1 = r.Radio.Now;
            r.Angle = t => 4 * Math.Sin((t - t1) * 3);
            Assert.True(LogicUntil(r, clock, () => r.Shown("MainMenu", "exerciseRecap"), 120), "the balance set did not end but " + r.Menu + "/" + r.Page);
            r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["exitBtn"].gameObject);
            Assert.True(r.Until(() => r.Shown("MainMenu", "coolDownPage"), 5));
            Assert.Empty(r.Db.Get("patients_results", new[] { "session_id" }));
            Assert.True(r.Until(() => r.Shown("MainMenu", "resultBioPage"), 20), "the cool-down did not end");

            var resources = r.Queue().Select(q => q["resource"]).ToList();
            Assert.Equal(2, resources.Count(q => q.EndsWith("results/home_rep_result", StringComparison.Ordinal)));
            Assert.Single(resources, q => q.EndsWith("results/home_bal_result", StringComparison.Ordinal));
            Assert.Single(resources, q => q.EndsWith("results/home_daily_sequence", StringComparison.Ordinal));
            Assert.NotEmpty(r.Db.Get("patient_stats", new[] { "uid" }));
            Assert.Empty(r.Db.Get("patients_results", new[] { "session_id" }));
            // Each exercise that left a result keeps its best score under its own side; the squat skipped with its
            // group's rest keeps only the side that ran.
            var bonus = r.Db.Get("bonus_exercises", new[] { "uid", "exercise_name", "side", "score" });
            Assert.Equal(new[] { "BAL RIGHT", "KNEE RIGHT", "SQUAT LEFT" },
                bonus.Select(b => b["exercise_name"] + " " + b["side"]).OrderBy(n => n, StringComparer.Ordinal));
            Assert.All(bonus, b => Assert.Equal("57", b["uid"]));
            Assert.All(bonus, b => Assert.True(float.TryParse(b["score"], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0, b["score"]));
            Assert.True(float.Parse(bonus.Single(b => b["exercise_name"] == "KNEE")["score"], System.Globalization.CultureInfo.InvariantCulture) > 0,
                "the completed set scored nothing");

            // The result page sends the session's results, then shows the after-session message and the charging advice.
            int Sent(string resource) => r.Server.Requests.Count(q => q.Path.EndsWith(resource, StringComparison.Ordinal));
            Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(r.Rt, () => Sent("results/home_daily_sequence") == 1 && Sent("results/home_bal_result") == 1 && Sent("results/home_rep_result") == 2),
                "the results were not all sent: " + string.Join(" ", r.Server.Requests.Select(q => q.Path)));
            Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 15), "the message page did not follow the result page");
            Assert.Equal("Bye", r.Gui.currentMenu!.currentPage!.GetComponent<MiravonHome.Contact.MessagePage>()!.message!.text);
            r.Click(r.Gui.currentMenu!.currentPage!.m_Widgets!.comps["nextButton"].gameObject);
            Assert.True(Helper.Find("SensorChargingPicture")!.activeSelf);
            // The charging advice is the session's last screen: its button takes the patient home.
            if (!r.Rt.Scenes.IsRegistered("Patient")) r.Rt.Scenes.Register("Patient", _ => new GameObject("PatientHome"));
            r.Click("chargingHome");
            // First the patient tells the clinician how they feel after the session.
            var triage = Helper.Find(MiravonHome.Contact.Triage.AfterSessionName)!;
            Assert.True(triage.activeInHierarchy, "no triage after the session");
            Assert.True(r.Until(() => r.Server.Requests.Any(q => q.Path.Contains("symptoms/?moment=after", StringComparison.Ordinal)), 5), "no symptom list asked for");
            r.Rt.Steps(2);
            r.Click(ScreenKit.Deep(triage, "NoSyptomsButton")!);
            Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(r.Rt, () => r.Server.Requests.Any(q => q.Path.EndsWith("accept_notification", StringComparison.Ordinal) && q.Body.Contains("triage_warning_after_session", StringComparison.Ordinal))),
                "the triage was not sent");
            Assert.True(r.Rt.StepUntil(() => r.Rt.Scenes.ActiveScene.name == "Patient", 5), "the triage did not lead home");
        }
        finally
        {
            foreach (var a in Base.instance?.activityMgr.activities ?? new List<Activity>()) a.rtLogic?.stop(false);
            LogicClock.Default = oldClock;
        }
    }
}
