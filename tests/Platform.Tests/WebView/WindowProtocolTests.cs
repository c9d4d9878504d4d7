/*
 * Checks the contract between the program and its survey window without starting a process.
 * WebKitWindowEngine turns settings into an argument list that CompanionOptions.Parse reads back,
 * and the window's events travel as text lines that CompanionEvent writes and
 * WebKitWindowEngine.ReadEvents picks out. Several tests send a value through both ends and
 * compare it with what went in, so a change to one end alone makes them fail. The others pin down
 * refusals, the choice made for a followed address and the colour of the bar's text. The tests
 * share only the Survey settings and the After helper and can run in any order.
 */
using MiravonHome.WebKit;
using Platform.WebView;

namespace Platform.Tests.WebView;

/// <summary>What the survey window is started with and what it sends back: arguments, event lines, followed
/// addresses and the bar's legibility.</summary>
public sealed class WindowProtocolTests
{
    /// <summary>
    /// Colours and switches are left unset here, so what the first test expects for them are
    /// defaults. The Greek caption makes non-ASCII text part of the round trip.
    /// </summary>
    private static readonly WebViewSettings Survey = new()
    {
        Title = "Miravon Survey",
        Caption = "Έρευνα Miravon",
        CustomSchemes = new[] { "USER_CUSTOM_SCHEME" },
        Languages = new[] { "el-GR" },
    };

    /// <summary>
    /// Gives the value standing right after an option's name, and fails the test when the name is
    /// missing, stands last or occurs twice. For "--title", "x" it returns "x".
    /// </summary>
    private static string After(IReadOnlyList<string> args, string name)
    {
        int i = args.ToList().IndexOf(name);
        // IndexOf gives -1 for an absent name; the second condition keeps args[i + 1] inside the
        // list.
        Assert.True(i >= 0 && i + 1 < args.Count, name + " missing");
        // IndexOf sees only the first occurrence, so a duplicate with another value would go
        // unnoticed without this.
        Assert.Single(args, a => a == name);
        return args[i + 1];
    }

    [Fact]
    public void The_surveys_settings_travel_as_pairs_and_come_back_as_they_went()
    {
        var args = WebKitWindowEngine.Options("https://survey.example/form", Survey).ToArguments();
        Assert.Equal("Miravon Survey", After(args, "--title"));
        Assert.Equal("Έρευνα Miravon", After(args, "--caption"));
        Assert.Equal("el-GR", After(args, "--language"));
        Assert.Equal("#0048EA", After(args, "--bar-color"));
        Assert.Equal("#FFFFFF", After(args, "--background"));
        // A switch is sent with an explicit yes rather than by its mere presence, which is the
        // form Parse accepts.
        foreach (var flag in new[] { "--full-screen", "--navigation-bar", "--back", "--forward", "--close", "--multiple-windows", "--clear-cookies", "--clear-cache" })
            Assert.Equal("yes", After(args, flag));
        Assert.Equal("USER_CUSTOM_SCHEME", After(args, "--scheme"));

        var back = CompanionOptions.Parse(args);
        // The two lists are taken from the parsed side because record equality compares such
        // members by reference, not by content. Their contents are checked separately below.
        Assert.Equal(WebKitWindowEngine.Options("https://survey.example/form", Survey) with { Schemes = back.Schemes, Languages = back.Languages }, back);
        Assert.Equal(new[] { "USER_CUSTOM_SCHEME" }, back.Schemes);
        Assert.Equal(new[] { "el-GR" }, back.Languages);
        // No option carries this name in the checks above; it holds here with both cookies and
        // cache set to be cleared.
        Assert.True(back.Ephemeral);
    }

    [Fact]
    public void Settings_turned_off_arrive_off()
    {
        // ClearCache stays on while ClearCookies is off, so the test can tell the two apart and
        // show that clearing the cache alone does not make the session ephemeral.
        var off = new WebViewSettings
        {
            FullScreen = false, NavigationBarVisible = false, BackButton = false, ForwardButton = false, CloseButton = false,
            MultipleWindows = false, ClearCookies = false, ClearCache = true, NavigationBarColor = "#ffcc00", Title = "T",
        };
        var o = CompanionOptions.Parse(WebKitWindowEngine.Options("https://s.example/", off).ToArguments());
        Assert.Equal((false, false, false, false, false, false), (o.FullScreen, o.NavigationBar, o.Back, o.Forward, o.Close, o.MultipleWindows));
        // The colour went in as "#ffcc00" and arrives in capitals.
        Assert.Equal((false, true, false, "#FFCC00"), (o.ClearCookies, o.ClearCache, o.Ephemeral, o.BarColor));
    }

