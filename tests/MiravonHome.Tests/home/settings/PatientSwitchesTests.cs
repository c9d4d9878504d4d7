/*
 * Drives the More tab's switches and the menu's privacy entry through the built patient page, then
 * compares what is shown with the database rows or the requests sent. SettingsRig opens the page
 * and presses the buttons; seeded rows, configuration values and server handlers are set before
 * Open, since the page takes its start state from them. The consent tests answer from a scripted
 * server, so they step frames until the view appears instead of expecting it straight after the
 * press.
 */
using System.Numerics;
using Fixtures;
using Platform.Scenes;
using Platform.Graphics;
using Platform.Ui;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home.Settings;

public sealed class PatientSwitchesTests : IDisposable
{
    private readonly SettingsRig r = new();

    public void Dispose() => r.Dispose();

    private void OpenMore()
    {
        r.Open();
        r.OpenSettings();
        r.Press("MoreTabButton");
    }

    /// <summary>
    /// Looked up again on each use, so it follows the scene when the page is rebuilt.
    /// </summary>
    private VoiceToggle Voice => SettingsRig.Find("MyVoiceRowControl").GetComponent<VoiceToggle>()!;

    /// <summary>
    /// Returns the rows of all users; callers filter by uid.
    /// </summary>
    private List<Dictionary<string, string>> VoiceRows() => r.H.Db.Get("patient_settings", new[] { "uid", "voice" });

    /// <summary>
    /// A null case seeds no row and starts off, like "0"; "2" starts on, like "1".
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    public void The_voice_switch_starts_from_the_stored_row_and_each_flip_is_written_at_once(string? stored, bool startsOn)
    {
        if (stored != null) r.H.Seed("patient_settings", HomeFixture.Row(("uid", "1"), ("voice", stored)));
        // Another user's row is neither read nor touched.
        r.H.Seed("patient_settings", HomeFixture.Row(("uid", "99"), ("voice", startsOn ? "0" : "1")));
        // User 99 holds the opposite value, so a switch that read the wrong row would start in the
        // wrong state and fail the next check.
        OpenMore();
        Assert.Equal(startsOn, Voice.currState);

        r.Press("VoiceTrack");
        Assert.Equal(!startsOn, Voice.currState);
        var mine = VoiceRows().Where(row => row["uid"] == "1").ToList();
        // The flip writes "0" or "1" whatever was stored: starting from "2" the row ends as "0".
        // Single also proves that the existing row was updated, or that exactly one was created
        // when there was none.
        Assert.Equal(startsOn ? "0" : "1", Assert.Single(mine)["voice"]);
        Assert.Equal(startsOn ? "0" : "1", VoiceRows().Single(row => row["uid"] == "99")["voice"]);
        // Nothing waits for the save button, and "config.json" is not the voice's.
        Assert.False(r.SaveEnabled);

        // Shown again: the stored state.
        SettingsRig.Find("MoreTab").SetActive(false);
        // Showing the tab again must keep the flipped state, not return to the one the page was
        // opened with.
        SettingsRig.Find("MoreTab").SetActive(true);
        Assert.Equal(!startsOn, Voice.currState);
    }

    [Fact]
    public void The_voice_knob_glides_to_its_side_after_a_flip_and_sits_there_at_once_on_a_start_state()
    {
        OpenMore();
        var knob = SettingsRig.Find("VoiceKnob").GetComponent<RectTransform>()!;
        // No row is seeded, so the switch starts off and the knob must already be at posOff, with
        // no glide towards it.
        Assert.Equal(Voice.posOff, knob.anchoredPosition);
        r.Press("VoiceTrack");
        // Press has already run one frame; after this second one the knob must still be on its
        // way.
        r.Rt.Step();
        Assert.NotEqual(Voice.posOn, knob.anchoredPosition);
        r.Rt.Steps(120);
        // Compared by distance because the glide may end a fraction short of posOn.
        Assert.True(Vector2.Distance(Voice.posOn, knob.anchoredPosition) < 0.1f);
        Assert.Equal(Theme.mainColor, SettingsRig.Find("VoiceTrack").GetComponent<Image>()!.color);
    }

    [Fact]
    public void The_tips_switch_is_remembered_per_patient_and_shows_again_as_it_was_left()
    {
        OpenMore();
        // A local function, so each call queries the table again and sees the latest write.
        var rows = () => r.H.Db.Get("toggles", new[] { "patient_ID", "code", "isEnabled" });
        // Started: one row, off.
        var row = Assert.Single(rows());
        // The store reads the BIT column back as a boolean.
        Assert.Equal(("1", "home_tips", "False"), (row["patient_ID"], row["code"], row["isEnabled"]));
        var toggle = SettingsRig.Find("TipsToggle").GetComponent<Toggle>()!;
        // Setting isOn is enough to store the value; neither the save button nor RememberValue is
        // used here.
        toggle.isOn = true;
        r.Rt.Step();
        Assert.Equal("True", Assert.Single(rows())["isEnabled"]);
        // The first child's first child is the check mark, the same nesting that Make builds in
        // the next test.
        Assert.True(SettingsRig.Find("TipsToggle").transform.GetChild(0).GetChild(0).gameObject.activeSelf);

        // Loading the page again creates a new toggle, so its state can only come from the stored
        // row. The single row afterwards shows that starting up again does not insert a second
        // one.
        r.Open();
        r.OpenSettings();
        r.Press("MoreTabButton");
        Assert.True(SettingsRig.Find("TipsToggle").GetComponent<Toggle>()!.isOn);
        Assert.Single(rows());
    }

