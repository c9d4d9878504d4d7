/*
 * Checks how the survey page is opened from an address held in the static User.survey. A recording
 * engine, put into the static WebViewHost before each test, stands where the real web view would
 * be, so tests read back the address and settings instead of a window. The tests go from refused
 * and accepted addresses through the offline case and the home menu entry to the browser fallback.
 * The last one starts a real clinic server and follows the address it hands out at sign-in to the
 * served page.
 */
using System.Diagnostics;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using MiravonHome.Accounts;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using MiravonHome.Tests.Home.Settings;
using Platform.Android;
using Platform.Scenes;
using Platform.WebView;

namespace MiravonHome.Tests.Contact;

/// <summary>The survey page: what opens it, what it refuses, the settings the engine gets, and the browser fallback.</summary>
public sealed class SurveyWebViewTests : IDisposable
{
    private sealed class Recorder : IWebViewEngine
    {
        public readonly List<(string url, WebViewSettings settings)> Opened = new();
        public string Name => "recorder";
        public void Open(string url, WebViewSettings settings, Action<string, string, string?> callback)
        {
            Opened.Add((url, settings));
            // Reports back before Open returns, so the event's log line is already written when
            // ShowUrlFullScreen hands control back to the test.
            callback("PageStarted", url, null);
        }
    }

    private readonly SettingsRig r = new("en");
    private readonly Recorder engine = new();

    /// <summary>
    /// Field initialisers run before this body, so the rig already stands when the engine is
    /// replaced. xUnit builds a new instance for each case, which gives each one an empty Opened
    /// list.
    /// </summary>
    public SurveyWebViewTests() => WebViewHost.Engine = engine;

    /// <summary>
    /// User.survey is static and outlives the instance; clearing it keeps one test's address from
    /// reaching the next.
    /// </summary>
    public void Dispose()
    {
        User.survey = "";
        r.Dispose();
    }

