using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Screen points (pixels, y up) against rect transforms. The camera arguments exist for callers that pass
/// one; overlay canvases need none.</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null) =>
        rect.ContainsScreenPoint(screenPoint);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(rect.WorldMatrix, out var inv)) { localPoint = Vector2.Zero; return false; }
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, 0);
        return true;
    }

    public static Vector2 WorldToScreenPoint(object? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
