using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>What a graphic draws with: the backend, the window height (to turn y-up into the backend's y-down) and the inherited alpha.</summary>
public sealed class UiDrawContext
{
    public IGraphicsBackend Backend { get; }
    public float ScreenHeight { get; internal set; }
    public float Alpha { get; internal set; } = 1;

    public UiDrawContext(IGraphicsBackend backend, float screenHeight)
    {
        Backend = backend;
        ScreenHeight = screenHeight;
    }

    public Vector2 ToScreen(Vector2 worldYUp) => new(worldYUp.X, ScreenHeight - worldYUp.Y);

    /// <summary>A y-up world rectangle as the backend's y-down rectangle.</summary>
    public RectF ToScreen(RectF worldYUp) => new(worldYUp.x, ScreenHeight - worldYUp.yMax, worldYUp.width, worldYUp.height);
}
