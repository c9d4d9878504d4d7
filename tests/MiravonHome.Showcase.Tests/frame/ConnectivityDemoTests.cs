/*
 * Opens the connectivity panel scene in several languages and window sizes and checks its layout
 * and its Continue button. Open does the whole preparation in a fixed order, from screen size and
 * configuration file through Bootstrap and the packaged texts to the scene itself. The headless
 * screen size is static, so Dispose sets it back to 1920 by 1080 for later tests.
 */
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Showcase.Tests.Frame;

/// <summary>The connectivity panel scene: its texts fit at every window size, and its buttons act on the watcher.</summary>
public class ConnectivityDemoTests : IDisposable
{
    private readonly FrameHost host = new();

    public void Dispose()
    {
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(1920, 1080);
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }

    private void Open(string language, int width, int height)
    {
        // Set before the scene is loaded, so the panel is laid out for this size from the start.
        UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        DB.ResetForTests();
        Directory.CreateDirectory(host.Media);
        // The language goes through the configuration file, which therefore has to be written
        // before Bootstrap.Run; its folder is created first.
        File.WriteAllText(host.ConfigFile, "{\"language\":\"" + language + "\"}");
        Bootstrap.Run();
        PackagedTexts.InstallFromProgram();
        ShowcaseScenes.Register(host.Rt.Scenes, ShowcaseOptions.Parse(Array.Empty<string>()));
        host.Rt.Scenes.LoadSceneNow(MiravonHome.Showcase.Frame.ConnectivityDemoScene.Name);
        // Ten frames let the panel appear and its layout settle before texts are measured.
        host.Rt.Steps(10);
    }

    /// <summary>
    /// Greek appears both on the smallest landscape window and in portrait, so long texts are tried
    /// where width is scarce.
    /// </summary>
    [Theory]
    [InlineData("el", 1024, 600)]
    [InlineData("de", 1366, 768)]
    [InlineData("zh", 1920, 1080)]
    [InlineData("sl", 2560, 1440)]
    [InlineData("el", 1080, 1920)]
    public void The_panel_shows_offline_and_its_texts_fit(string language, int width, int height)
    {
        Open(language, width, height);
        Assert.True(GameObject.Find("NoConnectionImage")!.activeInHierarchy);
        Assert.Empty(TextFit.Problems());
        Assert.Empty(TextFit.OffScreen());
        var send = GameObject.Find("SendMailButton")!.GetComponent<Button>()!;
        // Sending mail needs a connection, so the button must be disabled while the panel shows
        // offline.
        Assert.False(send.interactable);
    }

    [Fact]
    public void Continue_hides_the_panel_for_good_while_offline()
    {
        Open("en", 1920, 1080);
        var watcher = GameObject.Find("NoConnection")!.GetComponent<NoConnection>()!;
        GameObject.Find("ContinueButton")!.GetComponent<Button>()!.onClick.Invoke();
        // 120 steps of 0.02 make 2.4 seconds, time in which the watcher could bring the panel back
        // if Continue had only hidden it briefly.
        host.Rt.Steps(120, 0.02f);
        // A panel that is no longer found counts as hidden, the same as an inactive one.
        Assert.False(GameObject.Find("NoConnectionImage")?.activeInHierarchy ?? false);
        Assert.True(watcher.alertSeen);
    }
}
