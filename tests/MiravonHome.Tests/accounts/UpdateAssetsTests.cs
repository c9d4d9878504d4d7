/*
 * Checks how the patient home shows an asset refresh: whether one starts on arrival, and how the
 * status text, bar and start button follow the download counters. Home builds the scene by hand;
 * each test sets User.from before it where needed, then steps the runtime so that the components
 * react. Download progress is simulated by writing DownloadManager's static fields, without any
 * real files.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Accounts;

public sealed class UpdateAssetsTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private UpdateAssets display = null!;
    private Button start = null!;
    private StandardButton look = null!;
    private Image fill = null!;
    private GameObject block = null!;

    public void Dispose()
    {
        // The flag is static, so it is reset here to stop one test's evaluation state from
        // reaching the next.
        UpdateAssets.toEval = false;
        f.Dispose();
    }

    /// <summary>A stand-in of the patient home's "UpdateAssets" object with the start button that holds the bar.</summary>
    private void Home()
    {
        f.Load("Patient", () =>
        {
            // The bar is nested inside the start button and its fill image lies two levels below
            // the bar, so this hierarchy has to be kept for the display to find its parts.
            var startGo = new GameObject("StartButton");
            start = startGo.AddComponent<Button>();
            look = startGo.AddComponent<StandardButton>();
            var area = new GameObject("BarArea");
            area.transform.SetParent(startGo.transform, false);
            var bar = new GameObject("DownloadBar");
            bar.transform.SetParent(area.transform, false);
            var barImage = bar.AddComponent<Image>();
            var fillArea = new GameObject("FillArea");
            fillArea.transform.SetParent(bar.transform, false);
            var fillGo = new GameObject("Fill");
            fillGo.transform.SetParent(fillArea.transform, false);
            fill = fillGo.AddComponent<Image>();
            // A value other than zero, so that a later reading of 0 proves the display reset the
            // fill.
            fill.fillAmount = 0.7f;
            var host = new GameObject("UpdateAssets");
            host.AddComponent<AssetsUpdater>();
            display = host.AddComponent<UpdateAssets>();
            display.Text = new GameObject("Status").AddComponent<Text>();
            display.DownloadBar = barImage;
            block = new GameObject("BlockImage");
            block.transform.SetParent(host.transform, false);
        });
    }

    [Fact]
    public void Back_from_a_session_no_refresh_starts_and_the_block_image_is_hidden()
    {
        // Must be set before the scene loads, since it marks a return from a session and so
        // suppresses the refresh.
        User.from = "Patient";
        Home();
        f.Rt.Steps(2);

        Assert.Equal(0, f.Server.Count);
        Assert.False(block.activeSelf);
        Assert.Equal(0f, fill.fillAmount);
        Assert.Equal(0, display.GetComponent<AssetsUpdater>()!.DownloadState);
    }

    [Fact]
    public void Arriving_at_the_home_starts_a_full_refresh()
    {
        Home();
        f.Rt.Step();

        // One step is enough to enter state 1; the version request follows later, so it is awaited
        // with Until.
        Assert.Equal(1, display.GetComponent<AssetsUpdater>()!.DownloadState);
        Assert.True(f.Until(() => f.Server.Requests.Any(r => r.Path == "/api/commons/get_version?code=en-US")));
    }

    [Fact]
    public void While_files_download_the_status_counts_them_and_the_start_button_waits()
    {
        // Suppresses the real refresh, so that the counters set below are the only source of
        // progress.
        User.from = "Patient";
        Home();
        DownloadManager.is_running = true;
        DownloadManager.current = 0;
        DownloadManager.total_n = 5;
        f.Rt.Step();

        // The count is shown as finished files over the total, so 0 of 5 gives (0/5).
        Assert.Equal("UPDATING  (0/5)", display.Text!.text);
        Assert.Equal(TextAnchor.UpperCenter, display.Text.alignment);
        Assert.True(display.DownloadBar!.gameObject.activeSelf);
        Assert.False(start.interactable);
        Assert.Equal(UpdateAssets.DisabledStart, look._disabledColor);

        // Ending the download hides the bar and centres the text again; it also clears the static
        // running flag for later tests.
        DownloadManager.is_running = false;
        f.Rt.Step();
        Assert.Equal(TextAnchor.MiddleCenter, display.Text.alignment);
        Assert.False(display.DownloadBar.gameObject.activeSelf);
        // The home's own start logic decides when the button is usable again.
        Assert.False(start.interactable);
    }
}
