/*
 * Shows the closing page of a session at chosen window sizes and languages and checks that its
 * texts are whole, apart and large enough. Speak writes translation files to the local folder and
 * has I18nMgr load them by locale, and the Greek rows check the title to prove that the language
 * took effect. The window size and the locale are set before Load builds the page.
 */
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using Xunit;

namespace MiravonHome.Tests.Results;

/// <summary>The page that closes a session, in the long languages and in Chinese, at every window size.</summary>
public class SessionRecapFitTests
{
    private static void Speak(string locale)
    {
        var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        // The general texts go to the plain locale name and the exercise names to the one ending
        // in _exe. Both are written before setLocale is called.
        File.WriteAllText(Path.Combine(dir, locale + ".json"), MiravonHome.Server.Seed.DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(dir, locale + "_exe.json"), MiravonHome.Server.Seed.DemoTranslations.File("exe", locale));
        I18nMgr.instance._localePath = dir + "/";
        I18nMgr.instance.setLocale(locale);
    }

    [Theory]
    [InlineData(1024, 600, "el-GR", "Η συνεδρία ολοκληρώθηκε!")]
    [InlineData(1080, 1920, "el-GR", "Η συνεδρία ολοκληρώθηκε!")]
    [InlineData(1920, 1080, "el-GR", "Η συνεδρία ολοκληρώθηκε!")]
    [InlineData(1366, 768, "de-DE", null)]
    [InlineData(2560, 1440, "fr-FR", null)]
    [InlineData(1024, 600, "zh-CN", null)]
    public void The_session_end_keeps_its_title_and_notes_whole_and_apart(int width, int height, string locale, string? title)
    {
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        var rig = new ResultsRig();
        using var _ = rig;
        Speak(locale);
        // The page needs no activities here, and -1 stands for no current one; Load then sets the
        // group index to -1 as well.
        rig.Load(new List<Activity>(), -1);
        rig.Show(SessionRecapPage.PageId);
        rig.Steps(3f);
        // Passing false leaves out inactive objects, so a hidden title makes First throw and the
        // test fail.
        var shown = rig.SessionRecap.GetComponentsInChildren<Platform.Ui.Text>(false).First(t => t.gameObject.name == "title");
        if (title != null) Assert.Equal(title, shown.text);
        var problems = Frame.TextFit.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var small = Frame.TextFit.TooSmall();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
