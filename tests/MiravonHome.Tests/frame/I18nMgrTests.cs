/*
 * Covers the translation manager: how a key is converted and looked up, how a locale's pair of
 * files (general and "_exe") is loaded, and how the locale is chosen from the configuration or the
 * device. Each test opens a TranslationsTestFolder, writes the files it needs, then loads them
 * through init, setLanguage, initConfig or a first look-up, and reads texts with the "_" method.
 * The manager is a static instance, so the files and the configured language must be set before
 * the step that reads them. Failures surface as log entries and fallback texts, not as exceptions,
 * which is why many tests check the log too.
 */
using Platform.Scenes;
using MiravonHome.Frame;
using Application = Platform.Android.Application;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

public class I18nMgrTests
{
    /// <summary>
    /// "startButton" is split at the capital and becomes START_BUTTON, while "Hello" gets no
    /// leading underscore. A key already in upper case is left alone, and so is one with a digit:
    /// "step1Title" keeps its mixed case, so the file must spell it the same way.
    /// </summary>
    [Theory]
    [InlineData("startButton", "START_BUTTON")]
    [InlineData("START_BUTTON", "START_BUTTON")]
    [InlineData("STEP_1", "STEP_1")]
    [InlineData("step1Title", "step1Title")]
    [InlineData("Hello", "HELLO")]
    public void Keys_are_converted_to_upper_snake_unless_upper_case_or_holding_a_digit(string key, string expected)
    {
        using var f = new TranslationsTestFolder();
        // Only the expected key is in the file, so a wrong conversion finds nothing and gives back
        // a key instead of "found".
        f.Write("en-US.json", "{\"" + expected + "\": \"found\"}");
        f.Write("en-US_exe.json", "{}");
        var mgr = I18nMgr.instance;
        mgr.init("QX-MOBILE-APP", "en-US");
        Assert.Equal("found", mgr._(key));
    }

    [Fact]
    public void A_line_break_escape_gives_a_two_line_text_without_quotes()
    {
        using var f = new TranslationsTestFolder();
        // The file itself holds the JSON escapes \n and \". The first becomes a real line break;
        // the quotation marks are dropped from the shown text.
        f.Write("en-US.json", "{\"TITLE\": \"First line\\nSecond \\\"line\\\"\"}");
        f.Write("en-US_exe.json", "{}");
        I18nMgr.instance.init("QX-MOBILE-APP", "en-US");
        Assert.Equal("First line\nSecond line", I18nMgr.instance._("TITLE"));
    }

    // Texts the server escapes (accented letters, tabs, backslashes) read as the characters they stand for, never as
    // the escape itself on screen.
    [Theory]
    [InlineData(@"Caff\u00e8 \u03b1", "Caffè α")]
    [InlineData(@"Tab\there", "Tab\there")]
    [InlineData(@"C:\\path", @"C:\path")]
    [InlineData(@"a\/b", "a/b")]
    public void Other_escapes_read_as_the_characters_they_stand_for(string written, string shown)
    {
        using var f = new TranslationsTestFolder();
        // The samples are verbatim strings, so their backslashes reach the file unchanged:
        // C:\\path is stored with two and must be read with one.
        f.Write("en-US.json", "{\"TEXT\": \"" + written + "\"}");
        f.Write("en-US_exe.json", "{}");
        I18nMgr.instance.init("QX-MOBILE-APP", "en-US");
        Assert.Equal(shown, I18nMgr.instance._("TEXT"));
    }

    [Fact]
    public void The_general_file_comes_first_then_the_exercise_file_then_the_key_itself()
    {
        using var f = new TranslationsTestFolder();
        // BOTH stands in both files with different texts, which shows which file wins; SQUAT
        // stands only in the exercise file and proves the second look-up.
        f.Write("it-IT.json", "{\"BOTH\": \"generale\", \"ONLY_GENERAL\": \"solo\"}");
        f.Write("it-IT_exe.json", "{\"BOTH\": \"esercizio\", \"SQUAT\": \"Accosciata\"}");
        var mgr = I18nMgr.instance;
        mgr.init("QX-MOBILE-APP", "it-IT");

        Assert.Equal("generale", mgr._("BOTH"));
        Assert.Equal("Accosciata", mgr._("SQUAT"));
        Assert.Equal("NOT_THERE", mgr._("NOT_THERE"));
        Assert.True(f.Logged("Missing translation for:NOT_THERE", LogType.Warning));
        // An empty key is answered with an empty text and no warning, unlike an unknown key, which
        // is logged and shown as it is.
        Assert.Equal("", mgr._(""));
        Assert.DoesNotContain(f.Log, l => l.text == "Missing translation for:");
    }

