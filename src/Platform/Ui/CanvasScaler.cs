using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Scales a canvas so that a screen designed at <see cref="referenceResolution"/> fills the window.</summary>
public class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    /// <summary>The landscape tablet resolution every screen is designed at.</summary>
    public static readonly Vector2 DefaultReference = new(1920, 1080);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = DefaultReference;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height; values between blend them logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1;
    public float referencePixelsPerUnit = 100;
    /// <summary>
    /// In a window taller than it is wide, scale as if the reference were turned on its side (1080×1920 for
    /// 1920×1080), so a portrait window draws text as large as the same window turned to landscape. Only a screen
    /// that lays itself out anew in a narrow canvas sets it; others keep their landscape layout in a band.
    /// </summary>
    public bool portraitTurnsReference;

    /// <summary>
    /// How many elements shown now are laid out for landscape only (<see cref="KeepLandscape"/>): while any is, the
    /// canvas keeps its landscape band in a portrait window.
    /// </summary>
    public int landscapeHolds;

    /// <summary>Whether a portrait window turns the reference now.</summary>
    public bool Turns => portraitTurnsReference && landscapeHolds <= 0;

    /// <summary>The reference the window is scaled from: turned on its side for a portrait window when asked.</summary>
    public Vector2 EffectiveReference(Vector2 screen) =>
        Turns && screen.Y > screen.X && referenceResolution.X > referenceResolution.Y
            ? new Vector2(referenceResolution.Y, referenceResolution.X) : referenceResolution;

    public float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var reference = EffectiveReference(screen);
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => MathF.Pow(2, MathF.Log2(sx) * (1 - matchWidthOrHeight) + MathF.Log2(sy) * matchWidthOrHeight),
        };
    }
}
