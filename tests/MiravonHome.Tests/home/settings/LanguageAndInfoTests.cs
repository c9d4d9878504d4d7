/*
 * Covers the language switch and the device information of the home, and whether the texts fit at
 * several screen sizes. The tests create the SettingsRig themselves because it takes the language,
 * and they prepare the server, the seeded rows or the screen size before Open builds the home.
 * Time passes only through stepped frames, 60 to the second, so a time limit is checked by
 * counting them. The language tests compare the screen with the locale and the configuration, the
 * information tests with the seeded rows.
 */
using System.Threading;
using Fixtures;
using Platform.Android;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Server;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using ZXing;
using ZXing.Common;

namespace MiravonHome.Tests.Home.Settings;

public sealed class LanguageAndInfoTests : IDisposable
{
    /// <summary>
    /// Null until the test has picked its language, so Dispose has to cope with a test that ended
    /// before that.
    /// </summary>
    private SettingsRig? r;
    /// <summary>
    /// Blocks the scripted server's handler in the test of the endless download.
    /// </summary>
    private readonly ManualResetEventSlim release = new();

    public void Dispose()
    {
        // Set before the rig goes, so that a handler still waiting can return and does not hold
        // its thread while the rig is taken down.
        release.Set();
        r?.Dispose();
    }

    /// <summary>Every shown text, by its object's path, in the order of the tree.</summary>
    private static List<(string path, string text)> Shown() =>
        TextFit.Shown().Select(t => (Path(t.gameObject), t.text)).OrderBy(p => p.Item1, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Climbs to the root, so objects of the same name under different parents stay apart, and
    /// Shown can sort by the result. Inside this class the name hides System.IO.Path, which is why
    /// that one is written out in full below.
    /// </summary>
    private static string Path(GameObject go) => go.transform.parent == null ? go.name : Path(go.transform.parent.gameObject) + "/" + go.name;

    [Fact]
    public void Italian_to_Greek_to_Chinese_and_back_redraws_every_shown_text_as_a_fresh_home_in_that_language_would()
    {
        r = new SettingsRig("it");
        var folder = r.H.F.LocalFile("ClinicServer");
        Directory.CreateDirectory(folder);
        // Port 0 lets the system pick a free port, so the two addresses are read after the start
        // has finished.
        var server = new ClinicServer(new ServerOptions
        {
            DataDir = folder,
            Url = "http://127.0.0.1:0",
            EnvironmentsFile = System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "environments.json"),
            ConsoleLog = false,
        });
        // Started on a pool thread, so blocking here cannot hold up a continuation that wants to
        // come back to this one.
        Task.Run(() => server.StartAsync()).GetAwaiter().GetResult();
        try
        {
            r.Live.server = server.ApiBase;
            r.Live.server_media = server.MediaBase;
            r.H.Seed("patients", HomeFixture.Row(("email", "pat@example.com"), ("identifier", "Ελένη Παπαδοπούλου")));
            // Not signed in at the clinic: the content updater's calls are refused (and logged), the texts stay the packaged ones.
            r.Open(noErrors: false);
            r.OpenSettings();
            var italian = Shown();
            foreach (var code in new[] { "el", "zh", "it" })
            {
                r.Press("Language_" + code);
                Assert.True(SettingsRig.Find(LanguageButtonHome.BlockName).activeSelf, code + ": the screen is not blocked");
                // Unlike the sound switches, a language press is written to the file at once,
                // while the screen is still blocked.
                Assert.Equal(code, Config.Parse(r.FileText()).language);
                Assert.True(r.H.F.Until(() => !SettingsRig.Find(LanguageButtonHome.BlockName).activeSelf), code + ": the language was never applied");
                r.Rt.Steps(2);
                Assert.Equal(Helper.LocaleOf(code), I18nMgr.instance.currentLocale);
                var changed = Shown();

                // The same home built afresh in that language, with the same panel open.
                r.Open(noErrors: false);
                r.OpenSettings();
                var fresh = Shown();
                // Paths and texts are compared one by one, so a text the switch forgot to redraw
                // shows up here. The next turn then starts from the fresh home.
                Assert.Equal(fresh, changed);
                // The last turn is back in Italian, where the texts are meant to read as they did
                // at the start.
                if (code != "it")
                {
                    // Zip pairs the lists by position, which works because both hold the same
                    // objects in the same order. Texts without a letter, such as plain numbers,
                    // read alike in any language and are passed over.
                    var same = changed.Zip(italian).Where(p => p.First.text == p.Second.text && p.First.text.Any(char.IsLetter)).Select(p => p.First.path + " " + p.First.text).ToList();
                    // Only the language names and the patient's name read alike in every language.
                    Assert.True(same.All(s => s.Contains("Language_") || s.Contains("PatientName") || s.Contains("UDI")), code + ": not translated:\n" + string.Join("\n", same));
                }
            }
            Assert.Equal(italian, Shown());
        }
        finally { Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult(); }
    }

