/*
 * Pins the order in which the renderer's thread count is decided: the caller's number, then the
 * environment's if it parses, then the processor count held between 1 and MaxThreads. An
 * environment value of 8 stands even with 3 processors, and 0 is accepted.
 */
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class RendererThreadsTests
{
    [Theory]
    // asked for, LP_NUM_THREADS, usable processors → threads
    [InlineData(2, "8", 3, 2)]
    [InlineData(null, "8", 3, 8)]
    [InlineData(null, "0", 3, 0)]
    [InlineData(null, null, 3, 3)]
    [InlineData(null, null, 15, RendererThreads.MaxThreads)]
    [InlineData(null, "many", 1, 1)]
    [InlineData(null, "", 0, 1)]
    public void The_count_is_the_one_asked_for_else_the_environments_else_one_per_usable_processor_within_a_bound(int? asked, string? environment, int processors, int expected)
    {
        var (threads, why) = RendererThreads.Choose(asked, environment, processors);
        Assert.Equal(expected, threads);
        Assert.False(string.IsNullOrEmpty(why));
    }
}
