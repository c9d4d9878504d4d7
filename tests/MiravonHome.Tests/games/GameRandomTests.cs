/*
 * Checks that GameRandom repeats its draws for a given seed, keeps to the ranges asked for and
 * accepts integer ranges that leave no choice.
 */
using MiravonHome.Games;

namespace MiravonHome.Tests.Games;

public class GameRandomTests
{
    /// <summary>
    /// The integers are drawn before the floats, so two runs from one seed make the same calls in
    /// the same order.
    /// </summary>
    private static (int[] ints, float[] floats) Draw()
    {
        var ints = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 10)).ToArray();
        var floats = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(-20f, -8f)).ToArray();
        return (ints, floats);
    }

    [Fact]
    public void A_fixed_seed_draws_the_same_numbers_within_their_ranges()
    {
        GameRandom.InitState(42);
        var first = Draw();
        GameRandom.InitState(42);
        var again = Draw();
        Assert.Equal(first.ints, again.ints);
        Assert.Equal(first.floats, again.floats);
        Assert.All(first.ints, i => Assert.InRange(i, 0, 9));
        // The integer maximum is excluded: Range(0, 10) gives 0 to 9, and 9 has to turn up in the
        // 200 draws.
        Assert.Contains(9, first.ints);
        Assert.All(first.floats, f => Assert.InRange(f, -20f, -8f));
        GameRandom.InitState(43);
        Assert.NotEqual(first.ints, Draw().ints);
    }

    /// <summary>
    /// Range(0, 1) can only give 0, and the reversed Range(5, 1) gives 5 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    public void An_empty_or_single_integer_range_gives_its_minimum(int min, int max)
    {
        GameRandom.InitState(1);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(min, GameRandom.Range(min, max)));
    }
}