    [Fact]
    public void Two_remembered_switches_keep_rows_of_their_own_and_one_without_a_code_stores_nothing()
    {
        r.Open();
        // Builds a toggle with a box and a mark nested inside it, then a saver. The code is
        // assigned before the test runs the next frame, so the saver has it by then.
        Toggle Make(string code)
        {
            var go = new GameObject("Saver" + code);
            go.AddComponent<RectTransform>();
            var mark = new GameObject("Box");
            mark.transform.SetParent(go.transform, false);
            new GameObject("Mark").transform.SetParent(mark.transform, false);
            var t = go.AddComponent<Toggle>();
            go.AddComponent<ToggleStateSaver>().code = code;
            return t;
        }
        var a = Make("A");
        var b = Make("B");
        Make("");
        r.Rt.Step();
        a.isOn = true;
        // The value was already changed through isOn, so this repeated save must leave one row for
        // A, not two.
        a.GetComponent<ToggleStateSaver>()!.RememberValue();
        b.GetComponent<ToggleStateSaver>()!.RememberValue();
        // The page's own tips switch also stores a row, which is filtered out to leave just the
        // savers made here.
        var rows = r.H.Db.Get("toggles", new[] { "code", "isEnabled" }).Where(x => x["code"] != "home_tips").OrderBy(x => x["code"]).ToList();
        Assert.Equal(new[] { ("A", "True"), ("B", "False") }, rows.Select(x => (x["code"], x["isEnabled"])));
        // The saver with the empty code leaves no row, only this warning.
        Assert.Contains("Code is null, please insert it", r.H.F.Lines(LogType.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sensor_flag_shows_the_live_configuration_and_can_not_be_flipped(bool yorv)
    {
        // Set before the page is opened, because the toggle is not interactable and takes its
        // state from the configuration.
        r.Live.yorv = yorv;
        OpenMore();
        var toggle = SettingsRig.Find("YorvToggle").GetComponent<Toggle>()!;
        Assert.Equal(yorv, toggle.isOn);
        Assert.False(toggle.interactable);
    }

    [Fact]
    public void The_menus_privacy_entry_highlights_closes_the_menu_and_opens_the_patients_own_consent()
    {
        User.uid = "pat@example.com";
        // The consent request gets one mandatory and one optional action, both accepted; other
        // requests get an empty list so the page can load.
        r.H.Server.Handler = req => req.Path.EndsWith("retrieve_privacy_consent.json")
            ? ScriptedAnswer.Json(200, "{\"payload\":\"P\",\"actions\":[{\"id\":1,\"mandatory\":true,\"payload\":\"A\",\"action_value\":true},{\"id\":2,\"mandatory\":false,\"payload\":\"B\",\"action_value\":true}]}")
            : ScriptedAnswer.Json(200, "[]");
        r.Open();
        r.Press("MenuButton");
        r.Press("PrivacyEntry");
        Assert.Equal(Color.white, SettingsRig.Find("PrivacyEntryLabel").GetComponent<Text>()!.color);
        var view = SettingsRig.Find("PatientConsent").GetComponent<PatientConsent>()!;
        Assert.True(r.H.F.Until(() => view.gameObject.activeSelf));
        Assert.Equal(new[] { true, true, false }, view.Toggles());
        // Long enough for the entry's highlight to end, which is when the menu closes.
        r.Rt.Steps(31);
        Assert.False(SettingsRig.Find("SideMenu").activeSelf);
        r.Press("ConsentBack");
        Assert.False(view.gameObject.activeSelf);
        // Looking at the consent and going back must not send an acceptance.
        Assert.DoesNotContain(r.H.Server.Requests, q => q.Path.EndsWith("accept_privacy_consent"));
    }

    [Fact]
    public void A_consent_answer_slower_than_the_menus_highlight_still_opens_the_consent()
    {
        User.uid = "pat@example.com";
        // Holds the server's answer back until the test has seen the menu close.
        using var held = new ManualResetEventSlim(false);
        int fetches = 0;
        r.H.Server.Handler = req =>
        {
            if (!req.Path.EndsWith("retrieve_privacy_consent.json")) return ScriptedAnswer.Json(200, "[]");
            // The handler may run on another thread than the test, hence the interlocked increment
            // and the volatile read below.
            Interlocked.Increment(ref fetches);
            // Answered only after the menu closed (bounded for a hung test).
            held.Wait(TimeSpan.FromSeconds(30));
            return ScriptedAnswer.Json(200, "{\"payload\":\"P\",\"actions\":[{\"id\":1,\"mandatory\":true,\"payload\":\"A\",\"action_value\":true},{\"id\":2,\"mandatory\":false,\"payload\":\"B\",\"action_value\":true}]}");
        };
        r.Open();
        r.Press("MenuButton");
        r.Press("PrivacyEntry");
        // Waits until the request has reached the handler; otherwise the menu could close before
        // the fetch had begun and the late answer would not be exercised.
        Assert.True(r.H.F.Until(() => Volatile.Read(ref fetches) == 1));
        // The highlight's length is turned into frames, rounded up, with two to spare, so the test
        // follows HighlightSeconds if that changes.
        r.Rt.Steps((int)Math.Ceiling(MainPageMenu.HighlightSeconds / r.Rt.DefaultStep) + 2);
        Assert.False(SettingsRig.Find("SideMenu").activeSelf);
        var view = SettingsRig.Find("PatientConsent").GetComponent<PatientConsent>()!;
        // Menu closed and answer still held: the consent must not show yet.
        Assert.False(view.gameObject.activeSelf);

        held.Set();
        Assert.True(r.H.F.Until(() => view.gameObject.activeSelf), "the consent's answer was lost with the closed menu");
        Assert.Equal(new[] { true, true, false }, view.Toggles());
    }
}
