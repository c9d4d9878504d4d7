/*
 * Runs the asset downloader against the scripted server and checks four outcomes: a streamed file,
 * a 404, a target that already exists and a target outside the data folder. The first two need
 * frames to be stepped, while the last two are judged straight after the call.
 */
using Fixtures;
using MiravonHome.Accounts;

namespace MiravonHome.Tests.Accounts;

public sealed class AssetsDownloaderTests : IDisposable
{
    private readonly AccountsFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_file_is_streamed_into_place_and_an_error_answer_writes_nothing_and_calls_nobody()
    {
        var bytes = new byte[20000];
        new Random(3).NextBytes(bytes);
        // Only "/f/ok" carries the 20000 bytes, so any other path, here "/f/missing", gets a 404.
        f.Server.Handler = r => r.Path == "/f/ok" ? ScriptedAnswer.File(bytes) : ScriptedAnswer.Json(404);
        int calls = 0;

        AssetsDownloader.AddAndDownload(f.Server.BaseUrl + "f/ok", "LocalAssets/Images/ok.png", () => calls++);
        // Adding 10 instead of 1 makes a wrongly run callback visible: the total would be 10 or
        // 11, not 1.
        AssetsDownloader.AddAndDownload(f.Server.BaseUrl + "f/missing", "LocalAssets/Images/missing.png", () => calls += 10);
        Assert.True(f.Until(() => calls > 0 && f.Lines().Any(l => l.StartsWith("ASSETSDOWNLOADER - error code: 404"))));

        Assert.Equal(1, calls);
        Assert.Equal(bytes, File.ReadAllBytes(f.LocalFile("LocalAssets/Images/ok.png")));
        Assert.False(File.Exists(f.LocalFile("LocalAssets/Images/missing.png")));
        Assert.False(AssetsDownloader.IsDownloading);

        AssetsDownloader.AddAndDownload(f.Server.BaseUrl + "f/ok", "LocalAssets/Images/ok.png", () => calls++);
        // No frame is stepped before this check, so the refusal has to be logged within the call
        // itself.
        Assert.Contains(f.Lines(), l => l.StartsWith("ASSETSDOWNLOADER - there is already a file in "));
        AssetsDownloader.AddAndDownload(f.Server.BaseUrl + "f/ok", "../outside.png", () => calls++);
        Assert.Contains(f.Lines(), l => l.StartsWith("ASSETSDOWNLOADER - refused a target outside the data folder"));
    }
}
