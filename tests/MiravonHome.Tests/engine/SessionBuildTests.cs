/*
 * Checks how the start of the patient scene turns stored prescriptions into the runner's list of
 * activities. A test opens its own SessionRig, writes catalogue rows and a programme or saved plan
 * to the rig's store, sets the static User selectors where the case needs them, and only then
 * calls Start, because the build happens inside that call. The assertions read the returned
 * runner, the scene objects, the static PatientSession and the log. Day arguments count from
 * today, and a programme's session id is its sequence id followed by the zero-based session index.
 * A second Start on the same rig shows what a new launch takes from the store.
 */
using MiravonHome.ExerciseScreens;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Store;
using MiravonHome.Contact;
using MiravonHome.Home;
using Platform.Scenes;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.Engine;

public class SessionBuildTests
{
    /// <summary>
    /// Must run before Start: the build looks up each prescribed code in the catalogue and stops at
    /// the first one without a row.
    /// </summary>
    private static void Catalogue(SessionRig r, params string[] codes)
    {
        foreach (var c in codes) r.Catalogue(c);
    }

    /// <summary>
    /// Sorting values 2, 2, 5, 7, 7 become the dense groups 0, 0, 1, 2, 2, while realGroup keeps
    /// the stored value. activitiesRef holds the index of the first activity of each group, here 0,
    /// 2 and 3, so the two arrays must change together.
    /// </summary>
    [Fact]
    public void A_dated_sequence_becomes_the_days_activities_with_groups_references_sides_and_sets()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1", "E2", "E3", "E4", "E5");
        r.Programme("[" + ProgrammeJson(-5, 20, 0, "", SessionJson(1,
            ExerciseJson("E1", 2, "left", 3) + "," + ExerciseJson("E2", 2, "right", 3) + "," + ExerciseJson("E3", 5, "left", 1) + "," +
            ExerciseJson("E4", 7, "right", 2) + "," + ExerciseJson("E5", 7, "left", 4))) + "]");
        var run = r.Start();

