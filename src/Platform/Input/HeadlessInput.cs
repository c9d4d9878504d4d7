using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Input without devices: tests set the pointer, buttons and keys, and the next frame reads them.
/// A tapped key is held for exactly one frame; typed text is delivered on the next frame.
/// </summary>
public sealed class HeadlessInput : IInputBackend
{
    private Vector2 mouse;
    private readonly bool[] buttons = new bool[3];
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> tapped = new();
    private readonly HashSet<KeyCode> releaseNext = new();
    private string typed = "";
    private Vector2 scroll;
    private bool cancel;

    /// <summary>Pointer position in pixels, y up.</summary>
    public Vector2 MousePosition { get => mouse; set => mouse = value; }

    public void MoveMouse(Vector2 position) => mouse = position;
    public void PressMouse(int button = 0) => buttons[button] = true;
    public void ReleaseMouse(int button = 0) => buttons[button] = false;
    public void PressKey(KeyCode key) => held.Add(key);
    public void ReleaseKey(KeyCode key) => held.Remove(key);
    /// <summary>Key down on the next frame and up on the one after.</summary>
    public void TapKey(KeyCode key) => tapped.Add(key);
    public void TypeText(string text) => typed += text;
    public void Scroll(Vector2 delta) => scroll += delta;
    /// <summary>Ends the touch in progress as canceled on the next frame.</summary>
    public void CancelPointer() { cancel = true; buttons[0] = false; }

    public void Reset()
    {
        Array.Clear(buttons);
        held.Clear(); tapped.Clear(); releaseNext.Clear();
        typed = ""; scroll = Vector2.Zero; cancel = false;
    }

    public void Poll(InputFrame frame)
    {
        frame.MousePosition = mouse;
        for (int i = 0; i < 3; i++) frame.MouseButtons[i] = buttons[i];
        frame.KeysHeld.Clear();
        foreach (var k in releaseNext) held.Remove(k);
        releaseNext.Clear();
        foreach (var k in tapped) { held.Add(k); releaseNext.Add(k); }
        tapped.Clear();
        frame.KeysHeld.UnionWith(held);
        frame.TypedText = typed;
        typed = "";
        frame.ScrollDelta = scroll;
        scroll = Vector2.Zero;
        frame.PointerCanceled = cancel;
        cancel = false;
    }
}
