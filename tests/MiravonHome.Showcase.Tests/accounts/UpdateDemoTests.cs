/*
 * Plays the update demo scene from start to finish and watches its texts while the refresh runs.
 * The test shortens the driver's static chunk pause, loads the scene, then steps the runtime
 * through the fixture's Until, whose condition also records what was on screen at each poll. The
 * checks afterwards use those records, because the progress lines and the blocked button are gone
 * once the refresh has ended.
 */
using MiravonHome.Tests.Accounts;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Showcase.Accounts.UpdateDemo;
using MiravonHome.Frame;

namespace MiravonHome.Showcase.Tests.Accounts;

public sealed class UpdateDemoTests : IDisposable
{
    private readonly AccountsFixture f = new();
    /// <summary>
    /// Read when the test object is created, before the test changes the static value, so Dispose
    /// can put it back.
    /// </summary>
    private readonly TimeSpan oldPause = UpdateDemoDriver.ChunkPause;

    public void Dispose()
    {
        UpdateDemoDriver.ChunkPause = oldPause;
        f.Dispose();
    }

    [Fact]
    public void The_demo_scene_runs_a_refresh_from_its_local_source_and_shows_the_progress_while_the_start_button_waits()
    {
        // Has to be set before the scene loads and the driver begins to pause between chunks.
        UpdateDemoDriver.ChunkPause = TimeSpan.FromMilliseconds(1);
        ShowcaseScenes.Register(f.Rt.Scenes);
        f.Rt.Scenes.LoadSceneNow(UpdateDemoScene.Name);
        var updater = GameObject.Find("UpdateAssets")!.GetComponent<AssetsUpdater>()!;
        var status = GameObject.Find("Status")!.GetComponent<Text>()!;
        var install = GameObject.Find("InstallText")!.GetComponent<Text>()!;
        var start = GameObject.Find("StartButton")!.GetComponent<Button>()!;
        var seen = new HashSet<string>();
        bool blocked = false;

        Assert.True(f.Until(() =>
        {
            seen.Add(install.text);
            seen.Add(status.text);
            // Latches: one poll with a running download and a disabled button is enough, even
            // though the button may be enabled later.
            if (DownloadManager.is_running && !start.interactable) blocked = true;
            // Both the updater's state and a file on disk are required before the wait ends.
            return updater.DownloadState == 2 && File.Exists(f.LocalFile("LocalAssets/ExercisesVoices/en-US/demo0005.mp3"));
        }, 30));

        // The progress lines are the product's own texts of the refresh.
        Assert.Contains(seen, s => s.StartsWith(I18nMgr.instance._("INSTALL") + " (1/"));
        Assert.Contains(seen, s => s.StartsWith(I18nMgr.instance._("UPDATING") + "  ("));
        Assert.True(blocked);
        Assert.Equal(DemoContentSource.FileSize, new FileInfo(f.LocalFile("LocalAssets/Videos/demo0001.mp4")).Length);
        // The done text may appear some frames after the download state changes, so it is waited
        // for separately.
        Assert.True(f.Until(() => GameObject.Find("DoneText")!.activeSelf));
        Assert.Equal("Everything is up to date", GameObject.Find("DoneText")!.GetComponent<Text>()!.text);
    }
}
