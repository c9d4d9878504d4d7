using System.Diagnostics;
using MiravonHome.WebKit;
using Platform.Scenes;
using Platform.WebView;
using Debug = Platform.Scenes.Debug;

namespace Platform.Tests.WebView;

/// <summary>
/// The program's side of the survey window: the choice between the window and the browser, and the window program
/// run for real as a process (headless: without a display it reports that and ends), its lines handed over on the
/// main thread.
/// </summary>
public sealed class WebKitWindowEngineTests : IDisposable
{
    private readonly Runtime rt = Runtime.CreateHeadless();
    private readonly List<(string kind, string data, string? error, int thread)> events = new();
    private readonly List<string> log = new();
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<Process> started = new();

    public WebKitWindowEngineTests() => Debug.logMessageReceivedThreaded += Log;

    public void Dispose()
    {
        Debug.logMessageReceivedThreaded -= Log;
        foreach (var p in started)
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        }
    }

    private void Log(string message, string stack, LogType type) { lock (log) log.Add(message); }

    private static readonly string Companion = Path.Combine(AppContext.BaseDirectory, WebKitWindowEngine.ProgramName);

    private static readonly WebViewSettings Survey = new() { Title = "Miravon Survey", CustomSchemes = new[] { "USER_CUSTOM_SCHEME" } };

    private sealed class Recorder : IWebViewEngine
    {
        public readonly List<(string url, WebViewSettings settings)> Opened = new();
        public string Name => "recorder";
        public void Open(string url, WebViewSettings settings, Action<string, string, string?> callback)
        {
            Opened.Add((url, settings));
            callback("Opened", url, null);
        }
    }

    private readonly Recorder fallback = new();

    private void Record(string kind, string data, string? error) => events.Add((kind, data, error, Environment.CurrentManagedThreadId));

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting for the process's posts between them.</summary>
    private void StepUntil(Func<bool> done)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), "the window program's events never came");
            rt.Dispatcher.WaitForPost(TimeSpan.FromMilliseconds(100));
            rt.Step();
        }
    }

    /// <summary>Starts the real window program without a display, as a machine with no screen would.</summary>
    private Process? Headless(ProcessStartInfo info)
    {
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        // X only: GTK would otherwise find a desktop's Wayland socket by its default name.
        info.Environment["GDK_BACKEND"] = "x11";
        var p = Process.Start(info);
        if (p != null) started.Add(p);
        return p;
    }

    [Theory]
    [InlineData("https://survey.example/form?a=1;rm -rf ~&b=$(id)")]
    [InlineData("https://survey.example/f?q='x\"y'|tee /tmp/z`id` ελ 中文")]
    public void The_window_program_gets_the_address_whole_and_its_events_come_on_the_main_thread(string address)
    {
        var engine = new WebKitWindowEngine { ProgramPath = Companion, Start = Headless, Fallback = fallback };
        engine.Open(address, Survey, Record);
        StepUntil(() => events.Count >= 3);
        var (kind, data, error, thread) = events[0];
        Assert.Equal(CompanionEvent.Failed, kind);
        // Whatever this machine lacks (the display, or GTK itself), the address it names is the one that was given.
        Assert.Equal(address, data);
        Assert.True(error is "GTK could not open the display" || error!.StartsWith("WebKitGTK could not be loaded", StringComparison.Ordinal), error);
        Assert.Equal(mainThread, thread);
        Assert.Equal((CompanionEvent.Failed, address), (events[1].kind, events[1].data));
        Assert.Matches("^MiravonHome.WebKit ended with exit code [34]$", events[1].error);
        // This machine can't show the window: the page goes to the other engine, with the same address and settings.
        Assert.Equal(new[] { (address, Survey) }, fallback.Opened);
        Assert.Equal(("Opened", address), (events[2].kind, events[2].data));
        Assert.All(events, e => Assert.Equal(mainThread, e.thread));
        Assert.False(engine.IsOpen);
        Assert.Contains("[WebView] The WebKitGTK window can't be shown here: the page opens in the recorder", log);
    }

    [Fact]
    public void The_window_program_refuses_an_address_that_is_not_https_itself()
    {
        var engine = new WebKitWindowEngine { ProgramPath = Companion, Start = Headless, Fallback = fallback };
        engine.Open("http://survey.example/form", Survey, Record);
        StepUntil(() => events.Count >= 2);
        Assert.Equal((CompanionEvent.Failed, "", "address refused, not https: http://survey.example/form"), (events[0].kind, events[0].data, events[0].error));
        Assert.Equal("MiravonHome.WebKit ended with exit code 2", events[1].error);
        // A refusal is not the machine's lack: nothing else opens the address.
        StepUntil(() => !engine.IsOpen);
        rt.Steps(2);
        Assert.Empty(fallback.Opened);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void While_the_window_is_open_a_second_request_is_reported_and_its_end_is_a_close()
    {
        // sed stands for the window program: an event line it is sent comes back as it is, any other line (a request)
        // comes back as an event "Echo" naming it.
        Process? window = null;
        var engine = new WebKitWindowEngine
        {
            ProgramPath = Companion,
            Fallback = fallback,
            Start = info =>
            {
                var stand = new ProcessStartInfo("sed") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "-u", "-e", "/^{/!s/.*/{\"kind\":\"Echo\",\"data\":\"&\",\"error\":null}/" }) stand.ArgumentList.Add(a);
                window = Process.Start(stand);
                started.Add(window!);
                return window;
            },
        };
        engine.Open("https://survey.example/form", Survey, Record);
        Assert.True(engine.IsOpen);
        window!.StandardInput.WriteLine(new CompanionEvent(CompanionEvent.CustomScheme, "miravon://done?x=1").ToLine());
        window.StandardInput.Flush();
        StepUntil(() => events.Count >= 1);
        Assert.Equal(("CustomScheme", "miravon://done?x=1", (string?)null, mainThread), events[0]);

        engine.Open("https://survey.example/other", Survey, Record);
        Assert.Equal(("AlreadyOpen", "https://survey.example/other"), (events[1].kind, events[1].data));

        // The requests reach the window program's input: "show" for the second open, then "close".
        engine.Close();
        StepUntil(() => events.Count >= 4);
        Assert.Equal(new[] { ("Echo", "show"), ("Echo", "close") }, events.Skip(2).Select(e => (e.kind, e.data)));
        window.StandardInput.Close();
        StepUntil(() => events.Count >= 5);
        Assert.Equal(("Closed", "https://survey.example/form", (string?)null), (events[4].kind, events[4].data, events[4].error));
        StepUntil(() => !engine.IsOpen);
        Assert.Equal(5, events.Count);
    }

    [Fact]
    public void A_window_program_that_cannot_start_is_reported_and_the_page_opens_elsewhere()
    {
        var engine = new WebKitWindowEngine { ProgramPath = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), WebKitWindowEngine.ProgramName), Fallback = fallback };
        engine.Open("https://survey.example/form", Survey, Record);
        Assert.Equal(2, events.Count);
        var (kind, data, error, _) = events[0];
        Assert.Equal((CompanionEvent.Failed, "https://survey.example/form"), (kind, data));
        Assert.StartsWith("MiravonHome.WebKit could not be started", error);
        // The page still opens, elsewhere.
        Assert.Equal(new[] { ("https://survey.example/form", Survey) }, fallback.Opened);
        Assert.Equal(("Opened", "https://survey.example/form"), (events[1].kind, events[1].data));
    }

    [Fact]
    public void Without_the_window_program_the_system_browser_is_chosen_and_the_log_says_so()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), WebKitWindowEngine.ProgramName);
        Assert.IsType<SystemBrowserEngine>(WebViewHost.Choose(missing, null));
        Assert.Contains("[WebView] WebKitGTK not available (" + missing + " not found): web pages open in the system browser", log);
    }

    [Fact]
    public void Without_the_library_the_system_browser_is_chosen_and_the_log_names_it()
    {
        Assert.IsType<SystemBrowserEngine>(WebViewHost.Choose(Companion, new[] { "libc.so.6", "libwebkit2gtk-9.9.so.0" }));
        Assert.Contains("[WebView] WebKitGTK not available (libwebkit2gtk-9.9.so.0 not found): web pages open in the system browser", log);
    }

    [Fact]
    public void With_the_program_and_its_libraries_the_window_is_chosen()
    {
        var engine = Assert.IsType<WebKitWindowEngine>(WebViewHost.Choose(Companion, new[] { "libc.so.6" }));
        Assert.Equal(Companion, engine.ProgramPath);
        Assert.Contains("[WebView] WebKitGTK found: web pages open in a window of their own (MiravonHome.WebKit)", log);
    }
}
