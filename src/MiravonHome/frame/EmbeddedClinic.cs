using Platform.Scenes;
using System.Globalization;
using MiravonHome.Server;

namespace MiravonHome.Frame;

/// <summary>
/// The program's default server: with no environments file named (neither <c>--environments</c> nor the variable) and
/// an application id of the production environment, the program starts the clinic server in its own process on a
/// loopback port, seeded with the demo clinic on first start, and the production environment points at it. The port is
/// kept in the server's folder and taken again at the next start, so that the configuration and queued uploads stay
/// valid; when another program holds it, a free one is taken and the configuration follows.
/// </summary>
public static class EmbeddedClinic
{
    public const string FolderName = "ClinicServer";
    private const string PortFile = "port";

    private static readonly Ambient<ClinicServer?> serverValue = new();
    private static readonly Ambient<bool> backgroundMedia = new(static () => true);

    /// <summary>
    /// Whether the server makes every demo medium in the background a while after its start (the program's way);
    /// without it each file is made on its first download only. A test that walks the road on a loaded machine turns
    /// it off, so that the media nobody asks for don't take the processors from the road.
    /// </summary>
    public static bool MakesMediaInBackground { get => backgroundMedia.Value; set => backgroundMedia.Value = value; }
    /// <summary>
    /// Media made earlier by the same recipe, which the server copies instead of making them again; none in the program.
    /// Tests that start the server many times, in several processes, share one for their run.
    /// </summary>
    public static MiravonHome.Server.Media.MediaShelf? MediaShelf { get => mediaShelf.Value; set => mediaShelf.Value = value; }
    private static readonly Ambient<MiravonHome.Server.Media.MediaShelf?> mediaShelf = new();

    public static ClinicServer? Server { get => serverValue.Value; private set => serverValue.Value = value; }

    /// <summary>Starts the server when the program runs on its defaults; false (nothing started) otherwise or when it fails.</summary>
    public static bool StartIfDefault(string? environmentsFile)
    {
        if (environmentsFile != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentSettings.EnvironmentVariable))) return false;
        var settings = EnvironmentSettings.Current;
        if (!ReferenceEquals(settings.ForApplicationId(Application.identifier), settings.Production)) return false;
        var folder = Path.Combine(Application.persistentDataPath, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            var packaged = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName);
            var server = Start(folder, packaged, ReadPort(folder)) ?? Start(folder, packaged, 0);
            if (server == null) return false;
            Server = server;
            File.WriteAllText(Path.Combine(folder, PortFile), server.Port.ToString(CultureInfo.InvariantCulture));
            var production = settings.Production;
            settings.Production = new ServerEnvironment
            {
                Api = server.ApiBase, Media = server.MediaBase,
                LinkCodeMailDomain = production.LinkCodeMailDomain, LinkCodePasswordSuffix = production.LinkCodePasswordSuffix,
            };
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("The program's clinic server can't start: " + e.Message);
            return false;
        }
    }

    /// <summary>After the start-up: a configuration written for this server at an earlier port follows it to the new one.</summary>
    public static void AfterStartUp()
    {
        if (Server == null) return;
        // Said once the file log runs, and on the console too: the user needs the address and the demo code.
        var line = "Clinic server of this program: " + Server.ApiBase + " (demo link code " + MiravonHome.Server.Seed.DemoClinic.LinkCode + ")";
        if (Debug.EchoToConsole && Debug.ConsoleLevel > LogType.Log) Console.WriteLine(line);
        Debug.Log(line);
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        if (config == null) return;
        var data = config.configData;
        if (data.server == Server.ApiBase || !IsEarlierAddress(data.server)) return;
        Debug.LogWarning("The clinic server moved to " + Server.ApiBase + "; the configuration follows it");
        data.server = Server.ApiBase;
        data.server_media = Server.MediaBase;
        config.Write();
    }

    private static bool IsEarlierAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) && u.IsLoopback && u.AbsolutePath == ClinicServer.ApiPath;

    public static void Stop()
    {
        var server = Server;
        Server = null;
        if (server == null) return;
        try { Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult(); }
        catch (Exception e) { Debug.LogWarning("The clinic server did not stop cleanly: " + e.Message); }
    }

    private static int ReadPort(string folder)
    {
        try { return int.TryParse(File.ReadAllText(Path.Combine(folder, PortFile)).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536 ? p : 0; }
        catch (IOException) { return 0; }
    }

    private static ClinicServer? Start(string folder, string environments, int port)
    {
        ClinicServer? server = null;
        try
        {
            server = new ClinicServer(new ServerOptions
            {
                DataDir = folder,
                Url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture),
                EnvironmentsFile = environments,
                ConsoleLog = false,
                HandleSignals = false,
                MakeMediaAtStart = MakesMediaInBackground,
                MediaStartDelay = TimeSpan.FromSeconds(10),
                MediaShelf = MediaShelf,
                LogSink = (level, text) =>
                {
                    if (level >= Microsoft.Extensions.Logging.LogLevel.Error) Debug.LogError(text);
                    else if (level == Microsoft.Extensions.Logging.LogLevel.Warning) Debug.LogWarning(text);
                    else Debug.Log(text);
                },
            });
            // Off the main thread: the main thread's context must not be asked to run the start's continuations.
            var s = server;
            Task.Run(() => s.StartAsync()).GetAwaiter().GetResult();
            return server;
        }
        catch (IOException e) when (port != 0)
        {
            Debug.LogWarning("Port " + port + " is taken (" + e.Message + "): the clinic server takes another one");
            if (server != null) Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            return null;
        }
    }
}
