/*
 * Drives sign-in, push and content refresh end to end against a real ClinicServer running in the
 * test process. The constructor starts the server and copies its API and media addresses into the
 * fixture's configuration, so the client code under test talks to it. The single test then builds
 * on itself: the push token goes into the sign-in, the sign-in ties it to an account, and the
 * stored credentials serve the refresh.
 */
using Platform.Push;
using Platform.Scenes;
using MiravonHome.Accounts;
using MiravonHome.Server;
using MiravonHome.Store;

namespace MiravonHome.Tests.Accounts;

/// <summary>The accounts side against the program's own clinic server: push channel, code sign-in and a content refresh.</summary>
[Fixtures.LongFlow(Seconds = 10)]
public sealed class ClinicServerRoundTripTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly ClinicServer server;

    public ClinicServerRoundTripTests()
    {
        var folder = f.LocalFile("ClinicServer");
        Directory.CreateDirectory(folder);
        server = new ClinicServer(new ServerOptions
        {
            DataDir = folder,
            Url = "http://127.0.0.1:0",
            EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "assets", "environments.json"),
            ConsoleLog = false,
        });
        var s = server;
        // Port 0 lets the system choose a free port, so the base addresses below are read only
        // after the start has finished. Task.Run keeps the awaits off the caller's synchronization
        // context, which this blocking wait would otherwise hold up.
        Task.Run(() => s.StartAsync()).GetAwaiter().GetResult();
        f.Config.configData.server = server.ApiBase;
        f.Config.configData.server_media = server.MediaBase;
    }

    public void Dispose()
    {
        PushService.Shutdown();
        var s = server;
        Task.Run(async () => await s.DisposeAsync()).GetAwaiter().GetResult();
        f.Dispose();
    }

    [Fact]
    public void A_code_sign_in_links_the_push_token_so_the_clinic_reaches_the_tablet_and_a_refresh_fills_the_home()
    {
        PushService.Shutdown();
        PushService.Backend = PushMessageHandler.DesktopChannel();
        var handler = PushMessageHandler.CreateKept();
        // The sign-in body carries this token, so it must exist before the request is sent.
        Assert.True(f.Until(() => !string.IsNullOrEmpty(handler.pushToken), 60));

        string code = MiravonHome.Server.Seed.DemoClinic.LinkCode;
        string email = LinkCodeAccount.PseudoEmail(code), password = LinkCodeAccount.Password(code);
        Response? answer = null;
        SignInProtocol.Send(SignInProtocol.LinkUserSignIn, SignInProtocol.LinkUserSignInBody(email, password, handler.pushToken, "1.0.0", "TAB-0042"), email, r => answer = r, f.Caller);
        Assert.True(f.Until(() => answer != null));
        Assert.True(SignInProtocol.TryReadAccepted(answer, out var login), answer!.ToString());
        SignInProtocol.StoreCredentials(email, password, null);
        SignInProtocol.StorePatientCode(login, email, password, handler.pushToken);
        User.email = email;
        User.id = login.data!.patient_id.ToString();

        var account = server.Push.AccountOf(handler.pushToken!);
        Assert.NotNull(account);
        // The condition sends again at each check, so several identical messages may go out; it
        // holds once a send reports more than 0 and the handler shows "room-1".
        Assert.True(f.Until(() => server.Push.SendToAccount(account!.Value, "clinic", new Dictionary<string, string> { ["type"] = "call_live", ["channel_agora"] = "room-1" }) > 0
            && handler.channel == "room-1", 20));

        AssetsUpdater? updater = null;
        f.Load("Patient", () => updater = new GameObject("UpdateAssets").AddComponent<AssetsUpdater>());
        updater!.UpdateTranslation("en-US", null, true);
        Assert.True(f.Until(() => updater.DownloadState == 2 && !DownloadManager.is_running, 90));

        Assert.NotEmpty(f.Rows("used_exercises", "code"));
        Assert.True(File.Exists(f.LocalFile("LocalAssets/Translations/en-US.json")));
        Assert.DoesNotContain(f.Lines(LogType.Error), l => l.Contains("could not be written") || l.Contains("Media key refused"));
    }
}
