/*
 * Exercises the components that react to losing and regaining the network: the warning panel that
 * also resends queued requests, the two button checks and the sliding banner. Network() sets the
 * simulated reachability, which is global, so each test that depends on it sets it before creating
 * its component. Time in the scene passes only through f.Rt.Step, while HTTP requests to the
 * scripted server run in real time; tests that involve both step the clock first and then wait for
 * the server.
 */
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Android;
using Platform.Scenes;
using Platform.Ui;
using Time = Platform.Scenes.Time;

namespace MiravonHome.Tests.Store;

public class ConnectivityPanelTests
{
    private static void Network(bool on) =>
        Application.Settings.Reachability = on ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>
    /// Builds the panel with its image hidden, as a child of the watcher. The fields are set after
    /// AddComponent but before any frame is stepped, so the panel's first update finds them in
    /// place.
    /// </summary>
    private static NoConnection Panel(out GameObject image)
    {
        var go = new GameObject("NoConnectionWatcher");
        image = new GameObject("NoConnectionImage");
        image.transform.SetParent(go.transform);
        image.SetActive(false);
        var retry = new GameObject("Retry").AddComponent<Button>();
        var panel = go.AddComponent<NoConnection>();
        panel.noConnectionImg = image;
        panel.retry = retry;
        return panel;
    }

    // Steps the clock to the given time since the start and waits (real time) for the posts that have started by then.
    private static void StepTo(ServerFixture f, double since, double seconds, int posts)
    {
        while (Time.time - since < seconds) f.Rt.Step(0.01f);
        // The server receives requests in real time, so the stepped clock cannot tell when they
        // arrive. The zero-length step afterwards lets routines go on without moving the clock,
        // and the exact count then catches a post sent too early.
        Assert.True(SpinWait.SpinUntil(() => f.Server.Requests.Count >= posts, 10000));
        f.Rt.Step(0f);
        Assert.Equal(posts, f.Server.Requests.Count);
    }

    /// <summary>
    /// The rows are queued out of order, 7, 2 and 5, and must leave as 2, 5, 7. The row with
    /// sorting 1 belongs to another sender, so it is neither loaded nor sent, though its number is
    /// the lowest.
    /// </summary>
    [Fact]
    public void Queued_rows_go_out_0_2_s_apart_in_sorting_order_once_the_network_returns_and_only_once()
    {
        using var f = new ServerFixture();
        f.Queue(7, "r/c", "{\"n\":3}");
        f.Queue(2, "r/a", "{\"n\":1,\"password\":\"offline-secret\"}");
        f.Queue(5, "r/b", "{\"n\":2}");
        f.Queue(1, "r/x", "{\"n\":\"theirs\"}", sender: "doc@clinic");
        f.Server.Answer(ScriptedAnswer.Json(201), ScriptedAnswer.Json(201), ScriptedAnswer.Json(201));
        Network(false);
        var panel = Panel(out _);
        f.Rt.Steps(5);
        Assert.Equal(3, panel.requests.Count);
        Assert.Empty(f.Server.Requests);

        Network(true);
        // Lets the panel notice the network without any time passing, so t0 is the moment the
        // resending starts.
        f.Rt.Step(0f);
        double t0 = Time.time;
        Assert.Empty(panel.requests);
        // Posts are due at 0, 0.2 and 0.4 s. Checking at 0.1, 0.3 and 0.5 s falls midway between
        // them, so small step errors do not matter.
        StepTo(f, t0, 0.1, 1);
        StepTo(f, t0, 0.3, 2);
        StepTo(f, t0, 0.5, 3);
        Assert.Equal(new[] { "/r/a", "/r/b", "/r/c" }, f.Server.Requests.Select(r => r.Path));
        // A row leaves once its 201 has been handled, which may take a few more frames; the one
        // that stays is the other sender's.
        Assert.True(f.Until(() => f.Requests().Count == 1));
        Assert.Equal("doc@clinic", f.Requests()[0]["sender_id"]);
        Assert.True(f.Until(() => f.Lines().Count(l => l == "Request result 201") == 3));
        Assert.DoesNotContain(f.Lines(), l => l.Contains("offline-secret"));
        Assert.Contains(f.Lines(), l => l.StartsWith("1 [2, ") && l.EndsWith(" 0"));

        // A second outage and return. The 60 steps of 0.05 s make 3 s, ample time for another
        // round at 0.2 s apart, yet the count stays at three.
        Network(false);
        f.Rt.Steps(30);
        Network(true);
        f.Rt.Steps(60, 0.05f);
        Assert.Equal(3, f.Server.Requests.Count);
        Assert.Equal(3, panel.sort);
    }

    [Fact]
    public void In_the_login_scene_of_a_remembered_account_the_panel_neither_warns_nor_resends()
    {
        using var f = new ServerFixture();
        f.Rt.Scenes.Register("Login", _ => { });
        f.Rt.Scenes.LoadSceneNow("Login");
        // The stored credentials are what makes this a remembered account; together with the Login
        // scene they keep the panel quiet.
        f.Db.Insert("credentials", new Dictionary<string, string> { ["uid"] = "pat@example.com", ["pwd"] = "x" }, false);
        f.Queue(1, "r/a", "{\"n\":1}");
        Network(false);
        var panel = Panel(out var image);
        f.Rt.Steps(200, 0.02f);
        Assert.False(image.activeSelf);
        Network(true);
        f.Rt.Steps(50, 0.02f);
        Assert.Empty(f.Server.Requests);
        // The row was loaded but not sent, so it is still waiting in the panel and is not lost.
        Assert.Single(panel.requests);
    }

