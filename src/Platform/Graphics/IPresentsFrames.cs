namespace Platform.Graphics;

/// <summary>A window backend that can keep showing its last frame instead of drawing a new one.</summary>
public interface IPresentsFrames
{
    /// <summary>True when the next frame must be drawn whatever it holds: the window changed (size, full screen),
    /// the user moved or pressed something, or the last frame shown is old enough to be refreshed.</summary>
    bool MustRedraw { get; }

    /// <summary>Ends a frame without drawing: reads input and waits out the frame's time, as a drawn frame would.</summary>
    void KeepLastFrame();
}