    [Fact]
    public void A_download_that_never_ends_is_given_up_after_ten_seconds_the_language_applied_and_the_failure_told()
    {
        r = new SettingsRig("en");
        // The handler gives no answer while the test runs. The two minutes are an upper bound, so
        // its thread does not stay blocked for good if the event is never set.
        r.H.Server.Handler = _ => { release.Wait(TimeSpan.FromMinutes(2)); return ScriptedAnswer.Never(); };
        r.Open();
        r.OpenSettings();
        r.Press("Language_de");
        // The configuration takes the new language at the press, while the locale stays at en-US
        // until the download ends or is given up.
        Assert.Equal("de", r.Live.language);
        r.Rt.Steps(9 * 60);
        Assert.True(SettingsRig.Find(LanguageButtonHome.BlockName).activeSelf);
        Assert.Equal("en-US", I18nMgr.instance.currentLocale);
        Assert.True(SettingsRig.Find("Language_de").transform.Find("Busy")!.GetChild(0).gameObject.activeSelf);
        // 540 frames were 9 s, and 62 more make 602, just past the ten seconds.
        r.Rt.Steps(62);
        Assert.False(SettingsRig.Find(LanguageButtonHome.BlockName).activeSelf);
        Assert.Equal("de-DE", I18nMgr.instance.currentLocale);
        // The message is looked up after the switch, so it is already in German, like the title
        // below it.
        Assert.Equal(I18nMgr.instance._(LanguageButtonHome.FailedKey), SettingsRig.Find(LanguageButtonHome.StatusName).GetComponent<Text>()!.text);
        Assert.Equal("Einstellungen", SettingsRig.Find("SettingsTitle").GetComponent<Text>()!.text);
        Assert.True(SettingsRig.Find("Language_en").GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Offline_the_language_buttons_are_faded_and_come_back_with_the_network()
    {
        r = new SettingsRig("en");
        r.Open();
        Application.Settings.Reachability = NetworkReachability.NotReachable;
        r.OpenSettings();
        var button = SettingsRig.Find("Language_el").GetComponent<Button>()!;
        Assert.False(button.interactable);
        Assert.Equal(0.2f, SettingsRig.Find("Language_el").transform.Find("Text")!.gameObject.GetComponent<Text>()!.color.a, 3);
        // The click is forced through onClick although the button is off, and the language must
        // still stay English.
        button.onClick.Invoke();
        Assert.Equal("en", r.Live.language);
        Application.Settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // One frame is enough for the open panel to notice that the network is back.
        r.Rt.Step();
        Assert.True(button.interactable);
        Assert.Equal(1f, SettingsRig.Find("Language_el").transform.Find("Text")!.gameObject.GetComponent<Text>()!.color.a, 3);
    }

    /// <summary>
    /// Needs r to be set, and has to run before Open. The two creation dates differ in form: 202403
    /// is shown as 2024-03, while 240301 goes into the UDI text and the barcode.
    /// </summary>
    private void SeedTablet()
    {
        r!.H.Seed("tabletInfo", HomeFixture.Row(("md", "Miravon Medical S.r.l."), ("sn", "SN0042"), ("udi_di", "08051234567893"), ("ref", "MH-T10"),
            ("creation_date", "202403"), ("creation_date_udi", "240301"), ("manual_site", "https://manual.example.org")));
        r.H.Seed("sensor",
            HomeFixture.Row(("sensor_address", "D4:22:CD:00:9A:01"), ("sensor_type", "Movella"), ("sensor_kit", "KIT-M-1")),
            HomeFixture.Row(("sensor_address", "A0:9E:24:5B:33:02"), ("sensor_type", "polar"), ("sensor_kit", "KIT-P-1")),
            HomeFixture.Row(("sensor_address", "A0:9E:24:5B:33:03"), ("sensor_type", "polar"), ("sensor_kit", "KIT-P-2")));
    }

    [Fact]
    public void The_device_information_shows_the_tablet_record_and_a_barcode_that_reads_back_as_its_GS1_data()
    {
        r = new SettingsRig("en");
        SeedTablet();
        r.Open();
        r.Press("MenuButton");
        r.Press("InfoEntry");
        r.Rt.Steps(2);
        Assert.True(SettingsRig.Find("InfoPanel").activeSelf);
        var version = Application.version;
        string Label(string name) => SettingsRig.Find(name + "_Value").GetComponent<Text>()!.text;
        // In GS1 terms (01) is the product number, (11) the production date as yyMMdd, (8012) the
        // software version and (21) the serial number. The version is taken from the application,
        // so a new release does not break the test.
        Assert.Equal("(01)08051234567893(11)240301(8012)" + version + "(21)SN0042", Label("INFO_UDI"));
        Assert.Equal("2024-03", Label("INFO_DATE"));
        Assert.Equal("SN0042", Label("INFO_SERIAL"));
        Assert.True(SettingsRig.Find("KitMovella").activeSelf);
        Assert.Equal("KIT-M-1", SettingsRig.Find("KitMovellaAddress").GetComponent<Text>()!.text);
        // Two polar sensors are seeded with different kits, and the later row is the one shown.
        Assert.Equal("KIT-P-2", SettingsRig.Find("KitPolarAddress").GetComponent<Text>()!.text);

        var texture = SettingsRig.Find("UdiBarcode").GetComponent<RawImage>()!.texture!;
        Assert.Equal((600, 200), (texture.width, texture.height));
        var luminance = new RGBLuminanceSource(texture.Pixels, texture.width, texture.height, RGBLuminanceSource.BitmapFormat.RGBA32);
        // PureBarcode tells ZXing that the picture holds nothing but the barcode, so it does not
        // search for one in a larger scene.
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = new[] { BarcodeFormat.CODE_128 }, PureBarcode = true } };
        var result = reader.Decode(luminance);
        Assert.NotNull(result);
        Assert.Equal("0108051234567893112403018012" + version + "\u001d21SN0042", result.Text);
    }