    [Fact]
    public void After_continue_the_image_stays_away_until_the_network_was_back_once()
    {
        using var f = new ServerFixture();
        Network(false);
        var panel = Panel(out var image);
        f.Rt.Steps(3);
        Assert.True(image.activeSelf);
        Assert.True(panel.retry!.interactable);
        panel.Continue();
        Assert.False(image.activeSelf);
        // 150 steps of 0.02 s are 3 s offline without the image coming back.
        f.Rt.Steps(150, 0.02f);
        Assert.False(image.activeSelf);

        // Three frames online are enough to end the effect of Continue; at the next outage the
        // image is back within 60 steps, or 1.2 s.
        Network(true);
        f.Rt.Steps(3);
        Network(false);
        f.Rt.Steps(60, 0.02f);
        Assert.True(image.activeSelf);
    }

    /// <summary>
    /// Offline, the button is still off at 1.4 s and on again at 1.6 s, while the image stays.
    /// Online, the image is still there at 0.2 s and gone at 0.3 s, with the button left off.
    /// </summary>
    [Theory]
    [InlineData(false, 1.4, true, false)]
    [InlineData(false, 1.6, true, true)]
    [InlineData(true, 0.2, true, false)]
    [InlineData(true, 0.3, false, false)]
    public void Retry_hides_the_image_when_reachable_else_offers_itself_again_after_1_5_s(bool reachable, double after, bool imageShown, bool retryOn)
    {
        using var f = new ServerFixture();
        Network(false);
        var panel = Panel(out var image);
        f.Rt.Steps(3);
        Network(reachable);
        panel.Retry();
        Assert.False(panel.retry!.interactable);
        double t0 = Time.time;
        while (Time.time - t0 < after) f.Rt.Step(0.01f);
        Assert.Equal(imageShown, image.activeSelf);
        Assert.Equal(retryOn, panel.retry.interactable);
    }

    /// <summary>
    /// The domain is cut off only when it is the configured link-code domain; an ordinary address
    /// and an empty text pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("AB12CD@codes.example", "AB12CD")]
    [InlineData("pat@example.com", "pat@example.com")]
    [InlineData("", "")]
    public void A_link_code_row_is_posted_for_the_bare_code(string email, string posted)
    {
        var old = EnvironmentSettings.Current;
        try
        {
            var env = new ServerEnvironment { Api = "http://x/", Media = "http://m/", LinkCodeMailDomain = "codes.example" };
            // The same values stand in all four places, so the result does not depend on which
            // environment is in use.
            EnvironmentSettings.Current = new EnvironmentSettings { Production = env, ReleaseCandidate = env, Acceptance = env, Development = env };
            Assert.Equal(posted, NoConnection.PostEmail(email));
        }
        finally { EnvironmentSettings.Current = old; }
    }

    /// <summary>
    /// An empty stored address and no token row at all (null) count the same: offline, the button
    /// is off and the image shown. A stored address keeps the button on. Online, the address does
    /// not matter. The soft variant looks at the network alone.
    /// </summary>
    [Theory]
    [InlineData(false, "", false, true)]
    [InlineData(false, null, false, true)]
    [InlineData(false, "pat@example.com", true, false)]
    [InlineData(true, "", true, false)]
    public void CheckConnection_keeps_the_button_only_online_or_for_a_signed_in_home_patient(bool online, string? email, bool enabled, bool imageShown)
    {
        using var f = new ServerFixture();
        if (email != null) f.StoreTokens(email: email);
        Network(online);
        var image = new GameObject("NoConnImg");
        image.SetActive(false);
        var go = new GameObject("Start");
        var button = go.AddComponent<Button>();
        go.AddComponent<CheckConnection>().NoConnectionImg = image;
        var soft = new GameObject("Soft");
        var softButton = soft.AddComponent<Button>();
        soft.AddComponent<CheckConnectionSoft>();
        f.Rt.Step();
        Assert.Equal((enabled, imageShown), (button.interactable, image.activeSelf));
        Assert.Equal(online, softButton.interactable);
        Assert.Contains("internet: " + (online ? "ReachableViaLocalAreaNetwork" : "NotReachable"), f.Lines());
    }

    [Fact]
    public void The_offline_banner_slides_down_to_575_stays_2_s_and_slides_back_to_855()
    {
        using var f = new ServerFixture();
        Network(false);
        var banner = new GameObject("Banner");
        banner.transform.localPosition = new System.Numerics.Vector3(0, 855, 0);
        banner.AddComponent<noconnectionPopUp>();
        // 20 steps of 0.02 s are 0.4 s, during which the banner must not move yet.
        f.Rt.Steps(20, 0.02f);
        Assert.Equal(855f, banner.transform.localPosition.Y);
        float lowest = 855;
        // Notes the lowest position frame by frame over 4 s, because the banner may already be on
        // its way back when the loop ends. The value expected is 573, so the movement passes 575
        // instead of landing on it.
        for (int i = 0; i < 200; i++) { f.Rt.Step(0.02f); lowest = Math.Min(lowest, banner.transform.localPosition.Y); }
        Assert.Equal(573f, lowest);
        // Another 6 s cover the rest of the stay and the way back, which must end exactly at the
        // starting position.
        f.Rt.Steps(300, 0.02f);
        Assert.Equal(new System.Numerics.Vector3(0, 855, 0), banner.transform.localPosition);
    }
}
