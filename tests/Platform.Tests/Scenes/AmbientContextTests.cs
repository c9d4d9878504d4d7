/*
 * Checks that AmbientContext.Isolate gives code its own set of ambient values: the current
 * Runtime, Application.Settings and any Ambient<T>. Each test opens a scope, changes values inside
 * it and reads them back from the same thread, from threads and pool work started there, or from a
 * second context running beside it. Disposing the scope ends the context, so the order of opening,
 * writing and closing is what is under test.
 */
using Platform.Android;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class AmbientContextTests
{
    /// <summary>
    /// The factory supplies the value for a context that has not written one, so 7 marks a fresh
    /// context and 1 or 8 a written one.
    /// </summary>
    private static readonly Ambient<int> counter = new(static () => 7);

    [Fact]
    public void An_isolated_context_starts_fresh_and_closing_it_brings_back_the_outer_values()
    {
        var outer = Runtime.CreateHeadless();
        counter.Value = 1;
        using (AmbientContext.Isolate())
        {
            Assert.Null(Runtime.CurrentOrNull);
            Assert.Equal(7, counter.Value);
            Runtime.CreateHeadless();
            counter.Value++;
            Assert.Equal(8, counter.Value);
        }
        Assert.Same(outer, Runtime.Current);
        Assert.Equal(1, counter.Value);
    }

    [Fact]
    public void Threads_and_pool_work_started_inside_a_context_share_its_values_both_ways()
    {
        using var scope = AmbientContext.Isolate();
        var rt = Runtime.CreateHeadless();
        var settings = new HostSettings { ProductName = "NorquelsApp" };
        Application.Settings = settings;
        Runtime? seenOnThread = null;
        // The thread only records what it sees. The assertions wait until after Join, because an
        // exception on a plain thread would end the test process.
        var worker = new Thread(() =>
        {
            seenOnThread = Runtime.CurrentOrNull;
            counter.Value = 42; // a worker's write is the context's, not the thread's
        });
        worker.Start();
        Assert.True(worker.Join(5000));
        Assert.Same(rt, seenOnThread);
        Assert.Equal(42, counter.Value);
        HostSettings? seenInPool = null;
        using var done = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ => { seenInPool = Application.Settings; done.Set(); });
        Assert.True(done.Wait(5000));
        Assert.Same(settings, seenInPool);
    }

    [Fact]
    public void Contexts_running_at_the_same_time_do_not_see_each_other()
    {
        // Holds both threads until each has its settings and three frames in place, so the
        // contexts really overlap. A shared runtime or shared settings would then show up as a
        // wrong product or a count other than 3 + 2 = 5.
        using var start = new Barrier(2);
        var seen = new string?[2];
        Thread Run(int slot, string product)
        {
            var t = new Thread(() =>
            {
                using var scope = AmbientContext.Isolate();
                Application.Settings = new HostSettings { ProductName = product };
                Runtime.CreateHeadless().Steps(3);
                start.SignalAndWait(5000);
                Runtime.Current.Steps(2);
                seen[slot] = Application.productName + ":" + Time.frameCount;
            });
            t.Start();
            return t;
        }
        var a = Run(0, "Zuvo");
        var b = Run(1, "NorquelsApp");
        Assert.True(a.Join(5000) && b.Join(5000));
        Assert.Equal(new[] { "Zuvo:5", "NorquelsApp:5" }, seen);
    }

    [Fact]
    public void Instant_pauses_take_no_wall_time_and_add_up()
    {
        using var scope = AmbientContext.Isolate();
        Pause.Instant = true;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The argument is in milliseconds: 1000 pauses of 1000 ms add up to the 1000 seconds
        // expected in Slept.
        for (int i = 0; i < 1000; i++) Pause.For(1000);
        Assert.Equal(TimeSpan.FromSeconds(1000), Pause.Slept);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30));
    }
}