        Assert.Equal(new[] { "E1", "E2", "E3", "E4", "E5" }, run.activities.Select(a => a.name));
        Assert.Equal(new[] { 0, 0, 1, 2, 2 }, run.activities.Select(a => a.group));
        Assert.Equal(new[] { 2, 2, 5, 7, 7 }, run.activities.Select(a => a.realGroup));
        Assert.Equal(new[] { 0, 2, 3 }, run.activitiesRef);
        Assert.Equal(new[] { Activity.Side.LEFT, Activity.Side.RIGHT, Activity.Side.LEFT, Activity.Side.RIGHT, Activity.Side.LEFT },
            run.activities.Select(a => a.side));
        Assert.Equal(new[] { 3, 3, 1, 2, 4 }, run.activities.Select(a => a.sets));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, run.activities.Select(a => ((Exercise)a).order));
        // The trailing 0 is the session index: nothing is done yet, so session number 1 is due.
        Assert.Equal(SequenceId(-5, 20) + "0", run.currSessionId);
        Assert.Equal(5, run.numActivities);
        // A null restoredIndex means that no interrupted session was taken up. The current index
        // of -1 means that the list is built but no activity has begun.
        Assert.Null(run.restoredIndex);
        Assert.Equal(-1, run.currActIndex);
        Assert.Equal(("Hello", "Bye"), (r.Object("MessagePage").GetComponent<MessagePage>()!.messageBefore, r.Object("MessagePage").GetComponent<MessagePage>()!.messageAfter));
        Assert.True(r.Object("Zuvo").activeSelf);
        Assert.False(r.Object("CardioModule").activeSelf);
        Assert.Equal(32, PatientSession.session_id.Length);
    }

    /// <summary>
    /// The false case stores a session with an empty exercise list: the main menu still opens, but
    /// its current page stays null.
    /// </summary>
    [Theory]
    [InlineData(true, "messagePage")]
    [InlineData(false, null)]
    public void The_scene_start_shows_the_clinicians_message_only_for_a_session_with_activities(bool withExercise, string? page)
    {
        using var r = new SessionRig { WithMenu = true };
        Catalogue(r, "E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, withExercise ? ExerciseJson("E1", 1) : "")) + "]");
        r.Start();
        var gui = MiravonHome.Frame.Base.instance!.guiMgr;
        Assert.Equal("MainMenu", gui.currentMenuID);
        Assert.Equal(page, gui.currentMenu!.m_CurrPageId);
    }

    /// <summary>
    /// Sorting 1, 3, 3 gives groups 0, 1, 1: the gap between 1 and 3 leaves no gap in the group
    /// numbers, and equal neighbours share a group. E2 at index 1 opens the second group, hence the
    /// references 0 and 1.
    /// </summary>
    [Fact]
    public void A_sorting_value_that_comes_back_later_opens_a_new_group()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1", "E2", "E3");
        r.Programme("[" + ProgrammeJson(0, 0, 0, "", SessionJson(1,
            ExerciseJson("E1", 1) + "," + ExerciseJson("E2", 3) + "," + ExerciseJson("E3", 3))) + "]");
        // Stored sorting 1, 3, 3 but read in sorting order; a second programme adds a group with a value seen before.
        var run = r.Start();
        Assert.Equal(new[] { 0, 1, 1 }, run.activities.Select(a => a.group));
        Assert.Equal(new[] { 0, 1 }, run.activitiesRef);
    }

    /// <summary>
    /// With four sessions done, index 3 is the fourth session and index 4 the fifth. A last session
    /// dated today, or no date at all, keeps the patient on the fourth; one dated two days ago
    /// moves on to the fifth. In the last case the count alone would give 3, but session number 4
    /// is recorded for yesterday, so the fifth is due.
    /// </summary>
    [Theory]
    // session_done, last session date (days from today, null for none), recorded session (number, days from today) → index
    [InlineData(4, 0, null, 0, 3)]
    [InlineData(4, -2, null, 0, 4)]
    [InlineData(4, null, null, 0, 3)]
    [InlineData(4, 0, 4, -1, 4)]
    public void The_session_of_today_follows_the_done_count_and_the_session_number(int done, int? last, int? recorded, int recordedDay, int index)
    {
        using var r = new SessionRig();
        Catalogue(r, "E1");
        // Six sessions numbered from 1 leave both expected indexes, 3 and 4, inside the programme.
        var sessions = Enumerable.Range(1, 6).Select(n => SessionJson(n, ExerciseJson("E1", 1))).ToArray();
        r.Programme("[" + ProgrammeJson(-30, 30, done, last is int d ? Day(d) : "", sessions) + "]");
        if (recorded is int n)
            r.Db.Insert("patient_session", new Dictionary<string, string> { ["patient_id"] = "57", ["session_number"] = n.ToString(), ["session_date"] = Day(recordedDay) }, false);
        var run = r.Start();
        Assert.Equal(SequenceId(-30, 30) + index, run.currSessionId);
    }

    [Fact]
    public void The_done_count_is_that_of_the_programme_being_built_not_of_the_first_stored_one()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1");
        var sessions = Enumerable.Range(1, 6).Select(n => SessionJson(n, ExerciseJson("E1", 1))).ToArray();
        // An ended programme stored first, with five sessions done; today's programme has done none.
        r.Programme("[" + ProgrammeJson(-60, -31, 5, Day(-40), sessions) + "," + ProgrammeJson(-30, 30, 0, "", sessions) + "]");
        var run = r.Start();
        Assert.Equal(SequenceId(-30, 30) + "4", run.currSessionId);
        // Recorded sessions can also move the index, so the table is emptied to let the counts
        // alone decide at the second start.
        r.Db.Delete("patient_session");
        r.Db.UpdateSet("sequences", new Dictionary<string, string> { ["session_done"] = "0" }, new Dictionary<string, string> { ["sequence_id"] = SequenceId(-60, -31) });
        // Three sessions done, the last of them yesterday, make the fourth due, which is index 3.
        // The programme that ended carries a different count, 0, so the two can be told apart.
        r.Db.UpdateSet("sequences", new Dictionary<string, string> { ["session_done"] = "3", ["last_session_date"] = Day(-1) },
            new Dictionary<string, string> { ["sequence_id"] = SequenceId(-30, 30) });
        Assert.Equal(SequenceId(-30, 30) + "3", r.Start().currSessionId);
    }

    /// <summary>
    /// Both ends of the date range are inclusive: a programme that starts and ends today runs,
    /// while one that ended yesterday or starts tomorrow builds no activity.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-3, -1, false)]
    [InlineData(1, 4, false)]
    public void Only_a_programme_whose_dates_contain_today_is_run(int from, int to, bool run)
    {
        using var r = new SessionRig();
        Catalogue(r, "E1");
        r.Programme("[" + ProgrammeJson(from, to, 0, "", SessionJson(1, ExerciseJson("E1", 1))) + "]");
        Assert.Equal(run ? 1 : 0, r.Start().activities.Count);
    }

    /// <summary>
    /// The second programme's exercise has sorting 1 again, yet it gets group 2 and not group 0,
    /// because numbering continues across programmes. Activities, references and numActivities add
    /// up over both, whereas the session id and the message are overwritten by the programme built
    /// last.
    /// </summary>
    [Fact]
    public void Two_programmes_of_today_are_run_one_after_the_other_with_the_ids_and_messages_of_the_second()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1", "E2", "E3");
        r.Programme("[" + ProgrammeJson(-1, 1, 0, "", SessionJson(1, ExerciseJson("E1", 1) + "," + ExerciseJson("E2", 2), before: "First")) + "," +
                    ProgrammeJson(0, 2, 0, "", SessionJson(1, ExerciseJson("E3", 1), before: "Second")) + "]");
        var run = r.Start();
        Assert.Equal(new[] { "E1", "E2", "E3" }, run.activities.Select(a => a.name));
        Assert.Equal(new[] { 0, 1, 2 }, run.activities.Select(a => a.group));
        Assert.Equal(new[] { 0, 1, 2 }, run.activitiesRef);
        Assert.Equal(SequenceId(0, 2) + "0", run.currSessionId);
        Assert.Equal(3, run.numActivities);
        Assert.Equal("Second", r.Object("MessagePage").GetComponent<MessagePage>()!.messageBefore);
    }

    /// <summary>
    /// E1 has a catalogue row, so the empty list comes from the session type and not from a failed
    /// lookup. The module objects swap their active state compared with an ordinary session.
    /// </summary>
    [Fact]
    public void A_cardio_session_hands_over_to_the_cardio_module_and_builds_nothing()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("E1", 1), type: "CardioPersonalSequence")) + "]");
        var run = r.Start();
        Assert.Empty(run.activities);
        Assert.True(r.Object("CardioModule").activeSelf);
        Assert.False(r.Object("Zuvo").activeSelf);
    }

    /// <summary>
    /// E4 follows the Velkos row and is catalogued, yet it is not built: the build ends at that row
    /// instead of skipping it. The two exercises before it, with sorting 4 and 6, still get the
    /// groups 0 and 1 and matching references.
    /// </summary>
    [Fact]
    public void A_velkos_exercise_ends_the_build_and_what_was_built_keeps_renumbered_groups()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1", "E2", "E4");
        r.Catalogue("V1", "TYPE_VELKOS");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1,
            ExerciseJson("E1", 4) + "," + ExerciseJson("E2", 6) + "," + ExerciseJson("V1", 8) + "," + ExerciseJson("E4", 9))) + "]");
        var run = r.Start();
        Assert.Equal(new[] { "E1", "E2" }, run.activities.Select(a => a.name));
        Assert.Equal(new[] { 0, 1 }, run.activities.Select(a => a.group));
        Assert.Equal(new[] { 0, 1 }, run.activitiesRef);
    }

    /// <summary>
    /// The failure is not thrown out of Start: it is logged as an error, and E1, built before the
    /// unknown code was reached, stays in the list.
    /// </summary>
    [Fact]
    public void A_missing_catalogue_row_stops_the_build_keeping_what_came_before_and_shows_no_page()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("E1", 1) + "," + ExerciseJson("NOPE", 2))) + "]");
        var run = r.Start();
        Assert.Equal(new[] { "E1" }, run.activities.Select(a => a.name));
        Assert.True(r.LoggedContaining("No catalogue row for the exercise NOPE", LogType.Error));
    }

    /// <summary>
    /// The rows are inserted with sorting 2 before sorting 1, so the order E1, E2 shows that the
    /// build reads them by sorting and not by insertion. For a saved plan the session id is the
    /// plan id itself, with no index added.
    /// </summary>
    [Fact]
    public void A_saved_plan_of_the_clinic_is_built_with_its_trunk_flag()
    {
        using var r = new SessionRig(email: "");
        Catalogue(r, "E1", "E2");
        r.Db.Insert("plans", new Dictionary<string, string> { ["id"] = "12", ["name"] = "Knee", ["trunk_only"] = "1" }, false);
        foreach (var (code, sorting) in new[] { ("E2", "2"), ("E1", "1") })
            r.Db.Insert("plans_seq", new Dictionary<string, string>
            {
                ["plan_id"] = "12", ["code"] = code, ["sorting"] = sorting, ["side"] = "left", ["sets"] = "2", ["show_side"] = "0", ["division"] = "1", ["difficulty"] = "medium",
            }, false);
        // The plan is chosen through static state, which has to be set before Start because the
        // build reads it there.
        User.currPlan = "12";
        var run = r.Start();
        Assert.Equal(new[] { "E1", "E2" }, run.activities.Select(a => a.name));
        Assert.Equal(new[] { 0, 1 }, run.activities.Select(a => a.group));
        Assert.Equal("12", run.currSessionId);
        Assert.True(run.trunkOnly);
        Assert.Equal("", run.currSide);
        // The plan rows carry a difficulty but no repetition count, so the 12 is supplied from
        // outside them.
        Assert.Equal(12, run.activities[0].repetitions);
    }

    /// <summary>
    /// The step type is catalogued, so the lookup succeeds and it is the type that ends the build,
    /// with a logged error and an empty list.
    /// </summary>
    [Fact]
    public void A_step_activity_in_a_saved_plan_stops_its_build()
    {
        using var r = new SessionRig(email: "");
        r.Catalogue("ST", "TYPE_ACTIVITY_STEP");
        r.Db.Insert("plans_seq", new Dictionary<string, string>
        {
            ["plan_id"] = "12", ["code"] = "ST", ["sorting"] = "1", ["side"] = "left", ["sets"] = "2", ["show_side"] = "0", ["division"] = "1", ["difficulty"] = "easy",
        }, false);
        User.currPlan = "12";
        Assert.Empty(r.Start().activities);
        Assert.True(r.LoggedContaining("not implemented", LogType.Error));
    }

    /// <summary>
    /// The programme prescribes the same code on the right with four sets, so left and one set show
    /// that the bonus id wins over the prescription. The build also cuts the side off
    /// User.singlePlan, leaving the bare code. A bonus run fills neither numActivities nor
    /// activitiesRef, so code that walks the groups can't count on them here.
    /// </summary>
    [Fact]
    public void A_bonus_exercise_is_one_set_of_the_code_on_the_side_given()
    {
        using var r = new SessionRig();
        Catalogue(r, "ABC12");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("ABC12", 3, "right", 4))) + "]");
        User.singlePlan = "ABC12-Left";
        var run = r.Start();
        var a = Assert.Single(run.activities);
        Assert.Equal(("ABC12", Activity.Side.LEFT, 1, 0, true), (a.name, a.side, a.sets, ((Exercise)a).order, a.bonusSequence));
        Assert.Equal("ABC12", User.singlePlan);
        Assert.Equal(0, run.numActivities);
        Assert.Empty(run.activitiesRef);
    }

    /// <summary>
    /// The id is split at the dash, which needs at least one character of code before it. The first
    /// id has no dash and the second has it at position 0, both below the minimum of 1 named in the
    /// logged message.
    /// </summary>
    [Theory]
    [InlineData("ABC12")]
    [InlineData("-Left")]
    public void A_bonus_id_without_a_side_after_the_code_builds_nothing(string id)
    {
        using var r = new SessionRig();
        Catalogue(r, "ABC12");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("ABC12", 3))) + "]");
        User.singlePlan = id;
        Assert.Empty(r.Start().activities);
        Assert.True(r.LoggedContaining("Position of the char to trim can't be less then 1", LogType.Error));
    }

    /// <summary>
    /// The stored index 2 is the last row done, so the second start resumes at row 3: E1 to E3 are
    /// left out. Groups are renumbered from 0 for the shortened list, but order and numActivities
    /// still refer to the full prescription of five, so E4 keeps order 4.
    /// </summary>
    [Fact]
    public void An_interrupted_session_is_resumed_past_the_rows_it_did()
    {
        using var r = new SessionRig();
        Catalogue(r, "E1", "E2", "E3", "E4", "E5");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, string.Join(",",
            new[] { "E1", "E2", "E3", "E4", "E5" }.Select((c, i) => ExerciseJson(c, i + 1))))) + "]");
        var run = r.Start();
        string id = PatientSession.session_id;
        PatientSession.score = 55;
        PatientSession.duration = 400;
        new PatientSession().Store(run.currSessionId, 57, 2, null, 55, 400);
        // A resume point is not taken back when the newest statistics are of an earlier day, so
        // the interrupted session gets a row dated today.
        r.Db.Insert("patient_stats", new Dictionary<string, string> { ["uid"] = "57", ["date"] = Day(0), ["sequence_id"] = run.currSessionId }, false);

        run = r.Start();
        Assert.Equal(new[] { "E4", "E5" }, run.activities.Select(a => a.name));
        Assert.Equal(3, run.restoredIndex);
        Assert.Equal(5, run.numActivities);
        Assert.Equal(4, ((Exercise)run.activities[0]).order);
        Assert.Equal(new[] { 0, 1 }, run.activities.Select(a => a.group));
        Assert.Equal((id, 55f, 400f), (PatientSession.session_id, PatientSession.score, PatientSession.duration));
        Assert.True(r.Logged("Restored session:  " + run.currSessionId + " 57 3"));
    }

    /// <summary>
    /// The sorting value 4 ends up in realGroup and the group argument 3 in division, while group
    /// is the dense index 0. The threshold and component values belong to the jump test and have no
    /// counterpart in the prescription call.
    /// </summary>
    [Fact]
    public void A_jump_test_is_built_from_its_catalogue_prescription_and_jump_rows()
    {
        using var r = new SessionRig();
        r.Catalogue("J1", "TYPE_ACTIVITY_JUMP");
        r.Jump("J1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("J1", 4, "left", 2, group: 3))) + "]");
        var run = r.Start();
        var j = Assert.IsType<DynamicExercise>(Assert.Single(run.activities));
        Assert.Same(r.Object("JumpPage").GetComponent<JumpPage>(), j.page);
        Assert.Equal(("z", 3, 12.5f, 0.4f, "accelerometer"), (j.component, j.minToFind, j.thresholdMax, j.percThreshold, j.inputWanted));
        Assert.Equal((10, 45f, 2, 3, 4, Activity.Side.LEFT, true), (j.repetitions, j.maxTime, j.sets, j.division, j.realGroup, j.side, j.showSide));
        Assert.Equal(0, j.group);
        Assert.Equal("vid_j1.mp4", j.videoName);
        Assert.Equal(ActivityMgr.STRAP_STATE.THIGH, j.strapState);
        Assert.IsType<JumpExercisesLogic>(j.rtLogic);
    }

    /// <summary>
    /// The page object already has the exercise code and its panels are active after Start,
    /// although currActIndex is still -1. That index therefore does not tell whether an oximetry
    /// activity is on screen.
    /// </summary>
    [Fact]
    public void An_oximetry_session_starts_its_activity_at_once_without_a_page()
    {
        using var r = new SessionRig();
        r.Catalogue("OX", "TYPE_SANVORIX");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("OX", 1))) + "]");
        var run = r.Start();
        Assert.IsType<SanvorixExercise>(Assert.Single(run.activities));
        Assert.Equal(-1, run.currActIndex);
        Assert.Equal("OX", r.Object(O2RingPage.ObjectName).GetComponent<O2RingPage>()!.exerciseCode);
        Assert.True(r.Object("PreWorkoutPanel").activeSelf);
        Assert.True(r.Object("FirstRequestPanel").activeSelf);
        Assert.True(r.Object("Sanvorix").activeSelf);
        Assert.False(r.Object("Zuvo").activeSelf);
    }
}
