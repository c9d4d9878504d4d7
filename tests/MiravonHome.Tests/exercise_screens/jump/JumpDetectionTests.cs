/*
 * Tests the jump detection of JumpPage on made-up signals: its filter, the trial that calibrates a
 * threshold, the counting during the exercise, and the timer text. Window builds a signal resting
 * at 1 with downward dips, and Page gives each test a page of its own. The trial stores its result
 * in threshold, which the counting then uses; the counting tests set that field themselves instead
 * of running a trial first.
 */
using MiravonHome.ExerciseScreens;
using Platform.Scenes;

namespace MiravonHome.Tests.ExerciseScreens.Jump;

public class JumpDetectionTests
{
    /// <summary>A window at 1 with smooth dips (depth, centre sample) of 16 samples each.</summary>
    private static double[] Window(params (double depth, int centre)[] dips)
    {
        // The cosine is 1 at a dip's centre and 0 eight samples to either side, so the signal runs
        // from 1 to the given depth and back. For depth -4 the centre is 1 - 5 = -4. Where dips
        // overlap the lower value wins, and samples beyond the window's ends are left out.
        var w = Enumerable.Repeat(1.0, JumpPage.WindowLength).ToArray();
        foreach (var (depth, centre) in dips)
            for (int k = -8; k <= 8; k++)
                if (centre + k is var i && i >= 0 && i < w.Length)
                    w[i] = Math.Min(w[i], 1 - (1 - depth) * Math.Cos(k / 8.0 * Math.PI / 2));
        return w;
    }

    private static JumpPage Page()
    {
        // The headless runtime has to exist before the first GameObject is created.
        Runtime.CreateHeadless();
        var page = new GameObject("JumpPage").AddComponent<JumpPage>();
        return page;
    }

    [Fact]
    public void The_filter_passes_a_constant_unchanged_after_its_transient()
    {
        var page = Page();
        // A constant can only settle at its own value if the feedback and the input coefficients
        // have the same sum; here that sum is 16 times b1[0].
        Assert.Equal(page.a1.Sum(), page.b1[0] * 16, 9);
        var y = page.FilterData(Enumerable.Repeat(2.5, 200).ToArray());
        Assert.Equal(200, y.Length);
        // The first output has no earlier samples to draw on, so it is just the first coefficient
        // times the input.
        Assert.Equal(2.5 * page.b1[0], y[0], 12);
        Assert.Equal(2.5, y[^1], 6);
    }

    [Fact]
    public void A_constant_window_fails_the_trial_and_counts_no_jump()
    {
        var page = Page();
        var flat = Enumerable.Repeat(0.3, JumpPage.WindowLength).ToArray();
        // Set beforehand so that the failed trial can be seen to clear it.
        page.evaluatingJumps = true;
        Assert.False(page.EvaluateTest(flat, 1, -2, 1, 0.5));
        Assert.False(page.evaluatingJumps);
        page.threshold = -6;
        Assert.Equal(0, page.EvaluateJumps(flat, 1, 0.5));
    }

    /// <summary>
    /// With a limit of -2 the dip at 0.2 does not count. If one valid dip is needed, the trial ends
    /// at -6.5; if two are needed, it ends at -7.5, and the threshold comes from that last dip.
    /// </summary>
    [Theory]
    [InlineData(2, -7.5)]
    [InlineData(1, -6.5)]
    public void The_trial_passes_on_the_dip_that_completes_the_valid_dips_it_needs(int minToFind, double calibrated)
    {
        var page = Page();
        var w = Window((0.2, 12), (-6.5, 45), (-7.5, 85));
        Assert.True(page.EvaluateTest(w, 1, -2, minToFind, 0.5));
        Assert.InRange(page.threshold, calibrated - 0.6, calibrated + 0.6);
        Assert.Equal(JumpPage.WindowLength, page.trialJumpPoints.Count);
        Assert.Contains(page.threshold, page.trialJumpPoints);
        // No dip deeper than the largest accepted one: no calibration.
        Assert.False(page.EvaluateTest(w, 1, -9, minToFind, 0.5));
    }

    [Fact]
    public void In_the_exercise_a_dip_counts_when_it_reaches_the_calibrated_fraction()
    {
        var page = Page();
        // A threshold of -6 and a fraction of 0.5 put the limit at -3. So -4 and -5 count, while
        // -2, -1 and 0.2 do not.
        page.threshold = -6;
        Assert.Equal(1, page.EvaluateJumps(Window((0.2, 12), (-4, 45), (-2, 85)), 1, 0.5));
        Assert.Equal(2, page.EvaluateJumps(Window((0.2, 12), (-4, 45), (-5, 85)), 1, 0.5));
        Assert.Equal(0, page.EvaluateJumps(Window((0.2, 12), (-2, 45), (-1, 85)), 1, 0.5));
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 9.999 s shows 09:99 and not 10:00. At 65.5 s the full
    /// minute moves into the first field.
    /// </summary>
    [Theory]
    [InlineData(5.07f, "00:05:07")]
    [InlineData(0f, "00:00:00")]
    [InlineData(65.5f, "01:05:50")]
    [InlineData(9.999f, "00:09:99")]
    public void The_timer_shows_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, JumpPage.TimerText(seconds));

    [Fact]
    public void The_recorded_example_jump_has_its_forty_four_values()
    {
        var page = Page();
        // This fills trialJumpPoints, the same list in which a trial leaves its window.
        page.PopulateJumpgraphList();
        Assert.Equal(44, page.trialJumpPoints.Count);
        Assert.Equal(-3.69, page.trialJumpPoints.Min(), 2);
    }
}