    [Fact]
    public void An_unsupported_locale_is_replaced_by_american_english()
    {
        using var f = new TranslationsTestFolder();
        f.Write("en-US.json", "{\"HELLO\": \"Hello\"}");
        f.Write("en-US_exe.json", "{}");
        var mgr = I18nMgr.instance;
        mgr.init("QX-MOBILE-APP", "pt-PT");
        Assert.True(f.Logged("Missing: locale [pt-PT] not found in supported list", LogType.Warning));
        // The replacement also changes _currentLocale, so the files read are those of en-US and
        // not of the locale asked for.
        Assert.Equal("en-US", mgr._currentLocale);
        Assert.Equal("Hello", mgr._("HELLO"));
    }

    [Fact]
    public void A_locale_with_a_missing_file_keeps_the_texts_of_the_previous_locale()
    {
        using var f = new TranslationsTestFolder();
        f.Write("en-US.json", "{\"HELLO\": \"Hello\"}");
        f.Write("en-US_exe.json", "{\"SQUAT\": \"Squat\"}");
        // de-DE gets its general file but no exercise file, and the pair is only taken over when
        // both can be read.
        f.Write("de-DE.json", "{\"HELLO\": \"Hallo\"}");
        var mgr = I18nMgr.instance;
        mgr.init("QX-MOBILE-APP", "en-US");
        mgr.setLanguage("de-DE");
        // The locale moves on although the texts do not, so after a failed load _currentLocale
        // doesn't tell which language is on screen.
        Assert.Equal("de-DE", mgr._currentLocale);
        Assert.Equal("Hello", mgr._("HELLO"));
        Assert.Equal("Squat", mgr._("SQUAT"));
    }

    [Fact]
    public void A_broken_file_is_logged_and_keeps_the_texts_loaded_before()
    {
        using var f = new TranslationsTestFolder();
        f.Write("en-US.json", "{\"HELLO\": \"Hello\"}");
        f.Write("en-US_exe.json", "{}");
        var mgr = I18nMgr.instance;
        mgr.init("QX-MOBILE-APP", "en-US");
        // The JSON is cut off in the middle of a string, and initConfig then reads the files of
        // the current locale again.
        f.Write("en-US.json", "{\"HELLO\": \"Hel");
        mgr.initConfig();
        Assert.Equal("Hello", mgr._("HELLO"));
        Assert.Contains(f.Log, l => l.type == LogType.Error && l.text.Contains("en-US.json"));
    }

    // A broken file counts as a failed read: neither file of the new locale replaces the texts in use, so general and
    // exercise texts never come from two languages.
    [Theory]
    [InlineData("{\"HELLO\": \"Hal", "{\"SQUAT\": \"Kniebeuge\"}")]
    [InlineData("{\"HELLO\": \"Hallo\"}", "{\"SQUAT\": \"Knie")]
    public void A_broken_file_of_a_new_locale_keeps_both_texts_of_the_previous_one(string general, string exercises)
    {
        using var f = new TranslationsTestFolder();
        f.Write("en-US.json", "{\"HELLO\": \"Hello\"}");
        f.Write("en-US_exe.json", "{\"SQUAT\": \"Squat\"}");
        f.Write("de-DE.json", general);
        f.Write("de-DE_exe.json", exercises);
        var mgr = I18nMgr.instance;
        mgr.init("QX-MOBILE-APP", "en-US");
        mgr.setLanguage("de-DE");
        Assert.Equal("Hello", mgr._("HELLO"));
        Assert.Equal("Squat", mgr._("SQUAT"));
        Assert.Contains(f.Log, l => l.type == LogType.Error && l.text.Contains("de-DE"));
    }

