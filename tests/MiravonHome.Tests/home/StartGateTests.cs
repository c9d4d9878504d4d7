/*
 * Checks when the home's start button opens: a registered motion sensor must be connected, today's
 * session must have exercises and no content download may be running. Each test seeds the sensors
 * and a sequence, loads the home, connects simulated peripherals over the fixture's radio and
 * steps the runtime so that the gate looks again. It then reads the button, its label and the
 * requests that reached the test server. The radio exists only after StartBluetooth, which the
 * constructor calls, and the sensor rows take their addresses from it.
 */
using Fixtures;
using Platform.Ble;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home;

public sealed class StartGateTests : IDisposable
{
    private readonly HomeFixture h = new();

    public StartGateTests()
    {
        User.id = "1";
        User.email = "pat@example.com";
        User.from = "Patient";
        // Has to run before Dot, Polar or Sensors() is used, as they look up their peripherals on
        // the radio.
        h.StartBluetooth();
    }

    public void Dispose() => h.Dispose();

    private XsensDotPeripheral Dot => h.Radio!.Find<XsensDotPeripheral>()!;
    private PolarStrapPeripheral Polar => h.Radio!.Find<PolarStrapPeripheral>()!;

    /// <summary>The tablet's sensors; typed so that the listener leaves their connection to the test.</summary>
    private void Sensors() => h.Seed("sensor",
        HomeFixture.Row(("sensor_address", Dot.Address), ("sensor_type", "XSENS")),
        HomeFixture.Row(("sensor_address", Polar.Address), ("sensor_type", "POLAR")));

    /// <summary>
    /// The session argument is the index of the one session that gets an exercise, counted from 0,
    /// so session: 2 fills the third, "1SEQ2". Whether the due session has exercises therefore
    /// depends on how it compares with done.
    /// </summary>
    private void Sequence(string done, string last, bool withExercises, int session = 0)
    {
        h.Seed("sequences", HomeFixture.Row(("patient_id", "1"), ("sequence_id", "1SEQ"), ("date_from", "2024-03-01"), ("date_to", "2024-03-31"),
            ("session_done", done), ("last_session_date", last)));
        for (int i = 0; i < 6; i++)
            h.Seed("seq_sessions", HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ" + i), ("sequence_type", "PersonalSequence")));
        if (withExercises)
            h.Seed("exercises", HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ" + session), ("code", "KNEE"), ("sorting", "1"), ("sets", "1"), ("division", "1")));
    }

    /// <summary>
    /// Called after the seeding in each test, because the gate judges today's session when the
    /// button is enabled.
    /// </summary>
    private void Home() => h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));

    /// <summary>
    /// Looked up again on each use, so it reflects the scene as it is at that moment.
    /// </summary>
    private Button Start => GameObject.Find("StartButton")!.GetComponent<Button>()!;
    private string Label => GameObject.Find("Label")!.GetComponent<Text>()!.text;
    /// <summary>
    /// Leaves out the other requests that reach the server, so that counts and emptiness concern
    /// the notices alone.
    /// </summary>
    private RecordedRequest[] Notifications() => h.Server.Requests.Where(r => r.Path == "/api/" + EnableSensor.NotificationPath).ToArray();

    [Fact]
    public void With_no_sensor_the_button_waits_and_says_the_sensor_is_connecting()
    {
        Sensors();
        Sequence("0", "", true);
        Home();
        h.Rt.Steps(3);

        Assert.False(Start.interactable);
        // The session has its exercise, so the missing connection is the only thing that keeps the
        // button closed.
        Assert.Equal("SENSOR_CONNECTING", Label);
        Assert.Equal(new Color(1, 1, 1, 0.4f), GameObject.Find("SideImg")!.GetComponent<Image>()!.color);
        Assert.True(GameObject.Find("Waiting")!.activeSelf);
    }

