namespace Platform.Android;

/// <summary>
/// The desktop program's command line: <c>--data-dir DIR</c>, <c>--media-dir DIR</c>, <c>--product NAME</c>,
/// <c>--app-id ID</c>, <c>--scene NAME</c>, <c>--environments FILE</c>, <c>--headless</c>, <c>--frames N</c>, <c>--screenshot FILE</c>,
/// <c>--check-screenshot FILE</c>; the folders may also come from MIRAVONHOME_DATA_DIR and MIRAVONHOME_MEDIA_DIR
/// (the command line wins).
/// </summary>
public sealed class HostOptions
{
    public const string DataDirVariable = "MIRAVONHOME_DATA_DIR";
    public const string MediaDirVariable = "MIRAVONHOME_MEDIA_DIR";

    public string? DataDir { get; private set; }
    public string? MediaDir { get; private set; }
    public string? Product { get; private set; }
    public string? AppId { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>A file of server environments that replaces the packaged one.</summary>
    public string? EnvironmentsFile { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Quit after this many frames; null runs until quit or close.</summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>Only check that an image file exists and is not blank (the CI's smoke check).</summary>
    public string? CheckScreenshot { get; private set; }
    /// <summary>The server calls' time-outs, when given.</summary>
    public HttpTimeouts? HttpTimeouts { get; private set; }
    /// <summary>The simulated Xsens sensor's motion of <c>--ble-motion</c>, when given.</summary>
    public string? BleMotion { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Echo every message to the console, not only warnings, errors and the start-up summary.</summary>
    public bool Verbose { get; private set; }
    /// <summary>"display" (the default): every changed frame is drawn, at the display's rate, only where it changed
    /// when the renderer is software. "capped": the earlier pacing, whole frames and at most 30 changed frames a
    /// second with a software renderer (kept to compare the two).</summary>
    public string FramePacing { get; private set; } = "display";
    /// <summary>The software renderer's threads of <c>--render-threads N</c>; null lets the program choose.</summary>
    public int? RenderThreads { get; private set; }
    /// <summary>A folder of media made earlier by the same recipes (<c>--media-shelf DIR</c>), which the embedded
    /// clinic copies instead of making them again: several data folders on one machine make each medium once.</summary>
    public string? MediaShelf { get; private set; }
    public List<string> Errors { get; } = new();

    public const string Usage =
        "Options: --data-dir DIR  --media-dir DIR  --product NAME  --app-id ID  --scene NAME  --headless  " +
        "--environments FILE  --http-timeouts connect=10,answer=30,idle=30  --ble sim|bluez  --ble-bus ADDRESS  --ble-adapter NAME  --ble-peripherals SPEC  --ble-motion KIND  --ble-register ADDR  --ble-off  --frames N  --frame-pacing display|capped  --render-threads N  --media-shelf DIR  --screenshot FILE.png  --check-screenshot FILE.png  --verbose  --help";

    /// <summary>
    /// Reads the command line. <paramref name="extra"/>, when given, is offered every option this class does not know,
    /// with a reader of its value (null and an error recorded when it has none); it answers whether it took it.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null, Func<string, Func<string?>, bool>? extra = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new HostOptions
        {
            DataDir = NonEmpty(environment(DataDirVariable)),
            MediaDir = NonEmpty(environment(MediaDirVariable)),
        };
        if (NonEmpty(environment(Platform.Ble.BleHostSettings.BackendVariable)) is { } radioSetting)
        {
            try { Platform.Ble.BleHostSettings.ParseBackend(radioSetting); }
            catch (FormatException e) { o.Errors.Add(Platform.Ble.BleHostSettings.BackendVariable + ": " + e.Message); }
        }
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--") && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string? Value()
            {
                if (!string.IsNullOrWhiteSpace(inline)) return inline;
                if (inline == null && i + 1 < args.Count && !args[i + 1].StartsWith("--") && args[i + 1].Trim().Length > 0) return args[++i];
                o.Errors.Add(a + " needs a value");
                return null;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value() ?? o.DataDir; break;
                case "--media-dir": o.MediaDir = Value() ?? o.MediaDir; break;
                case "--product": o.Product = Value(); break;
                case "--app-id": o.AppId = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--environments": o.EnvironmentsFile = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--check-screenshot": o.CheckScreenshot = Value(); break;
                case "--help": case "-h": o.Help = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--frames":
                    var v = Value();
                    if (v == null) break;
                    if (int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0) o.Frames = n;
                    else o.Errors.Add("--frames needs a positive whole number, not " + v);
                    break;
                case "--frame-pacing":
                    if (Value() is { } pacing)
                    {
                        if (pacing is "display" or "capped") o.FramePacing = pacing;
                        else o.Errors.Add("--frame-pacing is display or capped, not " + pacing);
                    }
                    break;
                case "--render-threads":
                    if (Value() is { } threads)
                    {
                        if (int.TryParse(threads, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var t) && t is > 0 and <= 64) o.RenderThreads = t;
                        else o.Errors.Add("--render-threads needs a whole number from 1 to 64, not " + threads);
                    }
                    break;
                case "--ble-off": break;
                case "--media-shelf": o.MediaShelf = Value(); break;
                case "--http-timeouts":
                    if (Value() is { } limits)
                    {
                        try { o.HttpTimeouts = HttpTimeouts.Parse(limits); }
                        catch (FormatException e) { o.Errors.Add(e.Message); }
                    }
                    break;
                case "--ble-motion":
                    // Checked against the simulated sensors' motions by the program that ships them.
                    o.BleMotion = Value();
                    break;
                case "--ble":
                    if (Value() is { } radio)
                    {
                        try { Platform.Ble.BleHostSettings.ParseBackend(radio); }
                        catch (FormatException e) { o.Errors.Add(e.Message); }
                    }
                    break;
                case "--ble-peripherals": case "--ble-register": case "--ble-bus": case "--ble-adapter":
                    // Read by the simulated radio's own settings.
                    Value();
                    break;
                default:
                    if (extra != null && extra(a, Value)) break;
                    o.Errors.Add("Unknown option " + a);
                    break;
            }
        }
        // The headless backend only records what is drawn; it has no pixels to save. Said now, not after the run.
        if (o.Headless && o.Screenshot != null)
            o.Errors.Add("--screenshot needs the window: it can't be used with --headless (run under xvfb-run instead)");
        return o;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>Puts the options into the host's settings; the folders become absolute paths.</summary>
    public void ApplyTo(HostSettings settings)
    {
        if (DataDir != null)
        {
            settings.PersistentDataPath = Path.GetFullPath(DataDir);
            // The media folder follows the data folder unless it was given too.
            if (MediaDir == null) settings.ExternalMediaPath = Path.Combine(settings.PersistentDataPath, "media");
        }
        if (MediaDir != null) settings.ExternalMediaPath = Path.GetFullPath(MediaDir);
        if (!string.IsNullOrEmpty(Product)) settings.ProductName = Product;
        if (!string.IsNullOrEmpty(AppId)) settings.ApplicationId = AppId;
        if (HttpTimeouts != null) settings.HttpTimeouts = HttpTimeouts;
    }
}
