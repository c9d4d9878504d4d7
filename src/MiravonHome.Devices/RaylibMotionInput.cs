using Platform.Scenes;
using Raylib_cs;

namespace MiravonHome.Devices;

/// <summary>
/// The window's mouse as a motion input: the mouse's height (and, for the pointer games, its place across) in the
/// window becomes the joint angle, and the key
/// <see cref="ToggleKey"/> (F2 by default, a key no text field uses) pauses and resumes the control. It follows the
/// mouse from the start when made so (the "mouse" motion), otherwise only once F2 is pressed (the "auto" motion). It
/// samples on the main thread at every frame (the radio's thread only reads the last sample) and reads nothing while
/// no window is open, so it is harmless headless.
/// </summary>
public sealed class RaylibMotionInput : IMotionInput
{
    private volatile bool active;
    private double height;
    private double across = 0.5;

    public RaylibMotionInput(bool followsFromStart = false) => active = followsFromStart;

    public KeyboardKey ToggleKey { get; set; } = KeyboardKey.F2;
    public bool Active => active;
    public double Height => Volatile.Read(ref height);
    public double Across => Volatile.Read(ref across);

    /// <summary>Samples at the start of every frame of <paramref name="runtime"/>.</summary>
    public void Attach(Runtime runtime) => runtime.FrameStart += Sample;

    public void Detach(Runtime runtime) => runtime.FrameStart -= Sample;

    /// <summary>What the key does: pauses a control that follows the mouse, or resumes it.</summary>
    public void Toggle()
    {
        active = !active;
        Debug.Log(active ? "Simulated sensor follows the mouse (F2 pauses)" : "Simulated sensor paused: it keeps its angle (F2 resumes)");
    }

    private void Sample()
    {
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.IsKeyPressed(ToggleKey)) Toggle();
        int h = Raylib.GetScreenHeight(), w = Raylib.GetScreenWidth();
        if (h <= 0 || w <= 0) return;
        double y = Math.Clamp(Raylib.GetMouseY(), 0, h);
        Volatile.Write(ref height, 1.0 - y / h);
        Volatile.Write(ref across, Math.Clamp(Raylib.GetMouseX(), 0, w) / (double)w);
    }
}
