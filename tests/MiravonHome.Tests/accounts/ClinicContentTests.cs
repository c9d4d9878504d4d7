/*
 * Runs the application's accounts code against a real ClinicServer in the same process instead of
 * the fixture's scripted one. The constructor starts the server and points the configuration at
 * it; the test then signs in with the demo link code, loads a scene with an AssetsUpdater and lets
 * it refresh. The results are read from the local database and from the files under LocalAssets.
 */
using System.Text.Json;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;

namespace MiravonHome.Tests.Accounts;

/// <summary>A link-code patient's sign-in and a full content refresh of the application against the program's clinic server.</summary>
[Fixtures.LongFlow(Seconds = 22)]
public sealed class ClinicContentTests : IDisposable
{
    private readonly AccountsFixture f = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the settings as they
    /// were before the body replaces them. Dispose puts them back, as Current is static.
    /// </summary>
    private readonly EnvironmentSettings oldEnvironments = EnvironmentSettings.Current;
    private readonly ClinicServer clinic;

    public ClinicContentTests()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName);
        EnvironmentSettings.Current = EnvironmentSettings.Load(file);
        // Port 0 lets the system pick a free port, so the server's real addresses are known only
        // once it has started; the configuration is filled in after that.
        clinic = new ClinicServer(new ServerOptions
        {
            DataDir = Path.Combine(f.Data, "clinic"), Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false, EnvironmentsFile = file,
        });
        // Task.Run starts the work without the caller's synchronization context, so blocking on
        // the result here can't hold up the server's own continuations.
        Task.Run(() => clinic.StartAsync()).GetAwaiter().GetResult();
        f.Config.configData.server = clinic.ApiBase;
        f.Config.configData.server_media = clinic.MediaBase;
        f.Config.configData.language = "el";
        f.Config.configData.uid = DemoClinic.TabletId;
    }

    public void Dispose()
    {
        // The server goes first because its data directory lies inside the fixture's data folder,
        // which f.Dispose clears away.
        Task.Run(async () => await clinic.DisposeAsync()).GetAwaiter().GetResult();
        EnvironmentSettings.Current = oldEnvironments;
        f.Dispose();
    }

    [Fact]
    public void After_a_code_sign_in_the_refresh_stores_the_clinics_texts_catalogue_questionnaire_and_made_media()
    {
        // The address and the password are both derived from the same link code, so the code is
        // all that a patient needs to sign in.
        var email = LinkCodeAccount.PseudoEmail(DemoClinic.LinkCode);
        var body = JsonSerializer.Serialize(new { email, password = LinkCodeAccount.Password(DemoClinic.LinkCode), firebase_token = "", app_home_version = "1.0.0", uid = DemoClinic.TabletId });
        Response? signIn = null;
        f.Caller.StartRoutine(new Post(email).do_call(Helper.ActualUrl("link_users/auth/sign_in.json"), body, r => signIn = r, f.Caller, -1));
        Assert.True(f.Until(() => signIn != null));
        Assert.Equal(200, signIn!.code);
        // What the code sign-in then stores: the remembered account and the user.
        f.Db.Insert("credentials", new Dictionary<string, string> { ["uid"] = email, ["pwd"] = "" }, false);
        User.email = email;
        User.id = "1";
        // This is checked before the refresh so that a wrongly prepared account fails here and not
        // later as missing content.
        Assert.True(AssetsUpdater.IsHomeUser());

        AssetsUpdater? updater = null;
        Text? progress = null;
        // The scene builder runs inside Load, so both variables are set by the time Load returns.
        f.Load("Patient", () =>
        {
            updater = new GameObject("UpdateAssets").AddComponent<AssetsUpdater>();
            progress = new GameObject("Progress").AddComponent<Text>();
        });
        updater!.UpdateTranslation("el-GR", progress, true);
        // Both conditions are needed: the updater has to reach state 2 and the download manager
        // has to be idle, or files could still be on their way when they are read. The limit is
        // 120 s instead of the default 45.
        Assert.True(f.Until(() => updater.DownloadState == 2 && !DownloadManager.is_running, 120));
        f.Rt.Steps(3);

        var texts = JsonDocument.Parse(File.ReadAllText(f.LocalFile("LocalAssets/Translations/el-GR.json"))).RootElement;
        Assert.Equal("Καμία άσκηση για σήμερα", texts.GetProperty("NO_EXE").GetString());
        var exercises = JsonDocument.Parse(File.ReadAllText(f.LocalFile("LocalAssets/Translations/el-GR_exe.json"))).RootElement;
        Assert.False(string.IsNullOrEmpty(exercises.GetProperty("BALANCE_SINGLE_LEG").GetString()));
        // Both sides are sorted, so the order of the rows doesn't matter, but a missing, extra or
        // repeated code still fails.
        Assert.Equal(DemoCatalogue.Entries.Select(e => e.Code).Order(), f.Rows("used_exercises", "code").Select(r => r["code"]).Order());
        Assert.Single(f.Rows("surveil_jsons", "id"));
        Assert.Equal(16, f.Rows("generic_audio", "code").Count);
        Assert.Contains("Downloaded assets", f.Lines());

        foreach (var e in DemoCatalogue.Entries)
        {
            // Length throws for a file that doesn't exist, so each line checks presence as well as
            // size; the minimum catches an empty or cut-off file.
            Assert.True(new FileInfo(f.LocalFile("LocalAssets/ExercisesVideos/" + DemoCatalogue.VideoKey(e.Code) + ".mp4")).Length > 1000, e.Code);
            Assert.True(new FileInfo(f.LocalFile("LocalAssets/ExercisesImages/" + DemoCatalogue.ImageKey(e.Code) + ".png")).Length > 500, e.Code);
            Assert.True(new FileInfo(f.LocalFile("LocalAssets/ExercisesVoices/el-GR/" + DemoCatalogue.VoiceKey(e.Code, "el-GR") + ".mp3")).Length > 500, e.Code);
        }
        // The generic media lists may answer after the media step has started its pass: their files then come with the
        // next pass, so only their tables are checked here.
    }
}
