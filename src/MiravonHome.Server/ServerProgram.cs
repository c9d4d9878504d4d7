/*
 * Starts the clinic server from the command line and keeps the process alive until the server is
 * told to stop. Options are read left to right over the defaults, then the server is built from
 * them, started and waited for, and disposed on the way out. The exit code tells the outcome: 0
 * for a normal stop or the help text, 1 when the server can't be built, 2 for an unknown option.
 */
namespace MiravonHome.Server;

/// <summary>The clinic server on its own: <c>--urls URL --data-dir DIR [--environments FILE] [--no-seed]</c>.</summary>
public static class ServerProgram
{
    public const string Usage = "MiravonHome.Server [--urls http://127.0.0.1:5080] [--data-dir DIR] [--environments FILE] [--no-seed] [--public-address https://clinic.example]";

    public static async Task<int> Main(string[] args)
    {
        string url = "http://127.0.0.1:5080", dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "MiravonHome.Server");
        string environments = LinkCodeSettings.DefaultPath;
        bool seed = true;
        string? publicAddress = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so that the loop doesn't read it as an option next. With
            // nothing left it gives null, so a closing "--urls" keeps the default address.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--urls": url = Next() ?? url; break;
                case "--data-dir": dataDir = Next() ?? dataDir; break;
                case "--environments": environments = Next() ?? environments; break;
                case "--no-seed": seed = false; break;
                case "--public-address": publicAddress = Next(); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine("Unknown option " + args[i] + "\n" + Usage); return 2;
            }
        }
        ClinicServer server;
        // Only the building of the server is guarded: the listed file, access and JSON errors
        // become one line and exit code 1, others pass through.
        try { server = new ClinicServer(new ServerOptions { Url = url, DataDir = Path.GetFullPath(dataDir), EnvironmentsFile = environments, Seed = seed, MakeMediaAtStart = true, PublicAddress = publicAddress }); }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The clinic server can't start: " + e.Message);
            return 1;
        }
        await using (server)
        {
            await server.StartAsync();
            Console.WriteLine("Demo link code: " + Seed.DemoClinic.LinkCode + "   clinician: " + Seed.DemoClinic.ClinicianEmail + "   home patient: " + Seed.DemoClinic.HomePatientEmail);
            await server.WaitForShutdownAsync();
        }
        return 0;
    }
}
