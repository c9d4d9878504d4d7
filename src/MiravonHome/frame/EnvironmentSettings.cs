using Platform.Scenes;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MiravonHome.Frame;

/// <summary>
/// The desktop build's server settings: the four environments (with their link-code settings) and the development
/// address for game bundles.
/// Read from "assets/environments.json" beside the program; the file named by the MIRAVON_ENVIRONMENTS variable,
/// or one the host passes on the command line, takes its place.
/// </summary>
public sealed class EnvironmentSettings
{
    public const string FileName = "environments.json";
    public const string EnvironmentVariable = "MIRAVON_ENVIRONMENTS";

    [JsonPropertyName("production")] public ServerEnvironment Production { get; set; } = new();
    [JsonPropertyName("release_candidate")] public ServerEnvironment ReleaseCandidate { get; set; } = new();
    [JsonPropertyName("acceptance")] public ServerEnvironment Acceptance { get; set; } = new();
    [JsonPropertyName("development")] public ServerEnvironment Development { get; set; } = new();
    [JsonPropertyName("games_bundles_development")] public string GamesBundlesDevelopment { get; set; } = "";

    private static readonly Ambient<EnvironmentSettings?> currentValue = new();
    private static ref EnvironmentSettings? current => ref currentValue.Value;

    /// <summary>The settings in force: loaded on first use from the variable's file or the packaged file.</summary>
    public static EnvironmentSettings Current
    {
        get => current ??= LoadDefault();
        set => current = value;
    }

    /// <summary>The file these settings were read from when it was given (the command line's
    /// <c>--environments</c> or the variable); null for the packaged settings and those set in code.</summary>
    [JsonIgnore] public string? GivenFile { get; set; }

    /// <summary>Reads a settings file given on the command line or by the variable.</summary>
    public static EnvironmentSettings LoadGiven(string path)
    {
        var s = Load(path);
        s.GivenFile = path;
        return s;
    }

    /// <summary>The environment that an application id selects by its suffix.</summary>
    public ServerEnvironment ForApplicationId(string? applicationId)
    {
        var id = applicationId ?? "";
        if (id.EndsWith("_rc", StringComparison.Ordinal)) return ReleaseCandidate;
        if (id.EndsWith("_acceptance", StringComparison.Ordinal)) return Acceptance;
        if (id.EndsWith("_devel", StringComparison.Ordinal)) return Development;
        return Production;
    }

    /// <summary>Reads a settings file; a missing or broken file is logged and yields empty addresses.</summary>
    public static EnvironmentSettings Load(string path)
    {
        try
        {
            var s = JsonSerializer.Deserialize<EnvironmentSettings>(RegularFile.ReadAllText(path));
            if (s != null)
            {
                // An environment given as null has no addresses, like one the file leaves out.
                s.Production ??= new ServerEnvironment();
                s.ReleaseCandidate ??= new ServerEnvironment();
                s.Acceptance ??= new ServerEnvironment();
                s.Development ??= new ServerEnvironment();
                s.GamesBundlesDevelopment ??= "";
                foreach (var env in new[] { s.Production, s.ReleaseCandidate, s.Acceptance, s.Development })
                {
                    env.Api ??= "";
                    env.Media ??= "";
                    env.LinkCodeMailDomain ??= "";
                    env.LinkCodePasswordSuffix ??= "";
                    env.PasswordResetUrl ??= "";
                }
                return s;
            }
            Debug.LogError("Server environments file is empty: " + path);
        }
        catch (Exception e)
        {
            Debug.LogError("Server environments file " + path + " can't be read: " + e.Message);
        }
        return new EnvironmentSettings();
    }

    private static EnvironmentSettings LoadDefault()
    {
        var fromVar = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromVar)) return LoadGiven(fromVar);
        return Load(Path.Combine(AppContext.BaseDirectory, "assets", FileName));
    }
}
