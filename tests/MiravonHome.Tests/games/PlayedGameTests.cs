/*
 * Checks which game and logic a manager reports as played: currentGame comes before mGame, and
 * mLogic steps in when the game found has no logic or there is no game. PlayedGame and PlayedLogic
 * are read again after each change, so they must follow the fields as they stand.
 */
using MiravonHome.Engine;
using MiravonHome.Games;

namespace MiravonHome.Tests.Games;

/// <summary>Which game and real-time logic a game's manager binds to when its object is enabled.</summary>
public class PlayedGameTests
{
    [Fact]
    public void The_session_s_current_game_comes_before_the_one_the_logic_was_reset_for()
    {
        using var rig = new GameRig();
        var gm = GameRig.AddGame("Cart", 10);
        // Two separate builds of the same game, so only identity, not name, tells them apart.
        var reset = GameRig.Build("Cart");
        var current = GameRig.Build("Cart");
        gm.mGame = reset;
        gm.mLogic = reset.rtLogic;
        Assert.Same(reset, gm.PlayedGame);
        Assert.Same(reset.rtLogic, gm.PlayedLogic);

        gm.currentGame = current;
        Assert.Same(current, gm.PlayedGame);
        Assert.Same(current.rtLogic, gm.PlayedLogic);
        Assert.NotSame(reset.rtLogic, gm.PlayedLogic);
    }

    [Fact]
    public void With_no_game_or_a_game_without_logic_the_manager_s_own_logic_serves()
    {
        using var rig = new GameRig();
        var gm = GameRig.AddGame("Cart", 10);
        var own = GameRig.Build("Cart").rtLogic;
        gm.mLogic = own;
        Assert.Null(gm.PlayedGame);
        Assert.Same(own, gm.PlayedLogic);

        var bare = GameRig.Build("Cart");
        // The game still counts as played without a logic; only the logic falls back to the
        // manager's own.
        bare.rtLogic = null;
        gm.currentGame = bare;
        Assert.Same(bare, gm.PlayedGame);
        Assert.Same(own, gm.PlayedLogic);
    }
}