    private string[] WebLines() => r.H.F.Lines().Where(l => l.StartsWith("[WebView]", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("   ")]
    [InlineData("http://survey.example/form")]
    [InlineData("ftp://survey.example/form")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("surveys/demo")]
    [InlineData("https://")]
    public void Nothing_opens_without_a_safe_address(string address)
    {
        User.survey = address;
        var view = new GameObject("WebView").AddComponent<WebView>();
        Assert.False(view.ShowUrlFullScreen());
        Assert.Empty(engine.Opened);
        // The entry line is written before the address is judged, so even a refused address
        // appears in the log, exactly as given.
        Assert.Contains("[WebView] Dentro ShowUrlFullScreen " + address, WebLines());
    }

    [Theory]
    [InlineData("https://survey.example/form?patient=1&lang=en")]
    [InlineData("http://127.0.0.1:5123/surveys/demo")]
    [InlineData("http://localhost/surveys/demo")]
    public void An_https_or_local_address_opens_full_screen_with_the_fixed_settings_and_the_events_are_logged(string address)
    {
        User.survey = address;
        var view = new GameObject("WebView").AddComponent<WebView>();
        Assert.True(view.ShowUrlFullScreen());
        // Single fails on none and on two, so this also proves that one call opens one page. The
        // address must arrive unchanged, query included.
        var (url, s) = Assert.Single(engine.Opened);
        Assert.Equal(address, url);
        Assert.Equal((true, true, true, "", true, "#0048EA", "#FFFFFF"), (s.ClearCookies, s.ClearCache, s.FullScreen, s.Orientation, s.NavigationBarVisible, s.NavigationBarColor, s.BackgroundColor));
        Assert.Equal((true, true, true, true, "Miravon Survey"), (s.BackButton, s.ForwardButton, s.CloseButton, s.MultipleWindows, s.Title));
        Assert.Equal(new[] { "USER_CUSTOM_SCHEME" }, s.CustomSchemes);
        // The recorder's call ("PageStarted", url, null) becomes this line: the kind after
        // "Callback: ", the second argument after "data: ".
        Assert.Contains("[WebView] Callback: PageStarted, data: " + address, WebLines());
    }

    [Fact]
    public void Offline_nothing_opens_and_only_the_first_line_is_written()
    {
        User.survey = "https://survey.example/form";
        // The address is a valid one, so being unreachable is the only thing left that can stop
        // the page from opening.
        Application.Settings.Reachability = NetworkReachability.NotReachable;
        var view = new GameObject("WebView").AddComponent<WebView>();
        // Counted after the component is added, so that Skip leaves only the lines written by the
        // call itself.
        int before = WebLines().Length;
        Assert.False(view.ShowUrlFullScreen());
        Assert.Empty(engine.Opened);
        Assert.Equal(new[] { "[WebView] Dentro ShowUrlFullScreen https://survey.example/form" }, WebLines().Skip(before));
    }

    [Fact]
    public void The_home_menu_shows_the_survey_entry_only_while_there_is_an_address_and_a_tap_opens_it()
    {
        User.survey = "";
        r.Open(noErrors: false);
        r.Press("MenuButton");
        // The lookup has to find inactive objects too, since the entry is expected to be hidden
        // here. The same object is then watched through all three states.
        var button = GameObject.FindAll("SurveyButton").Single();
        Assert.False(button.activeInHierarchy);
        User.survey = "https://survey.example/form";
        // Nothing but the address changes and two frames pass, so the open menu must follow
        // User.survey by itself, without being reopened.
        r.Rt.Steps(2);
        Assert.True(button.activeInHierarchy);
        r.Press("SurveyButton");
        Assert.Equal("https://survey.example/form", Assert.Single(engine.Opened).url);
        // One space counts as no address, in line with the blank cases that ShowUrlFullScreen
        // refuses.
        User.survey = " ";
        r.Rt.Steps(2);
        Assert.False(button.activeInHierarchy);
    }

    /// <summary>
    /// The first address carries a semicolon, spaces and $(id), which a shell would act on; it must
    /// come through as one piece of text.
    /// </summary>
    [Theory]
    [InlineData("https://survey.example/form?a=1;rm -rf ~&b=$(id)")]
    [InlineData("http://127.0.0.1:5000/surveys/demo")]
    public void The_browser_gets_the_address_as_its_one_argument_without_a_shell(string address)
    {
        var started = new List<ProcessStartInfo>();
        // Start is replaced so that no process runs. It returns null, and Open must still report
        // "Opened" in that case.
        var browser = new SystemBrowserEngine { Start = i => { started.Add(i); return null; } };
        var events = new List<(string kind, string data, string? error)>();
        browser.Open(address, WebView.Settings, (k, d, e) => events.Add((k, d, e)));
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // ArgumentList passes each entry as a separate argument, so the spaces in the address do
        // not split it; a single entry equal to the address proves nothing was added or cut.
        Assert.Equal(new[] { address }, info.ArgumentList);
        // The cast gives the null a type, without which the tuple could not be matched with the
        // recorded one.
        Assert.Equal(("Opened", address, (string?)null), Assert.Single(events));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_as_an_error()
    {
        // Process.Start throws Win32Exception when the program cannot be found, so this plays a
        // machine without xdg-open. The exception must end as a logged error and not escape
        // ShowUrlFullScreen, or the test would fail on it.
        WebViewHost.Engine = new SystemBrowserEngine { Start = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory") };
        User.survey = "https://survey.example/form";
        var view = new GameObject("WebView").AddComponent<WebView>();
        view.ShowUrlFullScreen();
        Assert.Contains(r.H.F.Lines(LogType.Error), l => l.StartsWith("[WebView] ERRORE: xdg-open could not be started", StringComparison.Ordinal));
    }

    [Fact]
    public void The_demo_patient_signs_in_with_a_survey_of_the_clinic_that_the_clinic_serves()
    {
        var folder = r.H.F.LocalFile("SurveyClinic");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName);
        // Port 0 lets the system choose a free port, so the real address is known only from
        // ApiBase and Origin after the start.
        var clinic = new ClinicServer(new ServerOptions { DataDir = folder, Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false, EnvironmentsFile = file });
        // Run on the thread pool because the test thread blocks on the result; a continuation that
        // needed this thread would otherwise wait forever.
        Task.Run(() => clinic.StartAsync()).GetAwaiter().GetResult();
        try
        {
            using var http = new HttpClient();
            var email = LinkCodeAccount.PseudoEmail(DemoClinic.LinkCode);
            var body = JsonSerializer.Serialize(new { email, password = LinkCodeAccount.Password(DemoClinic.LinkCode), firebase_token = "", app_home_version = "1.0.0", uid = DemoClinic.TabletId });
            var answer = http.PostAsync(clinic.ApiBase + "link_users/auth/sign_in.json", new StringContent(body, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            using var doc = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
            var survey = doc.RootElement.GetProperty("survey").GetString()!;
            Assert.StartsWith(clinic.Origin + "/surveys/", survey);
            // Ties both sides together: the address the server builds has to pass the same check
            // the client applies before opening.
            Assert.True(WebView.Allowed(survey));
            var page = http.GetStringAsync(survey).GetAwaiter().GetResult();
            Assert.Contains("<title>Miravon Survey</title>", page);
            Assert.Contains("<form method='post'>", page);
        }
        finally
        {
            // The server stops here, before Dispose takes down the rig whose local folder holds
            // its data.
            Task.Run(async () => await clinic.DisposeAsync()).GetAwaiter().GetResult();
        }
    }
}
