/*
 * Checks the order in which MakingSlots hands out its places for making media. Each test creates a
 * single slot and occupies it, so later Take calls have to queue and Waiting shows their order.
 * Release then passes the slot on, and the test looks at which task has completed.
 */
using MiravonHome.Server.Media;

namespace MiravonHome.Server.Tests;

public class MakingSlotsTests
{
    [Fact]
    public async Task A_medium_someone_asked_for_takes_the_next_slot_before_the_background_list()
    {
        var slots = new MakingSlots(1);
        await slots.Take("bg_running", false, default);
        var background = Enumerable.Range(0, 4).Select(i => slots.Take("bg_" + i, false, default)).ToList();
        var asked = slots.Take("asked", true, default);
        // The urgent request came last but stands first; the background ones keep their own order.
        Assert.Equal(new[] { "asked", "bg_0", "bg_1", "bg_2", "bg_3" }, slots.Waiting());

        slots.Release();
        await asked.WaitAsync(TimeSpan.FromSeconds(10));
        // One release serves one waiter, so the background tasks must still be pending.
        Assert.All(background, t => Assert.False(t.IsCompleted));
        slots.Release();
        await background[0].WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(background[1].IsCompleted);
    }

    [Fact]
    public async Task A_medium_the_background_job_queued_moves_ahead_once_asked_for()
    {
        var slots = new MakingSlots(1);
        await slots.Take("running", false, default);
        var queued = new[] { "bg_a", "bg_b", "bg_c" }.Select(k => slots.Take(k, false, default)).ToList();
        slots.Hurry("bg_c");
        // A key that is not queued is ignored without an exception.
        slots.Hurry("not_waiting");
        Assert.Equal(new[] { "bg_c", "bg_a", "bg_b" }, slots.Waiting());
        slots.Release();
        // Index 2 is bg_c, the key that was hurried.
        await queued[2].WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(queued[0].IsCompleted);
    }

    [Fact]
    public async Task A_stopped_wait_gives_up_its_place_and_a_slot_is_never_lost()
    {
        var slots = new MakingSlots(1);
        await slots.Take("running", false, default);
        using var stop = new CancellationTokenSource();
        // Being urgent, this wait stands ahead of next, so cancelling it removes the head of the
        // queue.
        var stopped = slots.Take("stopped", true, stop.Token);
        var next = slots.Take("next", false, default);
        stop.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => stopped);
        Assert.Equal(new[] { "next" }, slots.Waiting());
        // The slot has to go to next and not to the cancelled wait, or it would be lost.
        slots.Release();
        await next.WaitAsync(TimeSpan.FromSeconds(10));
        slots.Release();
        // The slot is free again: a new taker gets it at once.
        Assert.True(slots.Take("later", true, default).IsCompletedSuccessfully);
    }
}
