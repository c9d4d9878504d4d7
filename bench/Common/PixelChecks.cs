using Platform.Graphics;

namespace Bench;

/// <summary>
/// With <c>--check-pixels</c>: every 50th frame the window draws is read back before its swap and compared with the
/// same frame drawn whole with Raylib's own shader; the frames checked and those whose pixels differ are reported
/// (with where). The reads cost frames their time: a run that checks measures no speed.
/// </summary>
public sealed class PixelChecks(bool on)
{
    public int Checked { get; private set; }
    public int Differing { get; private set; }

    public void Attach(RaylibBackend window, FrameSkipper skipper)
    {
        if (!on) return;
        skipper.PixelCheck = (replayWhole, background) =>
        {
            var (n, where) = window.CompareWithWhole(replayWhole, background);
            Checked++;
            if (n == 0) return;
            Differing++;
            if (Differing <= 10)
                Console.WriteLine($"pixel check: frame {skipper.Drawn} differs from the whole drawing in {n} pixels within {where.x:0},{where.y:0} {where.width:0}x{where.height:0}; regions: "
                    + string.Join(", ", skipper.LastRegions.Select(r => $"{r.x:0},{r.y:0} {r.width:0}x{r.height:0}")));
        };
    }

    public void Report()
    {
        if (!on) return;
        Console.WriteLine($"pixel check: {Checked} frames compared with the whole drawing, {Differing} differ (this run's times are no measure)");
        BenchRuns.Result("pixels_checked", Checked);
        BenchRuns.Result("pixels_differ", Differing);
    }
}
