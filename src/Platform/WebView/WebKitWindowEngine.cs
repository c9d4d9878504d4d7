using System.Diagnostics;
using MiravonHome.WebKit;
using Platform.Scenes;
using Debug = Platform.Scenes.Debug;

namespace Platform.WebView;

/// <summary>
/// Shows pages in a WebKitGTK window of their own: the program <c>MiravonHome.WebKit</c> beside this one, started with
/// the settings as arguments (the address as one argument of its own, never through a shell). Its events arrive as
/// JSON lines on its standard output and go to the callback on the main thread; its standard input is held open for
/// as long as the window is wanted, so that the window closes when this program ends. One window program at a time:
/// a second request while it runs is reported, not opened.
/// </summary>
public sealed class WebKitWindowEngine : IWebViewEngine
{
    public const string ProgramName = "MiravonHome.WebKit";

    /// <summary>The window program; by default the one in this program's folder.</summary>
    public string ProgramPath { get; init; } = Path.Combine(AppContext.BaseDirectory, ProgramName);

    /// <summary>Starts a process; a test can change what it starts with.</summary>
    public Func<ProcessStartInfo, Process?> Start { get; init; } = Process.Start;

    public string Name => "WebKitGTK window";

    /// <summary>Shows the page when the window can't be shown on this machine after all (no display, the library
    /// gone); none: the failure is only reported.</summary>
    public IWebViewEngine? Fallback { get; init; } = new SystemBrowserEngine();

    /// <summary>The event of a request while the window is open: the open window comes to the front instead.</summary>
    public const string AlreadyOpen = "AlreadyOpen";

    private readonly object gate = new();
    private Process? running;

    /// <summary>Whether the window program runs now.</summary>
    public bool IsOpen
    {
        get { lock (gate) return running is { HasExited: false }; }
    }

    /// <summary>
    /// Whether this machine can show the window: the program is there and the libraries it needs load. The window
    /// program itself tries them (<c>--probe</c>), so that GTK and WebKit never load into this process.
    /// </summary>
    public static bool Available(string programPath, IEnumerable<string>? libraries, out string missing)
    {
        if (!File.Exists(programPath))
        {
            missing = programPath;
            return false;
        }
        var info = new ProcessStartInfo(programPath) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--probe");
        foreach (var lib in libraries ?? Array.Empty<string>()) info.ArgumentList.Add(lib);
        try
        {
            using var probe = Process.Start(info);
            if (probe == null)
            {
                missing = programPath;
                return false;
            }
            var error = probe.StandardError.ReadToEndAsync();
            probe.StandardOutput.ReadToEnd();
            if (!probe.WaitForExit(ProbeLimit))
            {
                probe.Kill();
                missing = programPath + " (no answer)";
                return false;
            }
            var text = error.GetAwaiter().GetResult().Trim();
            missing = probe.ExitCode == 0 ? "" : text.StartsWith("missing ", StringComparison.Ordinal) ? text["missing ".Length..] : programPath;
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            missing = programPath;
            return false;
        }
    }

    /// <summary>How long the library check may take: a start of the runtime and two loads.</summary>
    private static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(20);

    /// <summary>The window program's settings for <paramref name="url"/> shown as <paramref name="settings"/> say.</summary>
    public static CompanionOptions Options(string url, WebViewSettings settings) => new()
    {
        Url = url,
        Title = settings.Title,
        Caption = settings.Caption,
        FullScreen = settings.FullScreen,
        NavigationBar = settings.NavigationBarVisible,
        BarColor = settings.NavigationBarColor,
        BackgroundColor = settings.BackgroundColor,
        Back = settings.BackButton,
        Forward = settings.ForwardButton,
        Close = settings.CloseButton,
        MultipleWindows = settings.MultipleWindows,
        ClearCookies = settings.ClearCookies,
        ClearCache = settings.ClearCache,
        Schemes = settings.CustomSchemes,
        Languages = settings.Languages,
    };

    public ProcessStartInfo StartInfo(string url, WebViewSettings settings)
    {
        var info = new ProcessStartInfo(ProgramPath)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in Options(url, settings).ToArguments()) info.ArgumentList.Add(a);
        return info;
    }

    public void Open(string url, WebViewSettings settings, Action<string, string, string?> callback)
    {
        var dispatcher = Runtime.CurrentOrNull?.Dispatcher;
        void Post(string kind, string data, string? error)
        {
            if (dispatcher != null) dispatcher.Post(() => callback(kind, data, error));
            else callback(kind, data, error);
        }

        Process? process;
        bool reported = false;
        lock (gate)
        {
            if (running is { HasExited: false } open)
            {
                // The patient came back to the program while the window was behind it: the same window comes forward.
                Tell(open, "show");
                callback(AlreadyOpen, url, null);
                return;
            }
            try
            {
                process = Start(StartInfo(url, settings));
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                process = null;
                reported = true;
                callback(CompanionEvent.Failed, url, ProgramName + " could not be started: " + e.Message);
            }
            if (process == null)
            {
                if (!reported) callback(CompanionEvent.Failed, url, ProgramName + " could not be started");
                OpenElsewhere(url, settings, callback);
                return;
            }
            running = process;
        }

        var errors = new Thread(() =>
        {
            string? line;
            while ((line = process.StandardError.ReadLine()) != null)
                if (line.Length > 0) Debug.Log("[WebView] " + ProgramName + ": " + line);
        }) { IsBackground = true, Name = "WebKit window errors" };
        var events = new Thread(() =>
        {
            bool closed = ReadEvents(process.StandardOutput, Post);
            process.WaitForExit();
            errors.Join();
            int code = process.ExitCode;
            lock (gate) if (running == process) running = null;
            process.Dispose();
            if (!closed && code != 0) Post(CompanionEvent.Failed, url, ProgramName + " ended with exit code " + code);
            else if (!closed) Post(CompanionEvent.Closed, url, null);
            if (!closed && ExitCodes.MachineCannotShow(code))
            {
                if (dispatcher != null) dispatcher.Post(() => OpenElsewhere(url, settings, callback));
                else OpenElsewhere(url, settings, callback);
            }
        }) { IsBackground = true, Name = "WebKit window events" };
        errors.Start();
        events.Start();
    }

    private void OpenElsewhere(string url, WebViewSettings settings, Action<string, string, string?> callback)
    {
        if (Fallback is not { } other) return;
        Debug.Log("[WebView] The WebKitGTK window can't be shown here: the page opens in the " + other.Name);
        other.Open(url, settings, callback);
    }

    /// <summary>Hands every event line of <paramref name="output"/> to <paramref name="post"/> until it ends (other
    /// lines are skipped); true when the window said it closed.</summary>
    public static bool ReadEvents(TextReader output, Action<string, string, string?> post)
    {
        bool closed = false;
        string? line;
        while ((line = output.ReadLine()) != null)
        {
            if (!CompanionEvent.TryParse(line, out var e)) continue;
            if (e.Kind == CompanionEvent.Closed) closed = true;
            post(e.Kind, e.Data, e.Error);
        }
        return closed;
    }

    /// <summary>Asks the window program to close its windows; nothing when none is open.</summary>
    public void Close()
    {
        lock (gate)
        {
            if (running is { HasExited: false } p) Tell(p, "close");
        }
    }

    private static void Tell(Process p, string request)
    {
        try
        {
            p.StandardInput.WriteLine(request);
            p.StandardInput.Flush();
        }
        catch (IOException)
        {
            // It is ending already.
        }
    }
}
