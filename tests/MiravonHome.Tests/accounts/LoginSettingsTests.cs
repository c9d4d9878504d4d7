/*
 * Tests the settings panel of the login scene, where a click only selects a language or music
 * option and the save button applies it. Open writes the configuration, loads the scene and brings
 * up the panel; Press then works the buttons by name. The asserts compare the configuration in
 * memory with the one read back from the file, which tells a selection from a saved change. The
 * last test shows the panel and the password forms in several languages and window sizes, looking
 * for cut-off texts and untranslated keys.
 */
using System.Numerics;
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;
using TextFit = MiravonHome.Tests.Frame.TextFit;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Accounts;

/// <summary>The sign-in's settings: languages and music, each applied by its own save button.</summary>
public sealed class LoginSettingsTests : IDisposable
{
    private readonly AccountsFixture f = new();

    private readonly LoginScript script;

    public LoginSettingsTests()
    {
        script = new LoginScript(f.Server);
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        // The texts must be installed before the next line reads them from the store.
        PackagedTexts.InstallFromProgram();
        I18nMgr.instance.InitFromStore();
        // The same hashes as in LoginScript's version answer, so English counts as current and
        // nothing is downloaded at the start.
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_gen", ["hash"] = "g1" }, false);
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_exe", ["hash"] = "e1" }, false);
        LoginScene.Register(f.Rt.Scenes);
        PlaceholderScenes.RegisterMissing(f.Rt.Scenes);
    }

    public void Dispose()
    {
        Application.Settings.Reachability = null;
        f.Dispose();
    }

    /// <summary>
    /// The configuration in memory. Stored parses the file again at each use, so the two differ
    /// while a change isn't written.
    /// </summary>
    private ConfigData Live => f.Config.configData;
    private ConfigData Stored => Config.Parse(File.ReadAllText(f.Config.filepath));

    private void Open()
    {
        // Written first, so that the scene and Stored both start from what the test has put in
        // Live.
        f.Config.Write();
        f.Rt.Scenes.LoadSceneNow(LoginScene.Name);
        f.Rt.Step();
        Assert.True(f.Until(() => !Helper.Find("FadeOutPanel")!.activeSelf));
        Press("LoginSettingsButton");
        Assert.True(Helper.Find("LoginSettings")!.activeInHierarchy);
    }

    private void Press(string name)
    {
        var b = Helper.Find(name)!.GetComponent<Button>()!;
        // Invoking the event directly would work even on a disabled or hidden button, so the state
        // a user depends on is asserted first.
        Assert.True(b.interactable && b.gameObject.activeInHierarchy, name + " can't be pressed");
        b.onClick.Invoke();
        f.Rt.Step();
    }

