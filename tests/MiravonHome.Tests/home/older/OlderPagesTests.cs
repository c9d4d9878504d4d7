/*
 * Drives the older pages as a patient would, with taps, swipes and waits, and checks both the
 * screen and the rows of the local database. A rig opens at the onboarding; tests that need a
 * signed-in patient call Register, which walks through the onboarding and the wizard and ends on
 * the dashboard. Slides, panels and page changes take time, so the assertions follow a wait of
 * some frames. The objective buttons are taken in name order, and their index matches the
 * obj_structure_id that ends up in the store.
 */
using Platform.Scenes;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Results;
using MiravonHome.Store;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Home.Older;

public class OlderPagesTests
{
    private static void Swipe(SwipeDirection d)
    {
        // The swipe goes straight to the notification center with no touch input behind it. The
        // caller has to step the frames afterwards, or the slide has no time to move.
        var sender = new GameObject("Swiper").AddComponent<InputMgr>();
        EventNotification.center.send(new OnSwipe(sender, new SwipeAction { direction = d }));
    }

    /// <summary>
    /// Hidden buttons are left out and the order is ordinal by name, which keeps the indexes
    /// stable: twitching index 2 stores the objective with id 2.
    /// </summary>
    private static List<ObjButton> Buttons(Page page) =>
        page.GetComponentsInChildren<ObjButton>(true).Where(b => b.gameObject.activeSelf).OrderBy(b => b.gameObject.name, StringComparer.Ordinal).ToList();

    /// <summary>Onboarding done with <paramref name="objectives"/> chosen, and the wizard filled in.</summary>
    private static void Register(OlderPagesRig rig, string name = "Ada Rossi", string date = "2026-03-01", int[]? objectives = null)
    {
        var onboarding = rig.Page<OnboardingPage>();
        // Null stands for objectives 0 and 3, while an empty array registers a patient without
        // any. No more than three can be on at once.
        foreach (var i in objectives ?? new[] { 0, 3 }) Buttons(onboarding)[i].twitch();
        // The jump button leaves the onboarding from its first slide, taking along the objectives
        // chosen above.
        rig.Tap("jumpButton");
        var wizard = rig.Page<PatientDataPage>();
        wizard.nameInput!.text = name;
        rig.Tap("confirmInput");
        // The second operation is stored as KNEE_REPLACEMENT and the right button as RIGHT. A
        // choice has to come before its confirm button, since confirming the type with nothing
        // chosen keeps the wizard where it is.
        wizard.operations[1].setState(true);
        rig.Tap("confirmType");
        wizard.dateInput!.text = date;
        rig.Tap("confirmDate");
        wizard.rightButton!.setState(true);
        rig.Tap("confirmSide");
    }

    [Theory]
    [InlineData(OlderMenuPage.OnboardingId)]
    [InlineData(OlderMenuPage.ObjectiveId)]
    public void A_fourth_objective_is_refused_while_three_are_chosen(string pageId)
    {
        using var rig = new OlderPagesRig();
        if (pageId == OlderMenuPage.ObjectiveId)
        {
            // The objectives page is reached with a registered patient. Registering without
            // objectives leaves its five buttons off, so both pages start from the same state.
            Register(rig, objectives: Array.Empty<int>());
            rig.Show(pageId);
        }
        var page = rig.Gui.currentMenu!.currentPage!;
        Assert.Equal(pageId, rig.CurrentPage);
        var b = Buttons(page);
        Assert.Equal(5, b.Count);
        foreach (var i in new[] { 0, 1, 2 }) b[i].twitch();
        rig.Steps(0.1f);
        // With 0, 1 and 2 on, the first twitch of button 4 has no effect. Once button 1 is off,
        // two are left and the same twitch is accepted, so 0, 2 and 4 end up on.
        b[4].twitch();
        Assert.False(b[4].active);
        Assert.Equal(3, b.Count(x => x.active));
        b[1].twitch();
        rig.Steps(0.1f);
        b[4].twitch();
        Assert.True(b[4].active);
        Assert.Equal(new[] { true, false, true, false, true }, b.Select(x => x.active));
    }

