using Platform.Scenes;
using Raylib_cs;

namespace Platform.Ble;

/// <summary>
/// The window's mouse as a motion input: the key <see cref="ToggleKey"/> (F2 by default, a key no text field uses) switches the control on and off,
/// and the mouse's height in the window becomes the joint angle. It samples on the main thread at every frame (the
/// radio's thread only reads the last sample) and reads nothing while no window is open, so it is harmless headless.
/// </summary>
public sealed class RaylibMotionInput : IMotionInput
{
    private volatile bool active;
    private double height;

    public KeyboardKey ToggleKey { get; set; } = KeyboardKey.F2;
    public bool Active => active;
    public double Height => Volatile.Read(ref height);

    /// <summary>Samples at the start of every frame of <paramref name="runtime"/>.</summary>
    public void Attach(Runtime runtime) => runtime.FrameStart += Sample;

    public void Detach(Runtime runtime) => runtime.FrameStart -= Sample;

    private void Sample()
    {
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.IsKeyPressed(ToggleKey))
        {
            active = !active;
            Debug.Log("Simulated sensor follows the mouse: " + (active ? "on" : "off"));
        }
        int h = Raylib.GetScreenHeight();
        if (h <= 0) return;
        double y = Math.Clamp(Raylib.GetMouseY(), 0, h);
        Volatile.Write(ref height, 1.0 - y / h);
    }
}
