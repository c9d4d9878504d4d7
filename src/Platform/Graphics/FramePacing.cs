namespace Platform.Graphics;

/// <summary>How often the window draws a changed frame.</summary>
public static class FramePacing
{
    /// <summary>What the pacing decides before the window opens: the earlier one leaves the software renderer's
    /// threads to the renderer.</summary>
    public static void BeforeWindow(string pacing) => RendererThreads.LeaveToRenderer = pacing == "capped";

    /// <summary>The earlier pacing, kept to compare with: with a software renderer a changed screen is drawn whole,
    /// with Raylib's own shader, and at most 30 times a second, and pointer input lets a frame through at once; a GPU
    /// draws every changed frame.</summary>
    public static void UseCapped(RaylibBackend window, FrameSkipper skipper)
    {
        window.Retention = FrameRetention.None;
        window.FlatShapes = false;
        window.ScaledCopies = false;
        window.RedrawOnInput = true;
        skipper.RedrawRegions = false;
        if (!window.RendererIsGpu) skipper.MinInterval = TimeSpan.FromSeconds(1.0 / 30);
    }
}
