/*
 * Checks where the window opens. Fitting works a placement out from the monitor's size, Choose
 * keeps a saved placement or corrects it, and Save and Load carry one through a JSON file. Several
 * results of Choose are compared with Fitting's, which is its fallback.
 */
using Fixtures;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Tests.Graphics;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1728, 972)]
    [InlineData(1366, 768, 1228, 691)]
    [InlineData(1280, 1024, 1152, 648)]
    [InlineData(3440, 1440, 2304, 1296)]
    [InlineData(2560, 1600, 2304, 1296)]
    public void The_first_window_is_the_largest_16_9_that_fits_nine_tenths_of_the_monitor_centred(int mw, int mh, int w, int h)
    {
        var p = WindowPlacement.Fitting(mw, mh);
        // On 1366 × 768 nine tenths is 1229.4 × 691.2; the height is the tighter limit, so 691
        // rows give 1228 columns.
        Assert.Equal((w, h), (p.Width, p.Height));
        Assert.Equal(((mw - w) / 2, (mh - h) / 2), (p.X, p.Y));
        Assert.True(w <= mw * 0.9 && h <= mh * 0.9);
    }

    [Fact]
    public void A_saved_window_comes_back_where_it_was_unless_it_no_longer_fits_or_is_off_the_monitor()
    {
        var saved = new WindowPlacement(40, 30, 1000, 700);
        Assert.Equal(saved, WindowPlacement.Choose(1920, 1080, saved));
        Assert.Equal(WindowPlacement.Fitting(800, 600), WindowPlacement.Choose(800, 600, saved));
        // An X beyond the monitor loses the position but not the size: (1920 − 1000) / 2 = 460 and
        // (1080 − 700) / 2 = 190.
        Assert.Equal(new WindowPlacement(460, 190, 1000, 700), WindowPlacement.Choose(1920, 1080, saved with { X = 3000 }));
        // Full screen survives even when the saved size is dropped for being too wide.
        Assert.True(WindowPlacement.Choose(1920, 1080, saved with { Width = 4000, FullScreen = true }).FullScreen);
        Assert.Equal(WindowPlacement.Fitting(1920, 1080), WindowPlacement.Choose(1920, 1080, null));
    }

    [Theory]
    [InlineData(1000, 560, false)]
    [InlineData(700, 1000, false)]
    [InlineData(800, 600, true)]
    [InlineData(1024, 600, true)]
    [InlineData(800, 1000, true)]
    public void A_window_left_smaller_than_the_minimum_does_not_reopen_at_that_size(int w, int h, bool kept)
    {
        var saved = new WindowPlacement(40, 30, w, h);
        var chosen = WindowPlacement.Choose(1920, 1080, saved);
        // Record equality covers the position too. One short side is enough to reject the size:
        // 560 is too low, 700 too narrow.
        Assert.Equal(kept, chosen == saved);
        Assert.True(chosen.Width >= WindowPlacement.MinWidth && chosen.Height >= WindowPlacement.MinHeight);
    }

    [Fact]
    public void On_a_monitor_no_larger_than_the_minimum_the_window_takes_the_whole_monitor()
    {
        // Nine tenths would give 720 × 405, below the minimum, so the margin is given up.
        var p = WindowPlacement.Fitting(800, 600);
        Assert.Equal((800, 600, 0, 0), (p.Width, p.Height, p.X, p.Y));
    }

    [Fact]
    public void The_placement_is_kept_in_the_data_folder_and_a_broken_file_is_said_and_ignored()
    {
        using var temp = new TempDataFolder();
        var file = temp.Data(WindowPlacement.FileName);
        // No file yet means null, without an exception.
        Assert.Null(WindowPlacement.Load(file));
        var p = new WindowPlacement(12, 34, 1280, 720, true);
        p.Save(file);
        Assert.Equal(p, WindowPlacement.Load(file));

        File.WriteAllText(file, "{ not json");
        var warnings = new List<string>();
        // The event can be raised from other threads, hence the lock around the list.
        void OnLog(string t, string s, LogType type) { if (type == LogType.Warning) lock (warnings) warnings.Add(t); }
        Debug.logMessageReceivedThreaded += OnLog;
        // The handler is removed even if the assertion fails, so that it doesn't go on listening
        // during later tests.
        try { Assert.Null(WindowPlacement.Load(file)); }
        finally { Debug.logMessageReceivedThreaded -= OnLog; }
        Assert.Contains(warnings, w => w.StartsWith("The window's last placement can't be read"));
    }
}
