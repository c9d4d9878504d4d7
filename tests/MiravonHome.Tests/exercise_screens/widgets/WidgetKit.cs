using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Widgets;

/// <summary>A headless runtime and helpers that build widget objects of fixed sizes, as scene content would.</summary>
internal sealed class WidgetKit
{
    public Runtime Rt { get; } = Runtime.CreateHeadless();
    public Canvas Canvas { get; }

    public WidgetKit()
    {
        UiSystem.Backend = null;
        Canvas = UiFactory.Canvas();
    }

    /// <summary>A rectangle of <paramref name="size"/> with its lower-left corner at the parent's (pivot and anchors there).</summary>
    public RectTransform Rect(string name, Vector2 size, RectTransform? parent = null, Vector2? pivot = null)
    {
        var r = UiFactory.Child(parent ?? Canvas.rectTransform, name);
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = pivot ?? Vector2.Zero;
        r.sizeDelta = size;
        return r;
    }

    public T Image<T>(string name, Vector2 size, RectTransform parent) where T : Graphic, new() =>
        Rect(name, size, parent).gameObject.AddComponent<T>();

    public void Frames(int n, float seconds = 1f / 60) => Rt.Steps(n, seconds);
}