    [Fact]
    public void Swipes_move_between_slides_but_never_finish_while_next_does()
    {
        using var rig = new OlderPagesRig();
        var page = rig.Page<OnboardingPage>();
        Assert.Equal("Next", rig.TextNamed(page, "nextBtLabel").text);
        // Diagonal swipes follow their horizontal part: UpLeft goes one slide forward and
        // DownRight one back.
        Swipe(SwipeDirection.UpLeft);
        rig.Steps(1f);
        Assert.Equal(1, page.scrollIndex);
        // The two strips move by different steps: slide 1 puts the pivot of the first at 1/4 and
        // that of the second at 1/3.
        Assert.Equal(0.25f, page.scroll!.pivot.X, 3);
        Assert.Equal(1 / 3f, page.scroll2!.pivot.X, 3);
        Swipe(SwipeDirection.DownRight);
        rig.Steps(1f);
        Assert.Equal(0, page.scrollIndex);
        // Three swipes lead from slide 0 to the last one. Each gets its full second, because a
        // change is refused while the strip still moves.
        for (int i = 0; i < 3; i++) { Swipe(SwipeDirection.Left); rig.Steps(1f); }
        Assert.Equal(OnboardingPage.LastSlide, page.scrollIndex);
        Assert.Equal("Done", rig.TextNamed(page, "nextBtLabel").text);
        Assert.False(page.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "jumpButton").gameObject.activeSelf);
        // the slide marker has caught up with the last of the four dots
        Assert.Equal(1.5f, page.sliderPerc, 2);

        // One swipe too many has to leave both the page and the slide as they are; finishing takes
        // a tap on the next button.
        Swipe(SwipeDirection.Left);
        rig.Steps(1f);
        Assert.Equal(OlderMenuPage.OnboardingId, rig.CurrentPage);
        Assert.Equal(OnboardingPage.LastSlide, page.scrollIndex);

