namespace Platform.Graphics;

/// <summary>Something drawn in the scene's world beneath the canvases, in <see cref="sortingOrder"/> order.</summary>
public interface IWorldDrawable
{
    int sortingOrder { get; }
    void DrawWorld(IGraphicsBackend backend, SpriteView view);
}
