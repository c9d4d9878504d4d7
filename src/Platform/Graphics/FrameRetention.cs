namespace Platform.Graphics;

/// <summary>Where a window keeps its last frame's pixels for a frame that redraws only what changed.</summary>
public enum FrameRetention
{
    /// <summary>Not kept: every changed frame is drawn whole.</summary>
    None,
    /// <summary>In an off-screen canvas, copied to the window whole after each frame.</summary>
    Canvas,
    /// <summary>In the window's back buffer, when its swap is seen to keep it (else as <see cref="Canvas"/>).</summary>
    BackBuffer,
}