    [Theory]
    [InlineData("https://survey.example/form?a=1;rm -rf ~&b=$(id)")]
    [InlineData("https://survey.example/f?q='x\"y'|tee /tmp/z`id`")]
    [InlineData("http://127.0.0.1:5123/surveys/demo")]
    public void The_address_is_one_argument_of_its_own_whatever_it_holds(string address)
    {
        var info = new WebKitWindowEngine { ProgramPath = "/opt/miravon/" + WebKitWindowEngine.ProgramName }.StartInfo(address, Survey);
        // .NET can redirect the three streams only when the shell is not used, and ArgumentList
        // then keeps each entry a separate argument.
        Assert.False(info.UseShellExecute);
        Assert.Equal("/opt/miravon/" + WebKitWindowEngine.ProgramName, info.FileName);
        Assert.Equal(address, After(info.ArgumentList.ToList(), "--url"));
        Assert.Equal(address, CompanionOptions.Parse(info.ArgumentList.ToList()).Url);
        Assert.True(info.RedirectStandardInput && info.RedirectStandardOutput && info.RedirectStandardError);
    }

    /// <summary>
    /// The first value of each case is the expected message; the rest become the argument list
    /// through params. A case breaks one rule at a time: "#FFFFFG" has the right length but G is no
    /// hex digit, and an empty address is refused just like a plain http one.
    /// </summary>
    [Theory]
    [InlineData("no --url given", "--title", "x")]
    [InlineData("missing value for --title", "--url", "https://s.example/", "--title")]
    [InlineData("unknown option --shell", "--url", "https://s.example/", "--shell", "sh")]
    [InlineData("address refused, not https: http://survey.example/", "--url", "http://survey.example/")]
    [InlineData("address refused, not https: file:///etc/passwd", "--url", "file:///etc/passwd")]
    [InlineData("address refused, not https: ", "--url", "")]
    [InlineData("--bar-color takes a colour #RRGGBB, not red", "--url", "https://s.example/", "--bar-color", "red")]
    [InlineData("--background takes a colour #RRGGBB, not #FFFFFG", "--url", "https://s.example/", "--background", "#FFFFFG")]
    [InlineData("--bar-color takes a colour #RRGGBB, not #0048EA;} * {color:red", "--url", "https://s.example/", "--bar-color", "#0048EA;} * {color:red")]
    [InlineData("--close takes yes or no, not true", "--url", "https://s.example/", "--close", "true")]
    [InlineData("bad scheme: a b", "--url", "https://s.example/", "--scheme", "a b")]
    [InlineData("bad language: el;rm", "--url", "https://s.example/", "--language", "el;rm")]
    public void A_bad_start_is_refused_naming_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CompanionOptions.Parse(args));
        // The match is exact. ArgumentException appends the parameter's name to its message when
        // given one, so passing it would break these cases.
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("PageFinished", "https://survey.example/done", null)]
    [InlineData("CustomScheme", "miravon://done?answer=\"yes\"&note=line1\nline2", null)]
    [InlineData("PageError", "https://survey.example/ü/ελ/中文", "Could not resolve host: survey.example")]
    [InlineData("Closed", "", null)]
    public void An_event_goes_as_one_line_and_reads_back_whole(string kind, string data, string? error)
    {
        var line = new CompanionEvent(kind, data, error).ToLine();
        // The reader works line by line, so the line break inside the second case's data has to be
        // escaped on the way out and restored by TryParse.
        Assert.DoesNotContain('\n', line);
        Assert.True(CompanionEvent.TryParse(line, out var e));
        Assert.Equal(new CompanionEvent(kind, data, error), e);
    }

    /// <summary>
    /// The window's output can mix events with library messages. TryParse must answer false, not
    /// throw, for an empty line, plain text, broken JSON, an object without a kind and an array.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("(MiravonHome.WebKit:123): Gtk-WARNING **: cannot open display")]
    [InlineData("{")]
    [InlineData("{\"data\":\"https://x.example\"}")]
    [InlineData("[\"PageFinished\"]")]
    public void Other_output_is_not_taken_for_an_event(string line) =>
        Assert.False(CompanionEvent.TryParse(line, out _));

    [Fact]
    public void The_events_are_read_in_order_and_the_close_is_noticed()
    {
        // Five lines, of which the second is a library's message, so four events are expected
        // below in the same order.
        var text = string.Join("\n",
            new CompanionEvent(CompanionEvent.Started, "https://s.example/").ToLine(),
            "Gtk-Message: Failed to load module \"canberra-gtk-module\"",
            new CompanionEvent(CompanionEvent.CustomScheme, "miravon://done").ToLine(),
            new CompanionEvent(CompanionEvent.PageFinished, "https://s.example/").ToLine(),
            new CompanionEvent(CompanionEvent.Closed, "https://s.example/").ToLine());
        var got = new List<(string, string, string?)>();
        Assert.True(WebKitWindowEngine.ReadEvents(new StringReader(text), (k, d, e) => got.Add((k, d, e))));
        Assert.Equal(new (string, string, string?)[]
        {
            ("Started", "https://s.example/", null), ("CustomScheme", "miravon://done", null),
            ("PageFinished", "https://s.example/", null), ("Closed", "https://s.example/", null),
        }, got);
        // Dropping the last line removes the Closed event. ReadEvents then reaches the end of the
        // text without it and returns false, which tells a window that closed from output that
        // merely stopped.
        Assert.False(WebKitWindowEngine.ReadEvents(new StringReader(string.Join("\n", text.Split('\n')[..^1])), (_, _, _) => { }));
    }

    [Theory]
    [InlineData("https://survey.example/next", AddressRule.Navigation.Follow)]
    [InlineData("http://127.0.0.1:5000/surveys/demo", AddressRule.Navigation.Follow)]
    [InlineData("about:blank", AddressRule.Navigation.Follow)]
    [InlineData("data:text/html,<p>x</p>", AddressRule.Navigation.Follow)]
    [InlineData("HTTPS://SURVEY.EXAMPLE/", AddressRule.Navigation.Follow)]
    [InlineData("http://survey.example/plain", AddressRule.Navigation.Refuse)]
    [InlineData("HTTP://tracker.example/", AddressRule.Navigation.Refuse)]
    [InlineData("miravon://done?x=1", AddressRule.Navigation.Report)]
    [InlineData("USER_CUSTOM_SCHEME:close", AddressRule.Navigation.Report)]
    [InlineData("mailto:clinic@example.org", AddressRule.Navigation.Report)]
    [InlineData("file:///etc/passwd", AddressRule.Navigation.Report)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", AddressRule.Navigation.Report)]
    [InlineData("", AddressRule.Navigation.Report)]
    public void The_page_follows_the_webs_safe_addresses_reports_other_schemes_and_refuses_plain_http(string address, AddressRule.Navigation choice) =>
        Assert.Equal(choice, AddressRule.Choose(address));

    /// <summary>
    /// The flag says whether light text is expected: dark bars such as "#15181B" get it, light ones
    /// such as "#FFCC00" get dark text.
    /// </summary>
    [Theory]
    [InlineData("#0048EA", true)]
    [InlineData("#15181B", true)]
    [InlineData("#FFFFFF", false)]
    [InlineData("#FFCC00", false)]
    public void The_bars_buttons_and_title_read_on_the_bar_colour(string bar, bool white)
    {
        var fg = BarLook.Foreground(bar);
        Assert.Equal(white, fg.r > 0.5);
        // Checks the contrast itself, so a foreground on the right side of 0.5 still fails if it
        // is too close to the bar's colour. ParseColor gives a nullable, and Value relies on the
        // four cases being valid colours.
        Assert.True(BarLook.Contrast(CompanionOptions.ParseColor(bar)!.Value, fg) >= 4.5);
    }
}
