using MiravonHome.Tests.Frame;

namespace MiravonHome.Showcase.Tests;

/// <summary>The games scene started on one game from the command line, in a process of its own.</summary>
[Fixtures.LongFlow(Seconds = 20)]
public class ShowcaseGameOptionTests
{
    [Fact]
    public void The_clawcrane_code_opens_its_game_past_the_guide_and_the_how_to_play_into_play()
    {
        using var temp = new Fixtures.TempDataFolder();
        var (code, output) = ProgramProcess.RunOther("MiravonHome.Showcase.dll", temp.Root, "--headless", "--data-dir", temp.DataPath,
            "--frames", "1200", "--verbose", "--scene", "GamesChoice", "--game", "Clawcrane-J", "--skip-tutorial");
        Assert.True(code == 0, output);
        Assert.Contains("Clawcrane: play starts at level 2 with 10 objects", output);
    }
}
