using System.Globalization;

namespace MiravonHome.WebKit;

/// <summary>
/// What the survey window is started with: the address and how the page is shown. Every setting travels as its own
/// pair of arguments (<c>--title "Miravon Survey"</c>), the address as one argument of its own, so that no character
/// of a page's address can change what the program does.
/// </summary>
public sealed record CompanionOptions
{
    public string Url { get; init; } = "";
    public string Title { get; init; } = "";
    /// <summary>The bar's text; empty: the title.</summary>
    public string Caption { get; init; } = "";
    public bool FullScreen { get; init; } = true;
    public bool NavigationBar { get; init; } = true;
    public string BarColor { get; init; } = "#0048EA";
    public string BackgroundColor { get; init; } = "#FFFFFF";
    public bool Back { get; init; } = true;
    public bool Forward { get; init; } = true;
    public bool Close { get; init; } = true;
    public bool MultipleWindows { get; init; } = true;
    public bool ClearCookies { get; init; } = true;
    public bool ClearCache { get; init; } = true;
    /// <summary>The schemes the page uses to speak to the program; every scheme that isn't the web's is reported.</summary>
    public IReadOnlyList<string> Schemes { get; init; } = Array.Empty<string>();

    /// <summary>The languages the page is asked for in, first the preferred; empty: the system's.</summary>
    public IReadOnlyList<string> Languages { get; init; } = Array.Empty<string>();

    /// <summary>A check of the window: once the first page has been drawn, a picture of it goes to this PNG file and
    /// the window closes. Empty: none.</summary>
    public string Screenshot { get; init; } = "";

    /// <summary>Nothing from an earlier page (cookies, cache) is there, and nothing is kept afterwards.</summary>
    public bool Ephemeral => ClearCookies && ClearCache;

    public IReadOnlyList<string> ToArguments()
    {
        var a = new List<string>
        {
            "--url", Url,
            "--title", Title,
            "--caption", Caption,
            "--full-screen", Flag(FullScreen),
            "--navigation-bar", Flag(NavigationBar),
            "--bar-color", BarColor,
            "--background", BackgroundColor,
            "--back", Flag(Back),
            "--forward", Flag(Forward),
            "--close", Flag(Close),
            "--multiple-windows", Flag(MultipleWindows),
            "--clear-cookies", Flag(ClearCookies),
            "--clear-cache", Flag(ClearCache),
        };
        foreach (var s in Schemes) { a.Add("--scheme"); a.Add(s); }
        foreach (var l in Languages) { a.Add("--language"); a.Add(l); }
        if (Screenshot.Length > 0) { a.Add("--screenshot"); a.Add(Screenshot); }
        return a;
    }

    private static string Flag(bool on) => on ? "yes" : "no";

    /// <summary>Reads the arguments <see cref="ToArguments"/> makes; an unknown option, a missing or bad value, or an
    /// address the window may not open is an <see cref="ArgumentException"/> naming it.</summary>
    public static CompanionOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CompanionOptions();
        var schemes = new List<string>();
        var languages = new List<string>();
        bool hasUrl = false;
        for (int i = 0; i < args.Count; i += 2)
        {
            var name = args[i];
            if (i + 1 >= args.Count) throw new ArgumentException("missing value for " + name);
            var value = args[i + 1];
            switch (name)
            {
                case "--url": o = o with { Url = value }; hasUrl = true; break;
                case "--title": o = o with { Title = value }; break;
                case "--caption": o = o with { Caption = value }; break;
                case "--full-screen": o = o with { FullScreen = Bool(name, value) }; break;
                case "--navigation-bar": o = o with { NavigationBar = Bool(name, value) }; break;
                case "--bar-color": o = o with { BarColor = Color(name, value) }; break;
                case "--background": o = o with { BackgroundColor = Color(name, value) }; break;
                case "--back": o = o with { Back = Bool(name, value) }; break;
                case "--forward": o = o with { Forward = Bool(name, value) }; break;
                case "--close": o = o with { Close = Bool(name, value) }; break;
                case "--multiple-windows": o = o with { MultipleWindows = Bool(name, value) }; break;
                case "--clear-cookies": o = o with { ClearCookies = Bool(name, value) }; break;
                case "--clear-cache": o = o with { ClearCache = Bool(name, value) }; break;
                case "--scheme":
                    if (value.Length == 0 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.' or '_'))
                        throw new ArgumentException("bad scheme: " + value);
                    schemes.Add(value);
                    break;
                case "--language":
                    if (value.Length == 0 || value.Length > 35 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                        throw new ArgumentException("bad language: " + value);
                    languages.Add(value);
                    break;
                case "--screenshot": o = o with { Screenshot = value }; break;
                default: throw new ArgumentException("unknown option " + name);
            }
        }
        if (!hasUrl) throw new ArgumentException("no --url given");
        if (!AddressRule.MayOpen(o.Url)) throw new ArgumentException("address refused, not https: " + o.Url);
        return o with { Url = o.Url.Trim(), Schemes = schemes, Languages = languages };
    }

    private static bool Bool(string name, string value) => value switch
    {
        "yes" => true,
        "no" => false,
        _ => throw new ArgumentException(name + " takes yes or no, not " + value),
    };

    private static string Color(string name, string value)
    {
        if (ParseColor(value) == null) throw new ArgumentException(name + " takes a colour #RRGGBB, not " + value);
        return value.ToUpperInvariant();
    }

    /// <summary>The red, green and blue of a "#RRGGBB" text (0 to 1), or null for any other text.</summary>
    public static (double r, double g, double b)? ParseColor(string value)
    {
        if (value.Length != 7 || value[0] != '#') return null;
        if (!int.TryParse(value.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb)) return null;
        return (((rgb >> 16) & 0xFF) / 255.0, ((rgb >> 8) & 0xFF) / 255.0, (rgb & 0xFF) / 255.0);
    }
}
