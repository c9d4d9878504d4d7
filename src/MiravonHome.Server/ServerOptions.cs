namespace MiravonHome.Server;

/// <summary>How a clinic server is started.</summary>
public sealed class ServerOptions
{
    /// <summary>Where the database and the made media live.</summary>
    public required string DataDir { get; init; }

    /// <summary>The address to listen on; port 0 picks a free port (see <see cref="ClinicServer.Port"/>).</summary>
    public string Url { get; init; } = "http://127.0.0.1:5080";

    /// <summary>The environments file that gives the link-code settings.</summary>
    public string EnvironmentsFile { get; init; } = LinkCodeSettings.DefaultPath;

    /// <summary>Seed the demo clinic into an empty store.</summary>
    public bool Seed { get; init; } = true;

    /// <summary>Make the demo media in the background as soon as the server runs (else on first download).</summary>
    public bool MakeMediaAtStart { get; init; } = true;

    /// <summary>Write the log to the console.</summary>
    public bool ConsoleLog { get; init; } = true;

    /// <summary>Also hand every log line to the host (level, text).</summary>
    public Action<Microsoft.Extensions.Logging.LogLevel, string>? LogSink { get; init; }
}
