/*
 * Walks the earlier patient flow in a single pass, from the onboarding slides through the data
 * wizard, dashboard, profile and objectives to the patient selection, and collects layout faults
 * at each stop. Faults reads whatever is on screen at that moment, so each tap has to bring up the
 * state named in the next reading.
 */
using MiravonHome.Home;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Home.Older;

/// <summary>Every page and state of the earlier patient flow, in Greek, Chinese and German, at every window size.</summary>
public class OlderPagesFitTests
{
    /// <summary>
    /// Runs the three checks and puts the state's name before each fault. ToList makes the reading
    /// happen now, which Covered needs: a lazy result would be read after the hidden object was
    /// back.
    /// </summary>
    private static List<string> Faults(string state)
    {
        var all = TextFit.Problems().Concat(TextFit.TooSmall()).Concat(TextFit.OffScreen());
        return all.Select(p => state + ": " + p).ToList();
    }

    /// <summary>The faults with an object of the current page that a panel covers taken out of view.</summary>
    private static List<string> Covered(OlderPagesRig rig, string name, Func<List<string>> read)
    {
        // Takes a direct child of the page, so a deeper object of the same name is not hit; an
        // unknown name throws. The object should be active beforehand, as the finally block
        // switches it on in any case.
        var page = rig.Gui.currentMenu!.currentPage!;
        var go = page.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == name && r.parent == page.transform).gameObject;
        go.SetActive(false);
        try { return read(); }
        finally { go.SetActive(true); }
    }

    [Theory]
    [InlineData(1024, 600, "el-GR")]
    [InlineData(1366, 768, "zh-CN")]
    [InlineData(1920, 1080, "de-DE")]
    [InlineData(2560, 1440, "el-GR")]
    [InlineData(1080, 1920, "zh-CN")]
    [InlineData(1024, 600, "fr-FR")]
    public void Every_page_keeps_its_texts_whole_and_apart(int width, int height, string locale)
    {
        // Set before the rig is built, so the pages are made for this window size.
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        using var rig = new OlderPagesRig(locale);
        var faults = new List<string>();
        var onboarding = rig.Page<OnboardingPage>();
        // Reads a slide, then moves on. The change after the last slide leaves onboarding and
        // lands on the patient data page, as the assertion below checks.
        for (int slide = 0; slide <= OnboardingPage.LastSlide; slide++)
        {
            faults.AddRange(Faults("slide " + slide));
            onboarding.changeSlide(1);
            rig.Steps(1.2f);
        }
        Assert.Equal(OlderMenuPage.PatientDataId, rig.CurrentPage);
        var wizard = rig.Page<PatientDataPage>();
        faults.AddRange(Faults("name step"));
        wizard.nameInput!.text = "Αλεξάνδρα Παπαδοπούλου";
        rig.Tap("confirmInput");
        faults.AddRange(Faults("operation step"));
        wizard.operations[2].setState(true);
        rig.Tap("confirmType");
        // Tapped without a date on purpose, to bring up the fault message; the wizard stays on
        // this step until the second tap, with a date filled in.
        rig.Tap("confirmDate");
        faults.AddRange(Faults("date step with its fault"));
        wizard.dateInput!.text = "2026-03-01";
        rig.Tap("confirmDate");
        faults.AddRange(Faults("side step"));
        wizard.leftButton!.setState(true);
        rig.Tap("confirmSide");
        Assert.Equal(OlderMenuPage.DashboardId, rig.CurrentPage);
        faults.AddRange(Faults("dashboard"));

        rig.Tap("progressBtn");
        faults.AddRange(Faults("profile without objectives"));
        rig.Tap("trhButton");
        // the panel covers the page beneath it: only its own texts are read
        faults.AddRange(Covered(rig, "objectivesArea", () => Covered(rig, "levelCard", () => Faults("trophies"))));
        // The same button closes the trophies again, so that the objectives button can be used.
        rig.Tap("trhButton");
        rig.Tap("objeButton");
        foreach (var b in rig.Page<ObjectivePage>().objButtons.Take(3)) b.twitch();
        faults.AddRange(Faults("objectives"));
        rig.Tap("backButton");
        faults.AddRange(Faults("profile with three objectives"));
        rig.Tap("objeButton");
        // A second twitch drops the first of the three objectives. With two left, going back
        // raises the warning, where three were let through.
        rig.Page<ObjectivePage>().objButtons[0].twitch();
        rig.Tap("backButton");
        Assert.True(rig.Page<ObjectivePage>().warningShown);
        faults.AddRange(Covered(rig, "objectives", () => Covered(rig, "title4", () => Covered(rig, "subtitle4", () => Covered(rig, "backButton", () => Faults("objectives warning"))))));

        rig.Show(OlderMenuPage.SelectUserId);
        var selection = rig.Page<SelectUserPage>();
        // Latin, Greek and Chinese names side by side, so the list is checked with mixed scripts
        // in each locale.
        foreach (var n in new[] { "Ada Rossi", "Λουκάς Μπιάνκι", "王小明" }) selection.addPatient(new PatientEntity { name = n }, () => { });
        rig.Steps(0.5f);
        faults.AddRange(Faults("patient selection"));
        // Asserted once at the end, so that one run lists the faults of all the states and not
        // just the first.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
