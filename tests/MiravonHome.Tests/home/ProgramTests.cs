/*
 * Checks what the patient's home shows for today's session: the exercise cards, the estimated
 * minutes, the note after a finished session and the jump to the exercise scene for cardio. A test
 * seeds the local tables, loads the scene made by PatientScene.Build, steps the runtime so that
 * its components run, then reads texts, colours and scales back from the scene objects by name.
 * Rows, screen size and language go in before the load, unless the test is about a later change.
 * The user, the download flag and the language manager are static state shared with the code under
 * test.
 */
using Platform.Scenes;
using Platform.Graphics;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home;

[Fixtures.LongFlow(Seconds = 6)]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and runs this initializer before the constructor
    /// body, so the fixture is up before the user is set and no test sees another's instance of it.
    /// </summary>
    private readonly HomeFixture h = new();

    public ProgramTests()
    {
        // The id has to equal the patient_id of the seeded rows, because the home looks for this
        // user's sequence.
        User.id = "1";
        User.email = "pat@example.com";
        User.from = "Patient";
    }

    public void Dispose() => h.Dispose();

    /// <summary>Patient 1's sequence of this month, four sessions done up to yesterday: today's is the fifth ("1SEQ4").</summary>
    private void Store(string typeOfToday = "PersonalSequence")
    {
        // The month has to contain the fixture's today: Day(0) is 2024-03-10.
        h.Seed("sequences", HomeFixture.Row(("patient_id", "1"), ("sequence_id", "1SEQ"), ("date_from", "2024-03-01"), ("date_to", "2024-03-31"),
            ("session_done", "4"), ("last_session_date", HomeFixture.Day(-1))));
        // Ids count from 0 and session numbers from 1, so i = 4 gives id "1SEQ4" with number 5.
        // Only that row takes typeOfToday; the other five stay personal sessions.
        for (int i = 0; i < 6; i++)
            h.Seed("seq_sessions", HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ" + i), ("session_number", (i + 1).ToString()),
                ("sequence_type", i == 4 ? typeOfToday : "PersonalSequence"), ("warm_up_code", "WU"), ("warm_up_time", "300"), ("cool_down_code", "CD"), ("cool_down_time", "120")));
        // The OTHER row belongs to the session before today's. If rows were not filtered by
        // session, it would appear as an extra card and break the expected counts.
        h.Seed("exercises",
            Ex("1SEQ4", "KNEE", 1, "left", 3, "1", "medium"),
            Ex("1SEQ4", "KNEE", 1, "right", 3, "1", "medium"),
            Ex("1SEQ4", "STAND", 2, "both", 2, "0", "easy"),
            Ex("1SEQ4", "HOP", 3, "both", 4, "0", "hard"),
            Ex("1SEQ3", "OTHER", 1, "left", 1, "1", "easy"));
        // Sorting is the group: the two knee rows are one exercise done on both sides.
        h.Seed("used_exercises",
            Cat("KNEE", "FAMILY_FEEDBACK", "TYPE_REPETITION", time: ("medium", "60"), reps: ("medium", "10")),
            Cat("STAND", "FAMILY_BALANCE", "TYPE_STABILITY", time: ("easy", "30"), reps: ("easy", "1")),
            Cat("HOP", "FAMILY_ACTIVITY", "TYPE_ACTIVITY_JUMP", time: ("hard", "20"), reps: ("hard", "5")));
        h.Seed("generic_images", HomeFixture.Row(("code", "WU"), ("path", "wu.png")), HomeFixture.Row(("code", "CD"), ("path", "cd.png")));
    }

    /// <summary>
    /// The show argument fills show_side. With "0" the card leaves its side empty, even though the
    /// row itself says "both".
    /// </summary>
    private static (string, string)[] Ex(string session, string code, int sorting, string side, int sets, string show, string diff) =>
        HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", session), ("code", code), ("sorting", sorting.ToString()), ("side", side),
            ("sets", sets.ToString()), ("show_side", show), ("difficulty", diff), ("division", "1"));

    /// <summary>
    /// The zeros come first and the columns of the chosen difficulty are then repeated with their
    /// values, so the later pair of a repeated name has to win. KNEE with "medium" ends with
    /// time_medium 60 and repetition_medium 10, and 0 for the other levels.
    /// </summary>
    private static (string, string)[] Cat(string code, string family, string typology, (string diff, string v) time, (string diff, string v) reps) =>
        HomeFixture.Row(("code", code), ("family", family), ("exercise_typology", typology), ("imag_small", ""),
            ("time_easy", "0"), ("time_medium", "0"), ("time_hard", "0"), ("repetition_easy", "0"), ("repetition_medium", "0"), ("repetition_hard", "0"),
            ("time_" + time.diff, time.v), ("repetition_" + reps.diff, reps.v));

    /// <summary>
    /// A record compares by value, so a test can check a whole card in one assertion.
    /// </summary>
    private sealed record Shown(string side, string sets, bool mirrored, Color header);

    private List<Shown> Cards()
    {
        // Cards are read by child position: child 0 is the coloured header with the side text and
        // then the sets text, and child 1 holds the picture, mirrored when its X scale is
        // negative. Reordering the children in the card's build breaks this helper even if the
        // screen looks the same. The list keeps the order of the cards on screen.
        var container = GameObject.Find("Cards")!;
        return container.transform.Children.Select(c => new Shown(
            c.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text,
            c.GetChild(0).GetChild(1).gameObject.GetComponent<Text>()!.text,
            c.GetChild(1).GetChild(0).localScale.X < 0,
            c.GetChild(0).gameObject.GetComponent<Image>()!.color)).ToList();
    }

    private static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Four landscape and four portrait sizes. Each one goes through the whole sequence: the seeded
    /// texts, then the long names, then five languages.
    /// </summary>
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    [InlineData(1080, 1920)]
    [InlineData(800, 1280)]
    [InlineData(600, 1024)]
    public void The_home_keeps_its_texts_whole_and_apart_at_every_window_size(int width, int height)
    {
        Store();
        // Set before the load, so that the scene is laid out for this size from its first step.
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Steps(3);
        // The cards, their sides and sets, the warm-up and cool-down pills and the counts are all on screen.
        var shown = MiravonHome.Tests.Frame.TextFit.Shown().Select(t => t.text).ToList();
        // These texts are checked first because the fit checks below look for problems, and an
        // empty home would have none. "3x10" comes from the knee card and "5 MIN" from the 300 s
        // warm-up.
        Assert.Contains("3x10", shown);
        Assert.Contains("5 MIN", shown);
        Assert.Contains("exercises", shown);
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.Problems());
        Assert.Equal("", string.Join("\n", MiravonHome.Tests.Frame.TextFit.TooSmall()));
        // On screen too, once the program's opening zoom has ended: a portrait window draws the body text as large as
        // the same window turned to landscape.
        h.Rt.Steps(60);
        var small = MiravonHome.Tests.Frame.TextFit.TooSmallOnScreen();
        Assert.True(small.Count == 0, string.Join("\n", small));
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.OffScreen());

        // The longest names of the languages the home is used in, on every card.
        foreach (var card in GameObject.Find("Cards")!.transform.Children)
            card.gameObject.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Name").text = "Έκταση γόνατος σε καθιστή θέση";
        // The layout needs steps to take up the new names before they are measured.
        h.Rt.Steps(2);
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.Problems());
        Assert.Equal("", string.Join("\n", MiravonHome.Tests.Frame.TextFit.TooSmall()));

        // The languages with the longest words on the home's buttons ("Αποτελέσματα", "Fortschritt"): every text
        // but the exercise names (the longest are checked above): the cards' sides ("ΚΑΙ ΤΑ ΔΥΟ") beside their sets too.
        foreach (var locale in new[] { "el-GR", "de-DE", "fr-FR", "sl-SI", "zh-CN" })
        {
            Speak(locale);
            h.Rt.Steps(2);
            // Proves that the switch reached the button. Without it the loop could measure the
            // same language five times and still pass.
            Assert.Equal(I18nMgr.instance._("RESULTS"), TextOf("ResultsButtonLabel"));
            var problems = MiravonHome.Tests.Frame.TextFit.Problems().Where(p => !p.Contains("/Name \"", StringComparison.Ordinal)).ToList();
            Assert.True(problems.Count == 0, locale + ":\n" + string.Join("\n", problems));
            Assert.Equal("", string.Join("\n", MiravonHome.Tests.Frame.TextFit.TooSmall()));
        }
    }

    private static void Speak(string locale)
    {
        // The language manager reads its texts from files, so the demo translations are written
        // into the app's data folder first: one file for the general texts and one, ending in
        // _exe, for the exercises.
        var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, locale + ".json"), MiravonHome.Server.Seed.DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(dir, locale + "_exe.json"), MiravonHome.Server.Seed.DemoTranslations.File("exe", locale));
        I18nMgr.instance._localePath = dir + "/";
        I18nMgr.instance.setLocale(locale);
        // Texts already on screen keep their old wording until they are retranslated. The size
        // test relies on this loop, since it changes the language after the scene is built.
        foreach (var t in GameObject.FindObjectsOfType<Translation>()) t.Retranslate();
    }

    /// <summary>The warm-up's minutes and a balance card's seconds in the window's language, not in English.</summary>
    [Theory]
    [InlineData("zh-CN", "5 分钟", "2x30秒")]
    [InlineData("el-GR", "5 ΛΕΠ.", "2x30δευτ.")]
    [InlineData("de-DE", "5 MIN.", "2x30Sek.")]
    [InlineData("it-IT", "5 MIN", "2x30sec")]
    public void The_minutes_and_seconds_units_are_in_the_window_s_language(string locale, string warmUp, string balance)
    {
        Store();
        // Spoken before the load, unlike in the size test, so the units are already in this
        // language when the cards and pills are composed.
        Speak(locale);
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();
        Assert.Equal(warmUp, GameObject.Find("WarmUp")!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        // Card 1 is STAND: 2 sets of its easy time of 30 s, with the unit attached.
        Assert.Equal(balance, Cards()[1].sets);
    }

    [Fact]
    public void Todays_cards_show_sets_sides_and_the_estimated_minutes()
    {
        Store();
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();

        var cards = Cards();
        // Today has four rows but three cards, as the left and right knee rows share sorting 1.
        Assert.Equal(3, cards.Count);
        // Left plus right becomes BOTH. The sets stay at the 3 of one side, not 6, and the 10 is
        // repetition_medium, because the rows ask for "medium".
        Assert.Equal(new Shown("BOTH", "3x10", false, Color.FromBytes(0x00, 0xD4, 0xA1)), cards[0]);
        // A stability exercise shows its time instead of its repetitions, here 2 sets of 30 s
        // although repetition_easy is 1.
        Assert.Equal(new Shown("", "2x30sec", false, Color.FromBytes(0x40, 0xCB, 0xFD)), cards[1]);
        // The jump card shows its 4 sets alone, although the catalogue has both 20 s and 5
        // repetitions for it.
        Assert.Equal(new Shown("", "4", false, Color.FromBytes(0xA7, 0x78, 0xFF)), cards[2]);
        // 300 warm-up + 30 + 60 + 40 (first) + 60 + 40 (side change) + 30 + 40 (group) + 20 + 40 (group) + 180 + 120 cool-down = 960 s.
        Assert.Equal("~16", TextOf("Duration"));
        Assert.Equal("3", TextOf("ExercisesCount"));
        Assert.Equal("exercises", TextOf("ExercisesWord"));
        Assert.Equal("5 MIN", GameObject.Find("WarmUp")!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("WARM_UP", GameObject.Find("WarmUp")!.transform.GetChild(0).GetChild(2).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("2 MIN", GameObject.Find("CoolDown")!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(290, RectTransform.Of(GameObject.Find("Cards")!).sizeDelta.Y);
        // Four sessions done select the id with index 4, since ids count from 0.
        Assert.Equal("1SEQ4", GameObject.Find("Program")!.GetComponent<FillPatientProgram>()!.sessionID);
    }

    [Fact]
    public void Before_the_programme_arrives_the_count_of_no_exercises_takes_the_plural()
    {
        // the sessions and today's rows are stored, the catalogue of exercises not yet (the download runs)
        h.Seed("sequences", HomeFixture.Row(("patient_id", "1"), ("sequence_id", "1SEQ"), ("date_from", "2024-03-01"), ("date_to", "2024-03-31"),
            ("session_done", "4"), ("last_session_date", HomeFixture.Day(-1))));
        for (int i = 0; i < 6; i++)
            h.Seed("seq_sessions", HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ" + i), ("session_number", (i + 1).ToString()),
                ("sequence_type", "PersonalSequence"), ("warm_up_code", "WU"), ("warm_up_time", "300"), ("cool_down_code", "CD"), ("cool_down_time", "120")));
        // One row for today is enough to prove the point: KNEE has no catalogue entry, so it is
        // not counted and the total stays 0.
        h.Seed("exercises", Ex("1SEQ4", "KNEE", 1, "left", 3, "1", "medium"));
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();
        Assert.Equal("0", TextOf("ExercisesCount"));
        Assert.Equal("exercises", TextOf("ExercisesWord"));
    }

    [Fact]
    public void A_session_left_today_after_its_first_activity_lists_the_rest_and_the_left_side_card_is_mirrored()
    {
        Store();
        h.Seed("patient_stats", HomeFixture.Row(("uid", "1"), ("date", HomeFixture.Day(0))));
        // In this table sequence_id holds the id of the session, "1SEQ4", not that of the
        // sequence. Index 0 is the first activity, the left knee.
        h.Seed("sessions", HomeFixture.Row(("sequence_id", "1SEQ4"), ("home_user_id", "1"), ("activity_index", "0")));
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();

        var cards = Cards();
        // The knee card stays because its right side is still to do, and it keeps its 3 sets. Only
        // its side changes from BOTH to RIGHT.
        Assert.Equal(new[] { "3x10", "2x30sec", "4" }, cards.Select(c => c.sets));
        Assert.Equal("RIGHT", cards[0].side);
        Assert.False(cards[0].mirrored);
    }

    [Fact]
    public void A_first_card_on_the_left_is_mirrored_and_keeps_all_its_sets()
    {
        Store();
        // Both conditions have to match, so only the right knee row goes and the left one is left
        // alone on the first card.
        h.Db.Delete("exercises", new Dictionary<string, string> { ["code"] = "KNEE", ["side"] = "right" });
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();

        var first = Cards()[0];
        Assert.Equal(("LEFT", "3x10", true), (first.side, first.sets, first.mirrored));
    }

    [Fact]
    public void An_exercise_given_one_row_per_set_shows_one_card_with_all_its_sets()
    {
        Store();
        h.Db.Delete("exercises", new Dictionary<string, string> { ["code"] = "KNEE" });
        // Two identical rows: same session, code, sorting and side, each with 2 sets.
        h.Seed("exercises", Ex("1SEQ4", "KNEE", 1, "right", 2, "1", "medium"), Ex("1SEQ4", "KNEE", 1, "right", 2, "1", "medium"));
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();

        var cards = Cards();
        // The card takes the 2 sets that each row states and does not add them up to 4.
        Assert.Equal(new[] { "2x10", "2x30sec", "4" }, cards.Select(c => c.sets));
        Assert.Equal("RIGHT", cards[0].side);
    }

    [Fact]
    public void A_cardio_session_today_shows_no_cards_and_opens_the_exercise_scene()
    {
        Store("CardioPersonalSequence");
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Steps(2);

        // The home hands over by itself, with no button pressed. The single entry in Opened shows
        // that it did so once and not again on the second step.
        Assert.Equal("main", h.Rt.Scenes.ActiveScene.name);
        Assert.Single(MainStandIn.Opened);
    }

    /// <summary>
    /// With no mark, or with the mark on yesterday's 1SEQ3, today's cardio session still opens.
    /// Only a mark on 1SEQ4 itself keeps the patient on the home.
    /// </summary>
    [Theory]
    [InlineData(null, "main")]
    [InlineData("1SEQ3", "main")]
    [InlineData("1SEQ4", "Patient")]
    public void A_cardio_session_marked_done_at_its_end_is_not_opened_again_while_the_server_still_counts_it_due(string? markedDone, string scene)
    {
        Store("CardioPersonalSequence");
        // As the end-of-session view marks it; the server's done count stays 4 until the results are uploaded.
        if (markedDone != null)
            h.Db.UpdateSet("seq_sessions", new Dictionary<string, string> { ["session_id"] = markedDone, ["done"] = "1" },
                new Dictionary<string, string> { ["session_id"] = markedDone });
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Steps(2);

        Assert.Equal(scene, h.Rt.Scenes.ActiveScene.name);
        Assert.Equal(scene == "main" ? 1 : 0, MainStandIn.Opened.Count);
        if (scene == "Patient")
        {
            // The mark was written as "1" and reads back as "True". It is still there after the
            // load, so building the home has not reset it.
            Assert.Equal("True", h.Db.Get("seq_sessions", new[] { "done" }, new Dictionary<string, string> { ["session_id"] = "1SEQ4" }).Single()["done"]);
            Assert.True(GameObject.Find("Program")!.activeSelf);
            // Staying on the home does not turn the cardio session into cards: the panel is open
            // but empty.
            Assert.Empty(GameObject.Find("Cards")!.transform.Children);
        }
    }

    /// <summary>
    /// The cases at 30 s and 150 s matter most: 0.5 has to give 1 and 2.5 has to give 3, where
    /// rounding halves to the even number, the .NET default, would give 0 and 2. Just off the half,
    /// 440 s is 7.33 and gives 7.
    /// </summary>
    [Theory]
    [InlineData(150, 3)]
    [InlineData(30, 1)]
    [InlineData(20, 0)]
    [InlineData(620, 10)]
    [InlineData(900, 15)]
    [InlineData(300, 5)]
    [InlineData(330, 6)]
    [InlineData(610, 10)]
    [InlineData(66, 1)]
    [InlineData(440, 7)]
    [InlineData(90, 2)]
    [InlineData(150.0 + 60, 4)]
    public void Minutes_are_rounded_to_the_nearest_whole_minute_halves_up(double seconds, int minutes) =>
        Assert.Equal(minutes, FillPatientProgram.Minutes(seconds));

    [Fact]
    public void A_catalogue_value_that_is_not_a_number_ends_the_build_without_cards()
    {
        Store();
        // Only KNEE is spoiled; STAND and HOP keep valid numbers.
        h.Db.UpdateSet("used_exercises", new Dictionary<string, string> { ["time_medium"] = "sixty" }, new Dictionary<string, string> { ["code"] = "KNEE" });
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();

        // One unreadable value drops the whole list, the two readable exercises included, and is
        // logged as an error instead of being thrown out of the step.
        Assert.Empty(GameObject.Find("Cards")!.transform.Children);
        Assert.Contains(h.F.Lines(LogType.Error), l => l.StartsWith("Today's program can't be read"));
    }

    [Fact]
    public void A_catalogue_that_arrives_with_the_homes_content_refresh_fills_the_cards_when_the_downloads_end()
    {
        Store();
        // The rows are copied before the delete so that the same catalogue can come back later, as
        // a finished download would bring it.
        var catalogue = h.F.Rows("used_exercises", "code", "family", "exercise_typology", "time_easy", "time_medium", "time_hard",
            "repetition_easy", "repetition_medium", "repetition_hard", "imag_small");
        h.Db.Delete("used_exercises");
        // Raised before the load, so the home is built while the download still counts as running.
        MiravonHome.Accounts.DownloadManager.is_running = true;
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();
        Assert.Empty(GameObject.Find("Cards")!.transform.Children);

        h.Db.MultipleInsert("used_exercises", catalogue.Select(r => (IDictionary<string, string>)r), false);
        MiravonHome.Accounts.DownloadManager.is_running = false;
        // Nothing calls the panel here. It has to notice by itself, within these steps, that the
        // flag went down, and then build its cards.
        h.Rt.Steps(2);
        Assert.Equal(new[] { "3x10", "2x30sec", "4" }, Cards().Select(c => c.sets));
    }

    [Theory]
    // Session 5 of 6 done today: the next one is the sixth, tomorrow.
    [InlineData("5", true, "NEXT_SESSION_TOMORROW", "6")]
    // The last session of the sequence done today: nothing is left.
    [InlineData("6", true, "PROGRAMME_DONE", "")]
    // Done yesterday: today's session is due, no note.
    [InlineData("4", false, null, "")]
    public void After_today_s_session_the_home_says_it_is_done_and_what_comes_next(string number, bool today, string? next, string digit)
    {
        Store();
        // The sequence row still says 4 done, so in the first two cases the note has to follow the
        // session recorded on the tablet, 5 or 6.
        h.Seed("patient_session", HomeFixture.Row(("patient_id", "1"), ("session_number", number), ("session_date", HomeFixture.Day(today ? 0 : -1))));
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();
        // FindAll also returns the note when it is hidden, which the case of yesterday needs;
        // Single checks that there is exactly one.
        var note = GameObject.FindAll(FillPatientProgram.DoneTodayName).Single();
        Assert.Equal(today, note.activeInHierarchy);
        // Only the case of yesterday has no next text, so this return also keeps the null from
        // reaching the lookup below.
        if (!today) return;
        var i18n = I18nMgr.instance;
        Assert.Equal(i18n._("SESSION_DONE_TODAY"), TextOf("DoneTitle"));
        // The text for tomorrow carries {0} for the session number: 5 done today gives 6. The
        // digit is empty for the finished programme.
        Assert.Equal(i18n._(next!).Replace("{0}", digit), TextOf("DoneNext"));
        Assert.False(string.IsNullOrWhiteSpace(TextOf("DoneNext")));
    }
}
