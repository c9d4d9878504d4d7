using GameBundles;
using MiravonHome.Frame;
using MiravonHome.Games;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

/// <summary>The games choice's cards against what the data folder holds.</summary>
public class GameCardTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_whose_bundle_is_missing_says_so_on_its_card_and_cannot_be_started(bool installed)
    {
        using var rig = new GamesSceneHost(beforeLoad: h =>
        {
            var folder = Path.Combine(h.Data, Downloader.BundlesFolder);
            Directory.CreateDirectory(folder);
            if (installed) LabirinthBundle.WriteTo(folder);
        });
        rig.Host.Rt.Steps(2);
        var card = Helper.Find("GameLabirinth")!.GetComponent<Button>()!;
        Assert.Equal(installed, card.interactable);
        Assert.Equal(!installed, Helper.Find("LabirinthNotInstalled")?.activeInHierarchy == true);
        // The game drawn by the program needs no bundle.
        Assert.True(Helper.Find("GameLumberjack")!.GetComponent<Button>()!.interactable);
        Assert.Null(Helper.Find("LumberjackNotInstalled"));
    }
}
