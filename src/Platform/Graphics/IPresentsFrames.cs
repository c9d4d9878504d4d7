namespace Platform.Graphics;

/// <summary>A window backend that can keep showing its last frame instead of drawing a new one.</summary>
public interface IPresentsFrames
{
    /// <summary>True when the next frame must be drawn whole whatever it holds: the window changed (size, full
    /// screen), or the last frame shown is old enough to be refreshed.</summary>
    bool MustRedraw { get; }

    /// <summary>Ends a frame without drawing: reads input and waits out the frame's time, as a drawn frame would.</summary>
    void KeepLastFrame();

    /// <summary>True when the pixels of the last frame drawn are still there to draw over, so that a frame may redraw
    /// only the regions that changed (<see cref="BeginKeptFrame"/>).</summary>
    bool KeepsPixels => false;

    /// <summary>The frame on screen is due to be shown again (a still screen's periodic refresh, for a window
    /// uncovered on a desktop without a compositor). With the last frame's pixels kept (<see cref="KeepsPixels"/>,
    /// one swap old), presenting them again is enough: nothing is drawn.</summary>
    bool MustPresent => false;

    /// <summary>How many drawn frames old the kept pixels are: 1, the last frame's; 2, the frame before it (a window
    /// whose back buffer takes turns with the front one).</summary>
    int KeptFrameAge => 1;

    /// <summary>Begins a whole frame, cleared to the background unless <paramref name="clear"/> is false (the frame's
    /// calls paint every pixel opaque).</summary>
    void BeginFrame(Color background, bool clear);

    /// <summary>Begins a frame that starts from the kept pixels instead of a cleared screen.</summary>
    void BeginKeptFrame() => throw new NotSupportedException();

    /// <summary>Clears <paramref name="region"/> to the background and cuts every draw until <see cref="EndRegion"/> to it.</summary>
    void BeginRegion(RectF region, Color background) => throw new NotSupportedException();

    /// <summary>Cuts every draw until <see cref="EndRegion"/> to <paramref name="region"/>, cleared to the background
    /// first unless <paramref name="clear"/> is false (the frame's draws paint all of it opaque).</summary>
    void BeginRegion(RectF region, Color background, bool clear) => BeginRegion(region, background);

    void EndRegion() => throw new NotSupportedException();
}
