/*
 * Checks the static Application class, which tells the program about its folders, identity,
 * network, screen and quitting, and opens links. Much of this is read from Application.Settings, a
 * static object that can be swapped. TempDataFolder installs settings of its own and puts the
 * earlier ones back when disposed, so tests change tmp.Settings and leave the shared object alone.
 * The graphics backend and the log handler are static as well and are restored in finally blocks.
 */
using Fixtures;
using Platform.Android;
using Platform.Scenes;

namespace Platform.Tests.Android;

public class ApplicationTests
{
    [Fact]
    public void Temporary_data_folder_points_the_host_at_fresh_folders_and_removes_them_afterwards()
    {
        // The reference is kept so that Assert.Same can demand this very object afterwards, not
        // just one with equal values.
        var before = Application.Settings;
        string root;
        using (var tmp = new TempDataFolder(product: "NorquelsApp"))
        {
            // The path is copied out because it is checked after the folder object has been
            // disposed.
            root = tmp.Root;
            Assert.Equal(tmp.DataPath, Application.persistentDataPath);
            Assert.Equal(tmp.MediaPath, Application.externalMediaPath);
            Assert.Equal("NorquelsApp", Application.productName);
            Assert.True(Directory.Exists(tmp.DataPath) && Directory.Exists(tmp.MediaPath));
            // Leaves a file behind, so that the removal has to deal with a folder that is not
            // empty.
            File.WriteAllText(tmp.Data("logs/../x.txt"), "x");
        }
        Assert.Same(before, Application.Settings);
        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void Build_serial_is_stable_and_a_configured_one_wins()
    {
        using var tmp = new TempDataFolder();
        Assert.Equal("TEST-SERIAL-0001", Application.buildSerial);
        // Without a configured serial one is worked out: 16 digits, each 0 to 9 or A to F.
        tmp.Settings.BuildSerial = null;
        var first = Application.buildSerial;
        Assert.Matches("^[0-9A-F]{16}$", first);
        // A new settings object must give the same serial, so the value cannot depend on the
        // object that was asked first.
        Application.Settings = new HostSettings();
        Assert.Equal(first, Application.buildSerial);
        // Puts the temporary settings back before the using statement disposes their owner.
        Application.Settings = tmp.Settings;
    }

    [Fact]
    public void Identity_locale_and_platform_come_from_the_settings()
    {
        using var tmp = new TempDataFolder(applicationId: "com.tessavo.zuvo_devel");
        tmp.Settings.Version = "2.3.1";
        tmp.Settings.DeviceLocale = "it-IT";
        Assert.Equal("com.tessavo.zuvo_devel", Application.identifier);
        Assert.Equal("2.3.1", Application.version);
        Assert.Equal("it-IT", Application.deviceLocale);
        // The test sets no platform, so this is the value reported without any setting.
        Assert.Equal(RuntimePlatform.Desktop, Application.platform);
        Assert.False(Application.isAndroid);
    }

    [Fact]
    public void Reachability_can_be_set_and_is_otherwise_read_from_the_system()
    {
        using var tmp = new TempDataFolder();
        tmp.Settings.Reachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        // Null means that the system is asked. The answer depends on the machine, so only its
        // being a defined value can be checked.
        tmp.Settings.Reachability = null;
        Assert.True(Enum.IsDefined(Application.internetReachability));
    }

    [Fact]
    public void Keep_awake_follows_the_sleep_timeout()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Assert.True(Application.KeepAwake);
        // The timeout is static; ending on SystemSetting also means the test does not leave the
        // keep-awake state switched on.
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        Assert.False(Application.KeepAwake);
    }

    [Fact]
    public void Screen_size_is_the_backends()
    {
        var before = Platform.Graphics.Graphics.Backend;
        try
        {
            Platform.Graphics.Graphics.Backend = new Platform.Graphics.HeadlessBackend(1920, 1200);
            // Width is read through Screen and height through Application, so both routes are
            // shown to reach the same backend.
            Assert.Equal(1920, Screen.width);
            Assert.Equal(1200, Application.screenHeight);
        }
        finally { Platform.Graphics.Graphics.Backend = before; }
    }

    [Fact]
    public void Quit_asks_the_runtime_to_end_and_runs_the_quit_callbacks_at_the_end_of_the_frame()
    {
        var rt = Runtime.CreateHeadless();
        bool quit = false;
        rt.Quitting += () => quit = true;
        // Quit only sets the request. The Quitting event waits for the end of the next Step, hence
        // quit is still false before rt.Step.
        Application.Quit();
        Assert.True(rt.QuitRequested);
        Assert.False(quit);
        rt.Step();
        Assert.True(quit);
    }

    /// <summary>
    /// The https and mailto links pass. The file and javascript schemes are refused, as is text
    /// that is no address at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", false)]
    [InlineData("mailto:care@example.org", false)]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("javascript:alert(1)", true)]
    [InlineData("not a link", true)]
    public void Only_web_and_mail_links_are_opened(string url, bool refused)
    {
        using var tmp = new TempDataFolder();
        Runtime.CreateHeadless();
        var warnings = new List<string>();
        void Log(string m, string s, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            // The list is static and may still hold links opened by other tests.
            Application.OpenedUrls.Clear();
            Application.OpenURL(url);
            Assert.Equal(refused, warnings.Any(w => w.Contains("refused")));
            // Refused links are recorded in OpenedUrls too, so an entry there does not prove that
            // a link was opened; only the warning tells the cases apart.
            Assert.Equal(new[] { url }, Application.OpenedUrls);
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }

    [Fact]
    public void Folders_are_created_when_missing()
    {
        using var tmp = new TempDataFolder();
        // Neither "new" nor the folders below it exist yet, so EnsureFolders has to create the
        // parent as well.
        tmp.Settings.PersistentDataPath = Path.Combine(tmp.Root, "new", "data");
        tmp.Settings.ExternalMediaPath = Path.Combine(tmp.Root, "new", "media");
        Application.EnsureFolders();
        Assert.True(Directory.Exists(tmp.Settings.PersistentDataPath));
        Assert.True(Directory.Exists(tmp.Settings.ExternalMediaPath));
    }
}