    [Fact]
    public void Without_tablet_data_the_labels_stay_and_no_barcode_is_drawn_but_the_kits_show()
    {
        r = new SettingsRig("en");
        // No tabletInfo row is seeded. The type is in capitals here and in mixed case in
        // SeedTablet, and both have to be recognised.
        r.H.Seed("sensor", HomeFixture.Row(("sensor_address", "D4:22:CD:00:9A:01"), ("sensor_type", "MOVELLA"), ("sensor_kit", "KIT-M-9")));
        r.Open();
        SettingsRig.Find("InfoPanel").SetActive(true);
        r.Rt.Steps(2);
        Assert.Null(SettingsRig.Find("UdiBarcode").GetComponent<RawImage>()!.texture);
        Assert.Equal("", SettingsRig.Find("INFO_UDI_Value").GetComponent<Text>()!.text);
        Assert.Equal("KIT-M-9", SettingsRig.Find("KitMovellaAddress").GetComponent<Text>()!.text);
        // No polar sensor is seeded, so that kit is hidden as a whole instead of standing there
        // empty.
        Assert.False(SettingsRig.Find("KitPolar").activeSelf);
        Assert.Contains(InfoPanel.NoDataLog, r.H.F.Lines());
    }

    /// <summary>
    /// Each row pairs a screen size with a language, from a small landscape screen to a large one,
    /// and one that is taller than wide.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, "el")]
    [InlineData(1366, 768, "de")]
    [InlineData(1920, 1080, "zh")]
    [InlineData(2560, 1440, "fr")]
    [InlineData(800, 1000, "sl")]
    public void The_menu_settings_and_information_keep_their_texts_whole_and_apart(int width, int height, string language)
    {
        r = new SettingsRig(language);
        SeedTablet();
        // Set before Open, so the home is laid out for this size from the start.
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        r.Open();
        var screen = new[] { "Header", "Today", "Program", "StartButton", "PatientVersion" }.Select(SettingsRig.Find).ToList();
        // Two frames let the layout settle before the texts are measured. The place is put into
        // the message because one test makes several checks.
        void Check(string where)
        {
            r.Rt.Steps(2);
            var problems = TextFit.Problems().Concat(TextFit.TooSmall()).ToList();
            Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
            // An untranslated text shows its key, which is in capitals with an underscore, as
            // INFO_DATE is. Texts of up to three characters are passed over.
            var raw = TextFit.Shown().Where(t => t.text.Length > 3 && t.text == t.text.ToUpperInvariant() && t.text.Contains('_')).Select(t => t.text).ToList();
            Assert.True(raw.Count == 0, where + ": keys shown " + string.Join(", ", raw));
        }
        r.Press("MenuButton");
        // The parts of the home lie under the panels and would be measured along with them, so
        // they are hidden for the rest of the test.
        foreach (var s in screen) s.SetActive(false);
        Check("menu");
        SettingsRig.Find("SideMenu").SetActive(false);
        // The panels are switched on directly and one at a time, so that texts of two panels are
        // not held against each other.
        SettingsRig.Find("SettingsPanel").SetActive(true);
        Check("language tab");
        r.Press("SoundTabButton");
        Check("sound tab");
        r.Press("MoreTabButton");
        Check("more tab");
        SettingsRig.Find("SettingsPanel").SetActive(false);
        SettingsRig.Find("InfoPanel").SetActive(true);
        Check("information");
        SettingsRig.Find("InfoPanel").SetActive(false);
        SettingsRig.Find("LogoutPanel").SetActive(true);
        Check("logout");
        SettingsRig.Find("LogoutPanel").SetActive(false);
        var consent = SettingsRig.Find("PatientConsent").GetComponent<MiravonHome.Contact.PatientConsent>()!;
        // The consent gets its model directly, without a server. One mandatory and one optional
        // action, both with long sentences, put the two kinds of row through the check.
        consent.Enable(new object[] { MiravonHome.Contact.ConsentModel.Read(
            "{\"payload\":\"We keep your exercise results so that your clinician can follow your recovery.\",\"actions\":[" +
            "{\"id\":1,\"mandatory\":true,\"payload\":\"I agree that my results are used for my therapy\",\"action_value\":true}," +
            "{\"id\":2,\"mandatory\":false,\"payload\":\"I agree that my results are used for research\",\"action_value\":false}]}")! });
        Check("privacy consent");
    }
}