    private static bool Usable(string name) => Helper.Find(name)!.GetComponent<Button>()!.interactable;
    /// <summary>
    /// The spinner belongs to the button of one language, so the code has to be the two-letter one,
    /// such as "el", and not the locale.
    /// </summary>
    private static bool Spinning(string code) => Helper.Find("LoginLanguage_" + code)!.transform.Find("Image")!.Find("SpinnerImage")!.gameObject.activeSelf;
    private static string Title => Helper.Find("LoginSettings")!.transform.Find("Card")!.Find("Title")!.gameObject.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(true, "LoginMusicOff", false)]
    [InlineData(false, "LoginMusicOn", true)]
    public void A_music_option_is_only_selected_by_a_click_and_written_by_its_save_button(bool before, string option, bool after)
    {
        Live.music = before;
        Open();
        // With nothing newly selected there is nothing to save.
        Assert.False(Usable("SaveMusicButton"));
        Assert.True(ChooserMark.IsSet(Helper.Find(before ? "LoginMusicOn" : "LoginMusicOff")));
        Press(option);
        Assert.True(ChooserMark.IsSet(Helper.Find(option)));
        Assert.False(ChooserMark.IsSet(Helper.Find(before ? "LoginMusicOn" : "LoginMusicOff")));
        // The mark has moved to the new option, yet memory and file both keep the old value until
        // the save.
        Assert.Equal((before, before), (Live.music, Stored.music));
        Press("SaveMusicButton");
        Assert.Equal((after, after), (Live.music, Stored.music));
        Assert.False(Usable("SaveMusicButton"));
    }

    [Fact]
    public void A_language_whose_texts_are_here_is_applied_by_the_save_at_once_without_a_download()
    {
        // This row is what marks the German texts as present; with it, the save needs no download.
        f.Db.Insert("translations", new Row { ["code_type"] = "de-DE_gen", ["hash"] = "d1" }, false);
        Open();
        Assert.Equal("Settings", Title);
        Press("LoginLanguage_de");
        // Selected only.
        Assert.Equal("en-US", I18nMgr.instance.currentLocale);
        // The configuration holds the short code "en" while the texts go by the locale "en-US", so
        // both are checked for the selection having changed nothing.
        Assert.Equal("en", Stored.language);
        Press("SaveLanguageButton");
        Assert.Equal(("de", "de"), (Live.language, Stored.language));
        Assert.Equal("de-DE", I18nMgr.instance.currentLocale);
        Assert.Equal("Einstellungen", Title);
        Assert.False(Spinning("de"));
        Assert.False(Usable("SaveLanguageButton"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_language_to_download_shows_the_spinner_until_the_download_ends_or_its_time_limit(bool ends)
    {
        // The Greek texts are not on the tablet yet.
        f.Db.Delete("translations", new Dictionary<string, string> { ["code_type"] = "el-GR_gen" });
        Open();
        var updater = Helper.Find(LanguageButton.UpdaterName)!.GetComponent<AssetsUpdater>()!;
        // The clinic never answers: the download runs on until the test ends it, or for ever.
        script.Answers["/api/commons/get_version"] = _ => ScriptedAnswer.Never();
        Press("LoginLanguage_el");
        Press("SaveLanguageButton");
        // The choice is written at once, before the download ends, while the texts on screen stay
        // English.
        Assert.Equal("el", Stored.language);
        Assert.True(Spinning("el"));
        f.Rt.Steps(300);
        // State 1 is a download still running. After 300 frames the time limit must not have
        // struck yet.
        Assert.Equal(1, updater.DownloadState);
        Assert.True(Spinning("el"));
        Assert.Equal("en-US", I18nMgr.instance.currentLocale);
        // Setting state 2 plays the end of the download, which the silent clinic never brings
        // about. Otherwise 310 more frames, 610 in all, run past the time limit.
        if (ends) updater.DownloadState = 2;
        f.Rt.Steps(ends ? 2 : 310);
        Assert.False(Spinning("el"));
        // The language is applied in both cases: running out of time ends the wait, not the
        // choice.
        Assert.Equal("el-GR", I18nMgr.instance.currentLocale);
        Assert.Equal("Ρυθμίσεις", Title);
        var status = Helper.Find(LanguageButton.StatusName)!.GetComponent<Text>()!.text;
        // The status stays empty when the download ended; after the time limit it must hold a
        // message.
        Assert.Equal(ends, status.Length == 0);
    }

    [Theory]
    [InlineData(1024, 600, "el")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "zh")]
    [InlineData(2560, 1440, "fr")]
    [InlineData(800, 1000, "sl")]
    [InlineData(600, 1024, "el")]
    public void The_recovery_new_password_and_settings_forms_keep_their_texts_whole_in_every_language_and_size(int width, int height, string language)
    {
        // Set before Open, which writes it to the file the scene starts from.
        Live.language = language;
        // Every locale gets a row, so no language in the data counts as missing.
        foreach (var locale in new[] { "it-IT", "en-US", "de-DE", "fr-FR", "zh-CN", "es-ES", "sl-SI", "el-GR" })
            f.Db.Insert("translations", new Row { ["code_type"] = locale + "_gen", ["hash"] = "h" }, false);
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        Open();
        // The locale is set first and the shown texts are then translated again, because the scene
        // may have filled them in another language.
        I18nMgr.instance.setLocale(Helper.CurrentLocale());
        Helper.Retranslate();
        void Check(string where)
        {
            // Two frames let the layout settle after each change before anything is measured.
            f.Rt.Steps(2);
            var problems = TextFit.Problems().Concat(TextFit.TooSmall()).ToList();
            Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
            // Looks for keys shown in place of their translation: longer than three characters,
            // all upper case and with an underscore, such as "SOME_KEY". The underscore matters,
            // because Chinese text is unchanged by upper-casing and would otherwise be reported.
            var raw = TextFit.Shown().Where(t => t.text.Length > 3 && t.text == t.text.ToUpperInvariant() && t.text.Contains('_')).Select(t => t.text).ToList();
            Assert.True(raw.Count == 0, where + ": keys shown " + string.Join(", ", raw));
        }
        // Both lie under the settings panel and would be measured along with it.
        Helper.Find("Brand")!.SetActive(false);
        Helper.Find("SignInSide")!.SetActive(false);
        // The failure text is put in by hand, so that the status line is measured with content.
        Helper.Find("LanguageSaveStatus")!.GetComponent<Text>()!.text = I18nMgr.instance._(LanguageButtonHome.FailedKey);
        Check("settings");
        Helper.Find("LoginSettings")!.SetActive(false);
        // The sign-in side has to be visible again before the switch, since the forms checked next
        // belong to it.
        Helper.Find("SignInSide")!.SetActive(true);
        Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnSwitch();
        f.Rt.Steps(3);
        Helper.Find("ForgotPassword")!.GetComponent<Button>()!.onClick.Invoke();
        Helper.Find("WrongEmail")!.SetActive(true);
        Check("recovery, refused");
        Helper.Find("WrongEmail")!.SetActive(false);
        Helper.Find("SentText")!.SetActive(true);
        Helper.Find("RequestPassButton")!.SetActive(false);
        Check("recovery, sent");
        Helper.Find("RequestPass")!.SetActive(false);
        var change = Helper.Find("ChangePassword")!;
        change.SetActive(true);
        // Shows the server error, where the login scene's size test shows the same-password one,
        // so both messages are measured.
        change.GetComponent<ChangePassword>()!.SetError(I18nMgr.instance._(ChangePassword.ServerError));
        Check("new password");
    }
}
