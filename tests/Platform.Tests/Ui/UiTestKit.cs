/*
 * Sets up a headless runtime, screen size, input and canvas for UI tests, and turns pointer and
 * key actions into stepped frames. The screen size, backends and input are static state, so
 * building another kit replaces them for the earlier one too. Pointer methods take screen pixels,
 * which Px makes from canvas units.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using UInput = Platform.Input.Input;

namespace Platform.Tests.Ui;

/// <summary>A headless runtime with a UI canvas and injected pointer input.</summary>
internal sealed class UiTestKit
{
    public Runtime Rt { get; }
    public HeadlessInput In { get; }
    public Canvas Canvas { get; }
    public RecordingBackend? Backend { get; }

    /// <summary>
    /// Screen size and backends are set before the canvas exists, and the closing step gives it a
    /// first frame. Without recording the backend is set to null, so that a recorder from an
    /// earlier kit does not stay in use.
    /// </summary>
    public UiTestKit(int width = 1920, int height = 1080, bool record = false)
    {
        Rt = Runtime.CreateHeadless();
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        if (record) { Backend = new RecordingBackend { Width = width, Height = height }; UiSystem.Backend = Backend; }
        else UiSystem.Backend = null;
        UInput.backend = new HeadlessInput();
        In = UInput.Headless;
        Canvas = UiFactory.Canvas();
        Rt.Step();
    }

    public RectTransform Root => Canvas.rectTransform;

    public RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 pos) =>
        UiFactory.Box(parent, name, anchorMin, anchorMax, pivot, size, pos);

    /// <summary>
    /// With anchors and pivot all at zero, the position is the box's lower-left corner measured
    /// from that of its parent.
    /// </summary>
    public Image ImageBox(RectTransform parent, string name, RectF canvasRect)
    {
        // canvasRect: x, y of the lower-left corner in canvas units from the canvas's lower-left
        var r = Box(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, canvasRect.size, canvasRect.min);
        return r.gameObject.AddComponent<Image>();
    }

    /// <summary>Screen pixels (y up) of a canvas point.</summary>
    public Vector2 Px(float x, float y) => new Vector2(x, y) * Canvas.scaleFactor;

    public void Click(Vector2 screen)
    {
        In.MoveMouse(screen); Rt.Step();
        In.PressMouse(); Rt.Step();
        In.ReleaseMouse(); Rt.Step();
    }

    /// <summary>
    /// With the default 10 steps this runs 13 frames. The count starts at 1, so the first move
    /// already leaves the start and the last lands exactly on the end; with 0 steps the button is
    /// released where it was pressed.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        In.MoveMouse(from); Rt.Step();
        In.PressMouse(); Rt.Step();
        for (int i = 1; i <= steps; i++) { In.MoveMouse(Vector2.Lerp(from, to, i / (float)steps)); Rt.Step(); }
        In.ReleaseMouse(); Rt.Step();
    }

    public void Type(string text) { In.TypeText(text); Rt.Step(); }
    public void Tap(KeyCode key) { In.TapKey(key); Rt.Step(); Rt.Step(); }
}