    [Fact]
    public void A_heart_rate_strap_alone_does_not_open_the_start_but_a_connected_xsens_dot_does()
    {
        Sensors();
        Sequence("0", "", true);
        Home();
        h.Connect(Polar);
        h.Rt.Steps(2);
        // A strap is enough to end the waiting state, so the label changes to TRAINING and the
        // waiting sign goes, but the button stays closed until the motion sensor is there too.
        Assert.False(Start.interactable);
        Assert.Equal("TRAINING", Label);
        Assert.Equal(48f, GameObject.Find("Label")!.GetComponent<Text>()!.fontSize);
        Assert.False(GameObject.Find("Waiting")!.activeSelf);

        h.Connect(Dot);
        h.Rt.Steps(2);
        Assert.True(Start.interactable);
        // No notice is due, because the first session has an exercise.
        Assert.Empty(Notifications());

        h.Devices.DisconnectDevice(h.Devices.GetDevice(Dot.Address)!);
        h.Devices.DisconnectDevice(h.Devices.GetDevice(Polar.Address)!);
        // Disconnecting takes some steps, so the test waits until the device list is empty; the
        // extra step after it lets the gate see that.
        Assert.True(h.Rt.StepUntil(() => h.Devices.ConnectedDevices.Count == 0, 5));
        h.Rt.Step();
        Assert.False(Start.interactable);
        Assert.Equal("SENSOR_CONNECTING", Label);
    }

    [Fact]
    public void An_unregistered_xsens_sensor_does_not_open_the_start()
    {
        // The type is right but the address is not the Dot's, so a sensor is judged by its
        // registered address and not by its kind alone.
        h.Seed("sensor", HomeFixture.Row(("sensor_address", "00:11:22:33:44:55"), ("sensor_type", "XSENS")));
        Sequence("0", "", true);
        Home();
        h.Connect(Dot);
        h.Rt.Steps(2);
        Assert.False(Start.interactable);
    }

    [Fact]
    public void A_first_session_without_exercises_tells_the_server_once_per_enabling_and_the_label_says_no_exercises()
    {
        Sensors();
        Sequence("0", "", false);
        Home();
        // The request leaves in the background, so the test waits for it to arrive.
        Assert.True(h.F.Until(() => Notifications().Length == 1));
        var post = Notifications()[0];
        Assert.Equal("POST", post.Method);
        Assert.Equal("{\"patient_id\":\"1\",\"notification_type\":\"no_first_session\"}", post.Body);

        h.Connect(Dot);
        h.Rt.Steps(2);
        // The sensor is connected now, so the missing exercises are what keeps the button closed,
        // and the label changes to say so.
        Assert.False(Start.interactable);
        Assert.Equal("NO_EXE", Label);

        // The guard of sent bodies is emptied before each notice: enabling the button again tells the server again.
        var start = GameObject.Find("StartButton")!;
        // Switching the object off and on enables its component again, which repeats the check and
        // the notice.
        start.SetActive(false);
        start.SetActive(true);
        Assert.True(h.F.Until(() => Notifications().Length == 2));
    }

    [Fact]
    public void A_later_session_without_exercises_is_told_as_no_session_today_and_its_id_follows_the_count()
    {
        Sensors();
        // Three done, the last yesterday: the fourth session ("1SEQ3") is due and it has no exercises.
        Sequence("3", HomeFixture.Day(-1), true, session: 2);
        Home();
        Assert.True(h.F.Until(() => Notifications().Length == 1));
        // With 3 sessions done it is no longer the first one, which is what changes the type from
        // no_first_session.
        Assert.Contains("\"notification_type\":\"no_today_session\"", Notifications()[0].Body);
        Assert.False(GameObject.Find("StartButton")!.GetComponent<EnableSensor>()!.sessionValid);
    }

    [Fact]
    public void The_session_done_today_stays_valid_for_the_rest_of_the_day()
    {
        Sensors();
        // The count is 3 and the exercise is in the third session, as in the test before, but now
        // the last session is dated today. The gate has to stay on "1SEQ2" instead of moving on to
        // "1SEQ3", which has no exercises.
        Sequence("3", HomeFixture.Day(0), true, session: 2);
        h.Seed("patient_session", HomeFixture.Row(("patient_id", "1"), ("session_number", "3"), ("session_date", HomeFixture.Day(0))));
        Home();
        h.Rt.Steps(2);
        Assert.True(GameObject.Find("StartButton")!.GetComponent<EnableSensor>()!.sessionValid);
        Assert.Empty(Notifications());
    }

