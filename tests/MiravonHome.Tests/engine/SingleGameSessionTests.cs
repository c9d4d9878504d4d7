/*
 * Checks that loadSingleShotGame turns a game id into a session of one started game, and what is
 * left when the id is unknown. Each test starts the runner through the rig, makes its choices and
 * reads the runner's activities and position.
 */
using MiravonHome.Engine;
using MiravonHome.Games;
using Platform.Scenes;

namespace MiravonHome.Tests.Engine;

public class SingleGameSessionTests
{
    /// <summary>
    /// The rows show that the logic goes with the game and not the tool: Cart and Constellation
    /// both use the joystick but get different logics and signs.
    /// </summary>
    [Theory]
    [InlineData("Cart-J", "Cart", "Joystick", Activity.Tools.Type.JOYSTICK, Activity.Side.LEFT, 200f, 1, typeof(KeyRtLogic))]
    [InlineData("Balls-P", "Balls", "Plate", Activity.Tools.Type.PLATE, Activity.Side.RIGHT, 120f, -1, typeof(KeyRtLogic))]
    [InlineData("Constellation-J", "Constellation", "Joystick", Activity.Tools.Type.JOYSTICK, Activity.Side.LEFT, 64f, -1, typeof(FrontalPlaneMovRTLogic))]
    [InlineData("Monsters-G", "Monsters", "Glass", Activity.Tools.Type.GLASS, Activity.Side.LEFT, 64f, 1, typeof(FrontalPlaneMovRTLogic))]
    public void A_chosen_game_becomes_a_session_of_that_one_game_and_starts(string id, string code, string objectType, Activity.Tools.Type tool,
        Activity.Side side, float duration, int sign, Type logic)
    {
        using var r = new SessionRig();
        var run = r.Start();

        run.loadSingleShotGame(id);

        var game = Assert.IsType<GenericGame>(Assert.Single(run.activities));
        Assert.Equal(code, game.name);
        Assert.Equal(objectType, game.smartObject);
        Assert.Equal(tool, Assert.Single(game.tools).type);
        Assert.Equal(side, game.side);
        // The game lasts one more than its listed duration, so Cart's 200 becomes 201.
        Assert.Equal(duration + 1, game.time);
        Assert.Equal(sign, game.sign);
        Assert.IsType(logic, game.rtLogic);
        Assert.Equal((1, "medium", 8, 30f, 5f), (game.sets, game.difficulty, game.repetitions, game.workIdeal, game.restIdeal));
        Assert.Equal((-180f, 4f, 3f), (game.from_angle, game.work_video_time, game.rest_video_time));
        Assert.Equal((0, 0), (run.currActIndex, run.currActGroupIndex));
        Assert.Equal(SessionRig.Now, game.startTime);
        Assert.True(r.Logged("currActIndex -1"));
    }

    [Fact]
    public void A_second_choice_replaces_the_first_game()
    {
        using var r = new SessionRig();
        var run = r.Start();
        run.loadSingleShotGame("Balls-P");
        run.loadSingleShotGame("Cart-J");
        Assert.Equal("Cart", Assert.Single(run.activities).name);
        Assert.Equal(0, run.currActIndex);
    }

    /// <summary>
    /// Ids are matched whole and by case: "cart-j" differs only in case and "Cart" lacks its tool
    /// suffix.
    /// </summary>
    [Theory]
    [InlineData("cart-j")]
    [InlineData("Cart")]
    [InlineData("")]
    public void An_id_the_choice_does_not_offer_builds_nothing_and_shows_the_session_recap(string id)
    {
        using var r = new SessionRig();
        var run = r.Start();
        // A valid choice comes first, so the empty list below proves that a failed choice also
        // clears the earlier game.
        run.loadSingleShotGame("Cart-J");

        run.loadSingleShotGame(id);

        Assert.Empty(run.activities);
        // The index is 0 although the list is empty, so it does not prove that a current exercise
        // exists.
        Assert.Equal(0, run.currActIndex);
        Assert.True(r.LoggedContaining("show the page sessionRecap", LogType.Warning));
    }
}
