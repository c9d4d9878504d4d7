/*
 * Feeds a QualityComputer 20 ms updates of work and band flags and checks when a cycle is rated,
 * when it rates 0 and how the total is formed.
 */
using MiravonHome.Engine;

namespace MiravonHome.Tests.Engine;

public class QualityComputerTests
{
    private static void Run(QualityComputer q, double seconds, bool work, bool inBand, double step = 0.02)
    {
        // The small margin keeps rounding in the summed t from adding a step: 0.08 s gives four
        // updates.
        for (double t = 0; t < seconds - 1e-9; t += step) q.Update(step, work, inBand, inBand);
    }

    [Fact]
    public void A_cycle_is_rated_when_its_work_ends()
    {
        var q = new QualityComputer(5);
        Run(q, 2, false, true);
        Run(q, 1.5, true, true);
        Run(q, 1.5, true, false);
        Assert.Empty(q.qualities);
        q.Update(0.02, false, true, true);
        Assert.Equal(0.77f, Assert.Single(q.qualities), 2);
        Assert.Equal(0, q.workTime);
    }

    [Fact]
    public void A_cycle_with_under_0_1_s_in_band_rates_0()
    {
        var q = new QualityComputer(5);
        Run(q, 2, false, true);
        Run(q, 0.08, true, true);
        Run(q, 2, true, false);
        q.Update(0.02, false, true, true);
        Assert.Equal(0, Assert.Single(q.qualities));
    }

    [Fact]
    public void The_total_divides_by_the_prescription_when_fewer_cycles_were_rated()
    {
        var q = new QualityComputer(5);
        // The ratings sum to 2.5, which over the prescribed 5 gives 0.5; a prescription of 0 gives
        // 0.
        q.qualities.AddRange(new[] { 1f, 1f, 0.5f });
        Assert.Equal(0.5f, q.getTotalQuality(), 5);
        Assert.Equal(0, new QualityComputer(0).getTotalQuality());
    }
}
