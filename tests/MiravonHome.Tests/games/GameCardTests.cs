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

public class GamesChoiceSizeTests
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    public void The_games_choice_keeps_its_texts_whole_and_apart_at_every_window_size(int width, int height)
    {
        using var rig = new GamesSceneHost(beforeLoad: _ => UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height));
        rig.Host.Rt.Steps(2);
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.Problems());
        Assert.Equal(Array.Empty<string>(), MiravonHome.Tests.Frame.TextFit.TooSmall());
    }
}