    [Fact]
    public void Without_any_file_every_look_up_returns_its_key()
    {
        using var f = new TranslationsTestFolder();
        // The fallback is the converted key, not the one passed in.
        Assert.Equal("START_BUTTON", I18nMgr.instance._("startButton"));
    }

    [Fact]
    public void Files_load_lazily_at_the_first_look_up_and_reset_gives_a_fresh_manager()
    {
        using var f = new TranslationsTestFolder();
        var first = I18nMgr.instance;
        Assert.Same(first, I18nMgr.instance);
        // Getting the instance reads no file: config stays null until a look-up needs it. That is
        // why the files can still be written below, and why no init call follows.
        Assert.Null(first.config);
        f.Write(first._currentLocale + ".json", "{\"HELLO\": \"Hi\"}");
        f.Write(first._currentLocale + "_exe.json", "{}");
        Assert.Equal("Hi", first._("HELLO"));
        I18nMgr.Reset();
        Assert.NotSame(first, I18nMgr.instance);
    }

    [Theory]
    [InlineData("de", "de-DE")]
    [InlineData("pt", "en-US")]
    [InlineData("DE", "en-US")]
    [InlineData("", "en-US")]
    public void A_new_manager_starts_in_the_locale_of_the_configured_language(string language, string locale)
    {
        using var f = new TranslationsTestFolder();
        // The language is configured before the instance is first touched, because the manager
        // picks its locale when it is created. As in Helper, the match is exact, so "DE" falls
        // back to en-US.
        f.Configure(language);
        Assert.Equal(locale, I18nMgr.instance._currentLocale);
    }

    /// <summary>
    /// The device value is brought into the hyphen form: an underscore becomes a hyphen and an
    /// encoding suffix is cut off, so "de_DE.UTF-8" gives de-DE. The configured "it" would give
    /// it-IT and must not win.
    /// </summary>
    [Theory]
    [InlineData("en_GB", "en-GB")]
    [InlineData("en-GB", "en-GB")]
    [InlineData("de_DE.UTF-8", "de-DE")]
    public void The_device_locale_is_used_whatever_the_configured_language(string device, string expected)
    {
        using var f = new TranslationsTestFolder();
        f.Configure("it");
        // The device locale is a static setting shared with other tests, so the old value is
        // restored even when an assertion fails.
        var old = Application.Settings.DeviceLocale;
        try
        {
            Application.Settings.DeviceLocale = device;
            Assert.Equal(expected, LocaleUtils.GetLocaleCode());
            Assert.True(f.Logged("Locale: " + expected, LogType.Log));
        }
        finally { Application.Settings.DeviceLocale = old; }
    }

    [Fact]
    public void Without_a_device_locale_the_configured_language_gives_the_locale()
    {
        using var f = new TranslationsTestFolder();
        f.Configure("fr");
        var old = Application.Settings.DeviceLocale;
        try
        {
            // An empty device locale counts as none, so the configured "fr" decides and the log
            // records the fallback.
            Application.Settings.DeviceLocale = "";
            Assert.Equal("fr-FR", LocaleUtils.GetLocaleCode());
            Assert.True(f.Logged("locale null", LogType.Log));
        }
        finally { Application.Settings.DeviceLocale = old; }
    }

    [Fact]
    public void The_start_up_component_initialises_the_translations_in_the_configured_language()
    {
        using var f = new TranslationsTestFolder();
        f.Configure("de");
        f.Write("de-DE.json", "{\"HELLO\": \"Hallo\"}");
        f.Write("de-DE_exe.json", "{}");
        // Adding the component is enough to run the initialisation, with no frame stepped and no
        // init call here, so the configuration and both files must exist beforehand.
        new GameObject("I18n").AddComponent<InitI18n>();
        Assert.Equal("QX-MOBILE-APP", I18nMgr.instance.applicationTag);
        Assert.Equal("de-DE", I18nMgr.instance._currentLocale);
        Assert.Equal("Hallo", I18nMgr.instance._("HELLO"));
    }
}
