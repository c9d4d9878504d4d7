/*
 * Starts the program through Bootstrap.Run and checks what it leaves on disk, in the scene and in
 * Helper. The tests that start it create a FrameHost first, since the paths they compare with come
 * from that host. Those that need other addresses set EnvironmentSettings.Current between the two,
 * because the run takes the addresses from it. The last test starts nothing and reads the settings
 * file that lies beside the test assembly.
 */
using System.Text.RegularExpressions;
using Platform.Scenes;
using MiravonHome.Frame;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

public class BootstrapTests
{
    [Fact]
    public void A_headless_start_writes_the_configuration_the_folders_and_the_first_log_file()
    {
        using var h = new FrameHost(productName: "Zuvo");
        Bootstrap.Run();

        Assert.True(File.Exists(h.ConfigFile));
        Assert.Equal("it", Config.Parse(File.ReadAllText(h.ConfigFile)).language);
        foreach (var f in Config.LocalFolders) Assert.True(Directory.Exists(Path.Combine(h.Data, "LocalAssets", f)), f);
        // The recursive count takes in parent folders as well, so 24 shows that nothing beyond the
        // listed folders was made.
        Assert.Equal(24, Directory.GetDirectories(Path.Combine(h.Data, "LocalAssets"), "*", SearchOption.AllDirectories).Length);

        var logFile = Path.Combine(h.Data, "logs", "qx-log0.txt");
        Assert.True(File.Exists(logFile));
        // FileShare.ReadWrite lets the file be opened while the logger still holds it for writing;
        // File.ReadAllText shares reading only and could fail here.
        using var fs = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(fs).ReadToEnd().Split('\n');
        // Matches a prefix such as "01-02-03 04:05:06.789 " with its blank. The $ in the patterns
        // below demands that the message ends the line, so a carriage return before the line feed
        // would fail too.
        var stamp = @"^\d\d-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ";
        Assert.Contains(lines, l => Regex.IsMatch(l, stamp + Regex.Escape("config path: " + h.ConfigFile) + "$"));
        Assert.Contains(lines, l => Regex.IsMatch(l, stamp + "the config file doesn't exist$"));
        Assert.Equal("Zuvo", Helper.appName);
    }

    [Fact]
    public void The_start_up_runs_once_and_its_objects_outlive_scene_changes()
    {
        using var h = new FrameHost();
        h.Rt.Scenes.Register("Empty", _ => new GameObject("Scenery"));
        Bootstrap.Run();
        Bootstrap.Run();
        Assert.Single(GameObject.FindAll("Config"));
        Assert.Single(GameObject.FindAll("Log"));

        h.Rt.Scenes.LoadSceneNow("Empty");
        // The second load has to remove the first Scenery object. The single Scenery found below
        // proves that scene changes do destroy objects, without which the surviving configuration
        // would prove nothing.
        h.Rt.Scenes.LoadSceneNow("Empty");
        h.Rt.Step();
        Assert.NotNull(Helper.Data());
        Assert.Equal("it", Helper.Data().language);
        Assert.Single(GameObject.FindAll("Scenery"));
        Debug.Log("still logging");
        using var fs = new FileStream(Path.Combine(h.Data, "logs", "qx-log0.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // The log is read while the program still runs, so the line must have reached the file
        // without the log being closed.
        Assert.Contains(" still logging\n", new StreamReader(fs).ReadToEnd());
    }

    [Fact]
    public void Environments_can_come_from_a_settings_file_named_on_the_command_line()
    {
        // The "_acceptance" ending picks the only environment that the file below describes.
        using var h = new FrameHost(applicationId: "x_acceptance");
        var file = Path.Combine(h.Root, "env.json");
        File.WriteAllText(file, "{\"acceptance\":{\"api\":\"https://a.test/api/v1/app/\",\"media\":\"https://m.test/\"}}");
        var options = Platform.Android.HostOptions.Parse(new[] { "--scene", "Login", "--environments", file }, _ => null);
        EnvironmentSettings.Current = EnvironmentSettings.Load(options.EnvironmentsFile!);
        Bootstrap.Run();
        Assert.Equal("https://a.test/api/v1/app/", Helper.Data().server);
        Assert.Equal("https://m.test/", Helper.Data().server_media);
    }

    /// <summary>
    /// The first case nulls a whole environment, the second the two addresses inside one and the
    /// bundles address. Both must end as empty strings, not null, and leave the other first-start
    /// values, such as the language, in place.
    /// </summary>
    [Theory]
    [InlineData("com.miravon.home", "{\"production\":null}")]
    [InlineData("com.miravon.home_devel", "{\"development\":{\"api\":null,\"media\":null},\"games_bundles_development\":null}")]
    public void An_environment_given_as_null_starts_without_addresses_instead_of_failing(string id, string settings)
    {
        using var h = new FrameHost(applicationId: id);
        var file = Path.Combine(h.Root, "env.json");
        File.WriteAllText(file, settings);
        EnvironmentSettings.Current = EnvironmentSettings.Load(file);
        Bootstrap.Run();
        Assert.Equal("", Helper.Data().server);
        Assert.Equal("", Helper.Data().server_media);
        Assert.Equal("", Helper.Data().server_games_bundles);
        Assert.Equal("it", Helper.Data().language);
        Assert.True(h.LoggedContaining("No server address is set", LogType.Error));
    }

    [Fact]
    public void The_packaged_settings_hold_api_addresses_of_the_app_path_for_all_four_environments()
    {
        var s = EnvironmentSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName));
        foreach (var env in new[] { s.Production, s.ReleaseCandidate, s.Acceptance, s.Development })
        {
            Assert.StartsWith("https://", env.Api);
            Assert.EndsWith("/api/v1/app/", env.Api);
            Assert.EndsWith("/", env.Media);
        }
        // Catches the production address being pasted into the development block.
        Assert.NotEqual(s.Production.Api, s.Development.Api);
    }
}
