namespace MiravonHome.Showcase;

/// <summary>
/// The showcase's own command-line options, read after the product's. Each belongs to the scenes that read it
/// (<see cref="ShowcaseCatalog.Scenes"/>): one given with another scene, or with a value its scene does not know, is
/// refused at start.
/// </summary>
public sealed class ShowcaseOptions
{
    /// <summary>The page a scene opens on ("ResultsDemo", "BiofeedbackDemo").</summary>
    public string? Page { get; set; }
    /// <summary>The screen a scene opens on ("CardioScreens", "SessionScreens").</summary>
    public string? Screen { get; set; }
    /// <summary>The oximetry panel shown ("OximetryPanels").</summary>
    public string? Panel { get; set; }
    /// <summary>The cardio view shown over the session ("CardioDemo").</summary>
    public string? View { get; set; }
    /// <summary>The link code signed in before the home opens ("Patient").</summary>
    public string? SignIn { get; set; }
    /// <summary>The clinician's e-mail signed in before the dashboard opens ("Dashboard").</summary>
    public string? Clinician { get; set; }
    public bool SkipTutorial { get; set; }
    /// <summary>The game code started at once ("GamesChoice").</summary>
    public string? Game { get; set; }
    public bool Modal { get; set; }
    public bool Sets { get; set; }
    public bool Tutorial { get; set; }
    public bool Overlay { get; set; }
    public bool Pain { get; set; }

    /// <summary>The showcase's options given, in order, with their values (null for a switch).</summary>
    public List<(string option, string? value)> Given { get; } = new();

    /// <summary>Takes one of the showcase's options; false for any other. A missing value is the product's parser's to report.</summary>
    public bool Take(string option, Func<string?> value)
    {
        switch (option)
        {
            case "--page": Page = Noted(option, value()); return true;
            case "--screen": Screen = Noted(option, value()); return true;
            case "--panel": Panel = Noted(option, value()); return true;
            case "--view": View = Noted(option, value()); return true;
            case "--sign-in": SignIn = Noted(option, value())?.Trim().ToUpperInvariant(); return true;
            case "--game": Game = Noted(option, value()); return true;
            case "--clinician": Clinician = Noted(option, value())?.Trim(); return true;
            case "--skip-tutorial": SkipTutorial = Switch(option); return true;
            case "--modal": Modal = Switch(option); return true;
            case "--sets": Sets = Switch(option); return true;
            case "--tutorial": Tutorial = Switch(option); return true;
            case "--overlay": Overlay = Switch(option); return true;
            case "--pain": Pain = Switch(option); return true;
            default: return false;
        }
    }

    private string? Noted(string option, string? value)
    {
        if (value != null) Given.Add((option, value));
        return value;
    }

    private bool Switch(string option)
    {
        Given.Add((option, null));
        return true;
    }

    /// <summary>Reads a whole command line (the product's options are skipped, not checked); for tests and tools.</summary>
    public static ShowcaseOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ShowcaseOptions();
        HostOptions.Parse(args, _ => null, o.Take);
        return o;
    }
}
