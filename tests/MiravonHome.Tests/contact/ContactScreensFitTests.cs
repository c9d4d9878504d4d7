/*
 * Walks the contact screens at several window sizes and languages and fails when any text is cut
 * or overlaps another. Each test sets the static headless screen size first, builds a rig in the
 * wanted language, brings up one screen after another and runs the same text check on each. Long
 * Greek texts are used as content in every language to put the layouts under strain. The screen
 * size, and the survey address where it is used, are restored in finally blocks because later
 * tests share them.
 */
using System.Numerics;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Store;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.ExerciseScreens;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Home.Settings;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Contact;

/// <summary>The bell's list, the notification page, the questions, the mood page, the problem form and the survey
/// button keep every text whole and apart at every window size, in the longer languages.</summary>
public class ContactScreensFitTests
{
    /// <summary>
    /// Each row is width, height and language code. The last two rows are portrait windows, where
    /// width is scarcest.
    /// </summary>
    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1024, 600, "el" },
        { 1366, 768, "de" },
        { 1920, 1080, "zh" },
        { 2560, 1440, "fr" },
        { 1080, 1920, "el" },
        { 768, 1024, "sl" },
    };

    /// <summary>
    /// Fails with every remaining problem listed at once. Without name fragments in only, every
    /// problem on the screen counts; with them, the report is narrowed to a panel lying over
    /// another screen.
    /// </summary>
    private static void Fits(string screen, int width, int height, string language, params string[] only)
    {
        // Over another screen only the panel's own texts count: the covered screen's texts are hidden under it.
        bool Mine(string part) => only.Any(o => part.Contains(o, StringComparison.Ordinal));
        // A problem about one text counts if its path contains a wanted fragment. An overlap
        // counts only if both sides do: with "notList", an overlap between a list entry and a
        // recap text behind it is dropped, while one between two list entries is kept.
        bool Counts(string p)
        {
            if (only.Length == 0) return true;
            int at = p.IndexOf(" overlaps ", StringComparison.Ordinal);
            return at < 0 ? Mine(p) : Mine(p[..at]) && Mine(p[at..]);
        }
        var problems = TextFit.Problems().Where(Counts).ToList();
        Assert.True(problems.Count == 0, screen + " at " + width + "x" + height + " in " + language + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_session_screens_of_the_contact_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        // Set before the rig is built, so that the screens are laid out for this size from the
        // start.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        try
        {
            using var r = new MainSceneRig();
            r.Catalogue("KNEE", 11);
            r.Programme(SessionRig.ExerciseJson("KNEE", 1, "right", 1), null, null);
            // The language has to be chosen before the packaged texts are installed and the scene
            // starts, so that the screens come up in it.
            Helper.Data().language = language;
            PackagedTexts.InstallFromProgram();
            var text = "Ο ασθενής πρέπει να ξεκουραστεί δύο ημέρες πριν από την επόμενη συνεδρία, με πάγο στο γόνατο κάθε βράδυ";
            // Stored before the start, so the recap has an unread message to hand to the bell
            // later on.
            PatientMessages.Store(new Response(200, "[{\"id\":1,\"professional_id\":3,\"patient_id\":57,\"code\":\"" + text +
                "\",\"recieved_at\":\"\",\"created_at\":\"2026-03-09T10:00:00\",\"professional\":{\"id\":3,\"avatar\":{\"url\":\"\",\"thumb\":{\"url\":\"\"},\"tiny\":{\"url\":\"\"},\"large\":{\"url\":\"\"}}}}]", null));
            r.Start();
            Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5));

            Base.instance!.questionMgr.firstQuestion();
            Assert.True(r.Until(() => r.Shown("MainMenu", "questionPage"), 5));
            // The extra frames after a page appears let its layout settle before texts are
            // measured; the recap below is given 60.
            r.Rt.Steps(10);
            Fits("questions", width, height, language);

            // Moves the session to its last activity group before the mood page is shown.
            r.Runner.currActGroupIndex = r.Runner.numberOfActivities - 1;
            r.Gui.showPageOfMenu(SmilePage.PageId, "MainMenu");
            Assert.True(r.Until(() => r.Shown("MainMenu", SmilePage.PageId), 5));
            r.Rt.Steps(10);
            Fits("mood", width, height, language);

            r.Gui.showPageOfMenu(SessionRecapPage.PageId, "MainMenu");
            Assert.True(r.Until(() => r.Shown("MainMenu", SessionRecapPage.PageId), 5));
            r.Rt.Steps(60);
            var bell = Base.FindObjectsOfTypeAll<NotificationButton>().Single();
            bell.commandNot();
            r.Rt.Steps(5);
            // Confirms that the tap opened the list. Had it gone elsewhere, the filtered check
            // below would find none of the list's texts and pass for nothing.
            Assert.True(bell.loaded);
            // The list over the recap: its own texts and the bell's.
            Fits("bell list", width, height, language, "notList", "NotificationButton");

            bell.goToNotPage();
            Assert.True(r.Until(() => r.Shown("MainMenu", NotificationPage.PageId), 5));
            r.Rt.Steps(10);
            // Guards the fit check in the same way: an empty page would have no entry texts that
            // could fail.
            Assert.Equal(2, Helper.Find("notificationList")!.transform.childCount);
            Fits("notification page", width, height, language);
        }
        finally { UiSystem.HeadlessScreenSize = new Vector2(1920, 1080); }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_problem_form_and_the_survey_entry_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        try
        {
            using var r = new SettingsRig(language);
            r.H.Seed("patients", MiravonHome.Tests.Home.HomeFixture.Row(("email", "pat@example.com"), ("identifier", "Ελένη Παπαδοπούλου")));
            // Set before the screen opens, so the survey button is visible in the menu when it is
            // measured.
            User.survey = "https://survey.example/form";
            r.Open(noErrors: false);
            r.Press("MenuButton");
            r.Rt.Steps(3);
            Assert.True(GameObject.FindAll("SurveyButton").Single().activeInHierarchy);
            Fits("home menu with the survey entry", width, height, language, "SideMenu/");

            r.Press("InfoEntry");
            r.Rt.Steps(31);
            Fits("device information", width, height, language, "InfoPanel/");
            r.Press("InfoProblem");
            r.Rt.Steps(3);
            SettingsRig.Find("ProblemSend").GetComponent<NotifyProblem>()!.InputF!.text = "Το γόνατο πονάει όταν ανεβαίνω σκάλες και ο αισθητήρας δεν συνδέεται";
            // The error line is switched on directly, without sending anything, so the form is
            // measured at its fullest with a long text typed in.
            SettingsRig.Find("ProblemError").SetActive(true);
            r.Rt.Steps(3);
            Fits("problem form", width, height, language, ProblemReportBuilder.PanelName + "/");
            // The error is hidden before the confirmation is shown, so the two messages are not
            // measured on top of each other.
            SettingsRig.Find("ProblemError").SetActive(false);
            SettingsRig.Find("ProblemSent").SetActive(true);
            r.Rt.Steps(3);
            Fits("problem form, sent", width, height, language, ProblemReportBuilder.PanelName + "/");
        }
        finally
        {
            User.survey = "";
            UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        }
    }
}