        // No patient exists yet at this point, so the choice is looked for in the store's
        // candidates and not among the ObjectivePatient rows.
        Buttons(page)[2].twitch();
        rig.Tap("nextButton");
        Assert.Equal(OlderMenuPage.PatientDataId, rig.CurrentPage);
        Assert.Equal(new[] { 2 }, rig.Store.candidates.Select(c => c.obj_structure_id));
        // leaving resets the onboarding to its first slide with nothing chosen
        Assert.Equal(0, page.scrollIndex);
        Assert.Equal(0f, page.scroll!.pivot.X);
        Assert.DoesNotContain(Buttons(page), b => b.active);
    }

    [Theory]
    [InlineData("Zuvo")]
    [InlineData("NorquelsApp")]
    public void Each_slides_tint_stays_readable_on_the_page_through_the_fade(string product)
    {
        using var rig = new OlderPagesRig(product: product);
        var page = rig.Page<OnboardingPage>();
        var paper = page.GetComponent<Image>()!.color;
        Assert.Equal(3, page.colors.Count);
        // 4.5 to 1 is the contrast WCAG asks of normal text at level AA. It is measured against
        // the colour of the page's own image, so a change of either the tints or the background
        // can break it.
        Assert.All(page.colors, c => Assert.True(Contrast.Ratio(c, paper) >= 4.5f, c + " on " + paper));
        page.changeSlide(1);
        // There are two texts to a slide, so slide 1 owns the entries 2 and 3. The wait outlasts
        // the fade, which is why the alphas can be compared as exactly 0 and 1.
        rig.Steps(1.5f);
        // the reached slide's texts in full, the others faded out
        Assert.Equal(new[] { 0f, 0f, 1f, 1f, 0f, 0f }, page.texts.Select(t => t.color.a));
        Assert.All(page.texts.Skip(2).Take(2), t => Assert.Equal(page.colors[1], t.color));
    }

    [Fact]
    public void A_slide_change_is_refused_while_the_strip_is_moving()
    {
        using var rig = new OlderPagesRig();
        var page = rig.Page<OnboardingPage>();
        page.changeSlide(1);
        // After 12 frames the first change is still running, so the second call must be dropped
        // and not queued: the index ends at 1, not 2.
        rig.Steps(0.2f);
        page.changeSlide(1);
        rig.Steps(1f);
        Assert.Equal(1, page.scrollIndex);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_keeps_the_wizard_on_its_first_step(string name)
    {
        using var rig = new OlderPagesRig();
        rig.Tap("jumpButton");
        var wizard = rig.Page<PatientDataPage>();
        // A name of blanks counts as empty, so both rows keep the wizard at index 0 with its strip
        // unmoved.
        wizard.nameInput!.text = name;
        rig.Tap("confirmInput");
        Assert.Equal(0, wizard.scrollIndex);
        Assert.Equal(0f, wizard.scroll!.pivot.X);
        // nor does a step without a choice move on
        wizard.nameInput.text = "Ada";
        // With a name the wizard goes on to index 1, and confirming the type without a chosen
        // operation leaves it there.
        rig.Tap("confirmInput");
        rig.Tap("confirmType");
        Assert.Equal(1, wizard.scrollIndex);
    }

    /// <summary>
    /// The date has to be written as yyyy-MM-dd and to exist: 2026-02-31 and month 13 have the
    /// right shape but no such day, 2026-3-1 lacks the leading zeros, and a time after the date is
    /// refused as well. An empty field gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("", "Type the date of the operation")]
    [InlineData("2026-02-31", "Invalid date")]
    [InlineData("01/03/2026", "Invalid date")]
    [InlineData("2026-3-1", "Invalid date")]
    [InlineData("2026-13-01", "Invalid date")]
    [InlineData("2026-03-01 10:00", "Invalid date")]
    public void A_bad_operation_date_is_named_on_screen_and_the_wizard_stays(string typed, string fault)
    {
        using var rig = new OlderPagesRig();
        rig.Tap("jumpButton");
        var wizard = rig.Page<PatientDataPage>();
        wizard.nameInput!.text = "Ada";
        rig.Tap("confirmInput");
        wizard.operations[0].setState(true);
        rig.Tap("confirmType");
        wizard.dateInput!.text = typed;
        rig.Tap("confirmDate");
        // Index 2 is the date step, reached after the name and the type. A refused date leaves
        // operationDate at MinValue, so no half-read value can go further.
        Assert.Equal(2, wizard.scrollIndex);
        var shown = rig.TextNamed(wizard, "dateError");
        Assert.True(shown.gameObject.activeInHierarchy);
        Assert.Equal(fault, shown.text);
        Assert.Equal(DateTime.MinValue, wizard.operationDate);

        // A good date typed after a bad one hides the message, fills operationDate and moves on to
        // the side, at index 3.
        wizard.dateInput.text = "2026-03-01";
        rig.Tap("confirmDate");
        Assert.Equal(3, wizard.scrollIndex);
        Assert.False(shown.gameObject.activeInHierarchy);
        Assert.Equal(new DateTime(2026, 3, 1), wizard.operationDate);
    }

    [Fact]
    public void The_wizard_stores_the_patient_with_its_session_trophies_and_objectives()
    {
        using var rig = new OlderPagesRig();
        Register(rig, "Ada Rossi", "2025-11-20", new[] { 0, 3, 4 });
        Assert.Equal(OlderMenuPage.DashboardId, rig.CurrentPage);
        var db = rig.Store.localDataDB!;
        var stored = Assert.Single(db.GetAll<PatientEntity>());
        Assert.Equal(("Ada Rossi", "2025-11-20", PatientEntity.PatientSide.RIGHT, PatientEntity.OperationType.KNEE_REPLACEMENT),
            (stored.name, stored.operationDate, stored.side, stored.operationType));
        var session = Assert.Single(db.GetAll<Session>());
        // A session with valid at 1 is the open one, and it carries both the name and the id of
        // the patient just stored.
        Assert.Equal((1, "Ada Rossi", stored.ID), (session.valid, session.user_name, session.user_id));
        var trophies = db.GetAll<TrophyPatient>();
        // Twelve rows are three kinds with four trophies each, the same set the profile spreads
        // over its columns.
        Assert.Equal(12, trophies.Count);
        Assert.All(trophies, t => Assert.Equal(stored.ID, t.patient_id));
        // Sorted by id before comparing, so the order in which the rows were written does not
        // matter.
        Assert.Equal(new[] { 0, 3, 4 }, db.GetAll<ObjectivePatient>().Where(o => o.patient_id == stored.ID).Select(o => o.obj_structure_id).OrderBy(i => i));
        // leaving the wizard empties it for the next patient
        var wizard = rig.Page<PatientDataPage>();
        Assert.Equal(("", "", 0, DateTime.MinValue), (wizard.nameInput!.text, wizard.dateInput!.text, wizard.scrollIndex, wizard.operationDate));
        Assert.Equal("Operation date", rig.TextNamed(wizard, "dateLabel").text);
        Assert.DoesNotContain(wizard.operations.Append(wizard.leftButton!).Append(wizard.rightButton!), b => b.active);
    }

    [Fact]
    public void The_whole_flow_runs_from_the_onboarding_to_the_profile_and_back_after_the_logout()
    {
        using var rig = new OlderPagesRig();
        Register(rig);
        Assert.Equal(OlderMenuPage.DashboardId, rig.CurrentPage);
        // no programme for this patient: the session start runs and says there is nothing to do
        var dash = rig.Page<DashboardPage>();
        Assert.True(rig.TextNamed(dash, "sessionState").gameObject.activeInHierarchy);
        Assert.Equal("There are no exercises for you today.", rig.TextNamed(dash, "sessionState").text);
        rig.Tap("progressBtn");
        Assert.Equal(OlderMenuPage.ProfileId, rig.CurrentPage);
        // The objectives were not changed, so the back button returns to the profile at once,
        // without the warning that a dropped objective brings up.
        rig.Tap("objeButton");
        Assert.Equal(OlderMenuPage.ObjectiveId, rig.CurrentPage);
        rig.Tap("backButton");
        Assert.Equal(OlderMenuPage.ProfileId, rig.CurrentPage);
        rig.Tap("backButton");
        Assert.Equal(OlderMenuPage.DashboardId, rig.CurrentPage);
        rig.Tap("progressBtn");
        rig.Tap("logoutButton");
        Assert.Equal(OlderMenuPage.OnboardingId, rig.CurrentPage);
        // Holds whether the session row is kept as invalid or removed; what counts is that none
        // stays valid and that the store has no token left.
        Assert.DoesNotContain(rig.Store.localDataDB!.GetAll<Session>(), s => s.valid == 1);
        Assert.Null(rig.Store.currentToken);
    }

    [Fact]
    public void Dropping_a_chosen_objective_warns_first_while_adding_one_saves_at_once()
    {
        using var rig = new OlderPagesRig();
        Register(rig, objectives: new[] { 0, 3 });
        var db = rig.Store.localDataDB!;
        rig.Show(OlderMenuPage.ObjectiveId);
        var page = rig.Page<ObjectivePage>();
        var b = Buttons(page);
        // The page opens with the stored objectives already on, here 0 and 3.
        Assert.Equal(new[] { true, false, false, true, false }, b.Select(x => x.active));

        // Adding an objective is saved by the back button without a question, both in the rows and
        // in the patient held by the store.
        b[1].twitch();
        rig.Tap("backButton");
        Assert.Equal(OlderMenuPage.ProfileId, rig.CurrentPage);
        Assert.Equal(new[] { 0, 1, 3 }, db.GetAll<ObjectivePatient>().Select(o => o.obj_structure_id).OrderBy(i => i));
        Assert.Equal(new[] { 0, 1, 3 }, rig.Store.patient!.getObjectivesIDs().OrderBy(i => i));

        rig.Show(OlderMenuPage.ObjectiveId);
        // Dropping objective 3 keeps the page open instead. The warning panel slides to Y 0, the
        // back button is locked while it is up, and the three rows are still stored.
        b[3].twitch();
        rig.Tap("backButton");
        Assert.Equal(OlderMenuPage.ObjectiveId, rig.CurrentPage);
        Assert.True(page.warningShown);
        Assert.Equal(0f, page.warningPanel!.anchoredPosition.Y, 1);
        Assert.False(page.GetComponentsInChildren<Button>(true).First(x => x.gameObject.name == "backButton").interactable);
        Assert.Equal(3, db.GetAll<ObjectivePatient>().Count);

        // Cancelling sends the panel up by about its own height, out of view, and unlocks the back
        // button.
        rig.Tap("cancelButton");
        Assert.False(page.warningShown);
        Assert.True(page.warningPanel.anchoredPosition.Y >= page.warningPanel.rect.height - 1);
        Assert.True(page.GetComponentsInChildren<Button>(true).First(x => x.gameObject.name == "backButton").interactable);

        // Cancelling did not switch objective 3 on again, so going back and confirming this time
        // deletes its row and leaves 0 and 1.
        rig.Tap("backButton");
        rig.Tap("confirmButton");
        Assert.Equal(OlderMenuPage.ProfileId, rig.CurrentPage);
        Assert.Equal(new[] { 0, 1 }, db.GetAll<ObjectivePatient>().Select(o => o.obj_structure_id).OrderBy(i => i));
    }

    /// <summary>
    /// In these rows the level is the total divided by 100 and rounded down, and the limit is 100
    /// times the level after it: 420 gives level 4 and limit 500. The points inside the level count
    /// from 0, 100, 300 or 600, so 420 leaves 120.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 0)]
    [InlineData(50, 50, 100, 0)]
    [InlineData(150, 50, 200, 1)]
    [InlineData(299, 199, 300, 2)]
    [InlineData(420, 120, 500, 4)]
    [InlineData(650, 50, 700, 6)]
    public void The_level_ring_shows_the_points_inside_the_level_against_the_next_levels(int total, int inLevel, int next, int level)
    {
        Assert.Equal((inLevel, next, level), ProfilePage.Ring(total));
        using var rig = new OlderPagesRig();
        Register(rig);
        // Set on the patient held by the store before the page is shown, so the ring is filled
        // from this value.
        rig.Store.patient!.experience = total;
        rig.Show(OlderMenuPage.ProfileId);
        var bar = rig.Page<ProfilePage>().level!;
        Assert.Equal(next, bar.limit);
        // The angle is the share of a full turn: 120 of 500 points give 86.4 degrees. Without the
        // cast to float the division would be between integers and give 0.
        Assert.Equal(inLevel / (float)next * 360, bar.barMat!.GetFloat("_Angle"), 1);
        Assert.Equal(level.ToString(), bar.expValueText!.text);
    }

    [Fact]
    public void The_profile_puts_each_trophy_in_the_column_of_its_kind_and_one_widget_per_objective()
    {
        using var rig = new OlderPagesRig();
        Register(rig, objectives: Array.Empty<int>());
        rig.Show(OlderMenuPage.ProfileId);
        var page = rig.Page<ProfilePage>();
        Assert.Empty(page.objectiveWidgets);
        Assert.True(page.noObjectives!.activeInHierarchy);
        Assert.True(page.scroll!.gameObject.activeSelf);
        string[][] expected =
        {
            new[] { "TROPHY_REP_SCORE", "TROPHY_REP_EXERS", "TROPHY_REP_BEST", "TROPHY_REP_STREAK" },
            new[] { "TROPHY_ISO_SCORE", "TROPHY_ISO_EXERS", "TROPHY_ISO_BEST", "TROPHY_ISO_STREAK" },
            new[] { "TROPHY_BAL_SCORE", "TROPHY_BAL_EXERS", "TROPHY_BAL_BEST", "TROPHY_BAL_STREAK" },
        };
        // The columns hold the REP, ISO and BAL trophies in that order. The expected keys go
        // through I18nMgr, so the comparison does not depend on the wording of the translation.
        for (int c = 0; c < 3; c++)
        {
            var shown = page.trhColums[c].Children.Select(t => t.gameObject.GetComponentsInChildren<Text>(true).First(x => x.gameObject.name == "trhDesc").text).ToArray();
            Assert.Equal(expected[c].Select(k => I18nMgr.instance._(k)), shown);
        }

        rig.Show(OlderMenuPage.ObjectiveId);
        Buttons(rig.Page<ObjectivePage>())[4].twitch();
        rig.Tap("backButton");
        // The profile is opened here for the second time. Twelve trophy widgets, not 24, show that
        // reopening does not pile new widgets on the old ones.
        Assert.Single(page.objectiveWidgets);
        Assert.False(page.noObjectives.activeInHierarchy);
        Assert.Equal(12, page.trophyWidgets.Count);
        Assert.Equal(12, page.trhColums.Sum(c => c.Children.Count()));
    }

    [Fact]
    public void The_trophy_button_slides_the_panel_in_and_out_in_turn()
    {
        using var rig = new OlderPagesRig();
        Register(rig);
        rig.Show(OlderMenuPage.ProfileId);
        var page = rig.Page<ProfilePage>();
        // Remembered to show that the panel slides sideways and keeps its height on the page.
        float y = page.trophyPanel!.anchoredPosition.Y;
        Assert.False(page.trophiesShown);
        rig.Tap("trhButton");
        Assert.True(page.trophiesShown);
        rig.Tap("trhButton");
        // The second entry of XRectTransLimit is the X at which the panel is put away.
        Assert.Equal(page.XRectTransLimit[1], page.trophyPanel.anchoredPosition.X, 1);
        Assert.Equal(y, page.trophyPanel.anchoredPosition.Y);
        rig.Tap("trhButton");
        Assert.True(page.trophiesShown);
        // a drag let go on the right half puts the panel away, and the button then brings it back
        var drag = page.trophyPanel.GetComponent<DraggableObj>()!;
        // The drag's end callback is called directly, with no pointer movement. Its result is a
        // routine, so it has to be started and given frames before the panel moves.
        page.StartRoutine(drag.endCb!(false));
        rig.Steps(1f);
        Assert.False(page.trophiesShown);
        rig.Tap("trhButton");
        Assert.True(page.trophiesShown);
    }

    [Fact]
    public void The_notification_list_opened_from_the_profile_leads_back_to_the_older_dashboard()
    {
        using var rig = new OlderPagesRig();
        Register(rig);
        rig.Show(OlderMenuPage.ProfileId);
        var list = rig.Page<NotificationPage>();
        // Set by hand because the list is opened through the menu here. Even with the profile as
        // the opener, the end button leads to the older dashboard.
        list.returnTo = OlderMenuPage.ProfileId;
        rig.Show(NotificationPage.PageId);
        Assert.Equal(NotificationPage.PageId, rig.CurrentPage);
        rig.Tap("endButton");
        Assert.Equal(OlderMenuPage.DashboardId, rig.CurrentPage);
    }

    /// <summary>
    /// Outside the older flow the list returns to its opener, or to the session recap when there is
    /// none. Inside it the way back is the dashboard, unless the recap was the opener.
    /// </summary>
    [Theory]
    [InlineData(null, false, "sessionRecap")]
    [InlineData("smilePage", false, "smilePage")]
    [InlineData(null, true, "dashboardPage")]
    [InlineData("profilePage", true, "dashboardPage")]
    [InlineData("sessionRecap", true, "sessionRecap")]
    public void The_notification_list_goes_back_to_the_older_dashboard_only_when_that_flow_opened_it(string? opener, bool olderFlow, string expected)
    {
        Assert.Equal(expected == "sessionRecap" ? SessionRecapPage.PageId : expected, NotificationPage.BackTarget(opener, olderFlow));
    }
}
