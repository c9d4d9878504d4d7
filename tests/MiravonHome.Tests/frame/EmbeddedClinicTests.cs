/*
 * Checks when EmbeddedClinic starts its local server and how the settings come to point at it.
 * StartIfDefault takes the environments file name, or null for the defaults, and on success
 * rewrites the production addresses in EnvironmentSettings.Current. AfterStartUp later brings a
 * saved configuration into line with the running server. Server and Current are static, so each
 * test loads the packaged settings first, and those that start a server stop it in a finally
 * block.
 */
using System.Net.Http;
using MiravonHome.Frame;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Frame;

/// <summary>The program's own clinic server, started when the program runs on its default environments.</summary>
public class EmbeddedClinicTests
{
    /// <summary>
    /// Loads a new object at each call. The tests need that because a start changes the production
    /// addresses of the current settings, and the fresh copy also serves as the reference for
    /// values that must not change.
    /// </summary>
    private static EnvironmentSettings Packaged() =>
        EnvironmentSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName));

    [Fact]
    public void On_the_defaults_the_production_environment_is_the_programs_own_seeded_server_on_a_kept_port()
    {
        using var h = new FrameHost();
        EnvironmentSettings.Current = Packaged();
        try
        {
            Assert.True(EmbeddedClinic.StartIfDefault(null));
            var server = EmbeddedClinic.Server!;
            var production = EnvironmentSettings.Current.Production;
            Assert.Equal("http://127.0.0.1:" + server.Port + "/api/v1/app/", production.Api);
            Assert.Equal("http://127.0.0.1:" + server.Port + "/server_media/", production.Media);
            // Just the two addresses are replaced: the link code settings must survive the switch
            // to the local server.
            Assert.Equal(Packaged().Production.LinkCodeMailDomain, production.LinkCodeMailDomain);
            Assert.Equal(Packaged().Production.LinkCodePasswordSuffix, production.LinkCodePasswordSuffix);
            using (var http = new HttpClient())
            {
                // Synchronous: the test runs on the runtime's main thread, whose context only runs continuations when stepped.
                using var answer = http.Send(new HttpRequestMessage(HttpMethod.Get, production.Api + "commons/get_generic_videos"));
                Assert.True(answer.IsSuccessStatusCode);
                Assert.Contains("WARMUP_MARCH", new StreamReader(answer.Content.ReadAsStream()).ReadToEnd());
            }
            // Read before Stop, which sets Server to null.
            int port = server.Port;
            EmbeddedClinic.Stop();
            Assert.Null(EmbeddedClinic.Server);

            // Back to the packaged addresses, so that the second start again sees the defaults and
            // not the local addresses left by the first one.
            EnvironmentSettings.Current = Packaged();
            Assert.True(EmbeddedClinic.StartIfDefault(null));
            Assert.Equal(port, EmbeddedClinic.Server!.Port);
        }
        finally
        {
            EmbeddedClinic.Stop();
        }
    }

    /// <summary>
    /// Two cases fail the default condition by application id and one by a given file name. The
    /// name alone is enough: no such file is created here.
    /// </summary>
    [Theory]
    [InlineData("com.miravon.home_devel", null)]
    [InlineData("com.miravon.home_rc", null)]
    [InlineData("com.miravon.home", "given.json")]
    public void An_environments_file_or_another_environment_reaches_its_own_servers(string appId, string? file)
    {
        using var h = new FrameHost(applicationId: appId);
        EnvironmentSettings.Current = Packaged();
        Assert.False(EmbeddedClinic.StartIfDefault(file));
        Assert.Null(EmbeddedClinic.Server);
        Assert.StartsWith("https://", EnvironmentSettings.Current.Production.Api);
    }

    [Fact]
    public void A_configuration_written_for_an_earlier_port_follows_the_server()
    {
        using var h = new FrameHost();
        EnvironmentSettings.Current = Packaged();
        try
        {
            Assert.True(EmbeddedClinic.StartIfDefault(null));
            var config = h.CreateConfig();
            // Port 1 stands for a port from a previous run: a loopback address in the server's own
            // form, but not where it listens now.
            config.configData.server = "http://127.0.0.1:1/api/v1/app/";
            config.configData.server_media = "http://127.0.0.1:1/server_media/";
            EmbeddedClinic.AfterStartUp();
            Assert.Equal(EmbeddedClinic.Server!.ApiBase, config.configData.server);
            // The correction must also reach the file, or the next start would read the old port
            // again.
            Assert.Contains(EmbeddedClinic.Server.ApiBase, File.ReadAllText(h.ConfigFile));

            // A server the user chose is left alone.
            config.configData.server = "https://clinic.example/api/v1/app/";
            EmbeddedClinic.AfterStartUp();
            Assert.Equal("https://clinic.example/api/v1/app/", config.configData.server);
        }
        finally
        {
            EmbeddedClinic.Stop();
        }
    }
}