    [Fact]
    public void Without_a_sequence_row_nothing_is_posted_even_with_a_recorded_session()
    {
        Sensors();
        h.Seed("patient_session", HomeFixture.Row(("patient_id", "1"), ("session_number", "2"), ("session_date", HomeFixture.Day(-1))));
        Home();
        // Nothing can be waited for when no request is expected, so the steps give a wrong one
        // time to show up.
        h.Rt.Steps(30);
        Assert.False(GameObject.Find("StartButton")!.GetComponent<EnableSensor>()!.sessionValid);
        Assert.Empty(Notifications());
    }

    [Fact]
    public void Pressing_start_shows_the_loader_and_opens_the_exercise_scene_from_the_home()
    {
        Sensors();
        Sequence("0", "", true);
        Home();
        h.Connect(Dot);
        h.Rt.Steps(2);
        Assert.True(Start.interactable);

        Start.onClick.Invoke();
        // Checked before any step: the loader has to be visible as soon as the press is handled,
        // while the scene opens later.
        Assert.True(GameObject.Find(StartProgram.LoaderName)!.activeSelf);
        Assert.Equal("Patient", User.from);
        Assert.True(h.Rt.StepUntil(() => h.Rt.Scenes.ActiveScene.name == "main", 2));
        Assert.Equal(new[] { "Patient" }, MainStandIn.Opened);
    }

    [Fact]
    public void Back_from_the_tools_page_the_program_panel_is_open_at_once()
    {
        Sensors();
        Sequence("0", "", true);
        var config = GameObject.Find(Config.ObjectName)!.GetComponent<Config>()!;
        // Set before the load, because the home reads it while it starts.
        config.openProgram = true;
        Home();
        h.Rt.Step();

        var program = GameObject.Find("Program")!;
        Assert.True(program.activeSelf);
        // The request is used up by the opening, so the next visit to the home does not open the
        // panel again.
        Assert.False(config.openProgram);
        Assert.Equal((0.3f, 0.5f), (program.GetComponent<ZoomInOut>()!.ZoomDuration, program.GetComponent<ZoomInOut>()!.FadeDuration));
    }

    [Fact]
    public void While_content_downloads_the_gate_leaves_the_button_alone()
    {
        Sensors();
        Sequence("0", "", true);
        Home();
        h.Connect(Dot);
        // Raised before the steps in which the gate would open the button, as it does for a
        // connected Dot in the tests above.
        MiravonHome.Accounts.DownloadManager.is_running = true;
        h.Rt.Steps(2);
        Assert.False(Start.interactable);
        MiravonHome.Accounts.DownloadManager.is_running = false;
        h.Rt.Steps(2);
        Assert.True(Start.interactable);
    }

    /// <summary>
    /// Two separate signs of a running refresh are tried: true uses the static download flag and
    /// false the updater's own state. Either one alone has to close the button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_start_closes_while_the_content_refresh_runs_and_opens_again_after_it(bool queue)
    {
        Sensors();
        Sequence("0", "", true);
        Home();
        h.Connect(Dot);
        h.Rt.Steps(2);
        Assert.True(Start.interactable);

        var updater = GameObject.Find("UpdateAssets")!.GetComponent<MiravonHome.Accounts.AssetsUpdater>()!;
        // For the updater, state 1 has to close the button and state 2, set further down, has to
        // open it again.
        if (queue) MiravonHome.Accounts.DownloadManager.is_running = true;
        else updater.DownloadState = 1;
        h.Rt.Steps(2);
        Assert.False(Start.interactable);

        if (queue) MiravonHome.Accounts.DownloadManager.is_running = false;
        else updater.DownloadState = 2;
        // The Dot stayed connected throughout, so the button has to open again with no new
        // connection and no reload.
        h.Rt.Steps(2);
        Assert.True(Start.interactable);
    }
}
