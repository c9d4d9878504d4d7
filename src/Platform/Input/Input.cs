/*
 * Turns the raw state reported by a backend into presses, releases and a single touch for the
 * current frame. EnsureAttached hooks Poll to the runtime's FrameStart; Poll saves the previous
 * buttons and keys, lets the backend overwrite the shared frame, compares the two, builds the
 * touch list and then raises Polled. The query methods only read those results, so they consume
 * nothing and can be called repeatedly within a frame. The state sits in ambient slots, and
 * setting a backend or attaching to another runtime clears what was held or derived.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// Pointer, touch and keys of this frame. The mouse's left button acts as the first touch. Positions are in
/// window pixels with y up from the bottom-left. The state is read once per frame, at the frame's start.
/// </summary>
public static class Input
{
    private static readonly Ambient<IInputBackend> backendSlot = new(static () => new HeadlessInput());
    /// <summary>
    /// Returned by ref, so assigning to the property writes into the ambient slot itself.
    /// </summary>
    private static ref IInputBackend backendValue => ref backendSlot.Value;
    private static readonly Ambient<Runtime?> hookedValue = new();
    private static ref Runtime? hooked => ref hookedValue.Value;
    private static readonly Ambient<InputFrame> frameValue = new(static () => new());
    private static InputFrame frame => frameValue.Value;
    private static readonly Ambient<bool[]> prevButtonsValue = new(static () => new bool[3]);
    private static bool[] prevButtons => prevButtonsValue.Value;
    private static readonly Ambient<bool[]> buttonsDownValue = new(static () => new bool[3]);
    private static bool[] buttonsDown => buttonsDownValue.Value;
    private static readonly Ambient<bool[]> buttonsUpValue = new(static () => new bool[3]);
    private static bool[] buttonsUp => buttonsUpValue.Value;
    private static readonly Ambient<HashSet<KeyCode>> prevKeysValue = new(static () => new());
    private static HashSet<KeyCode> prevKeys => prevKeysValue.Value;
    private static readonly Ambient<HashSet<KeyCode>> keysDownValue = new(static () => new());
    private static HashSet<KeyCode> keysDown => keysDownValue.Value;
    private static readonly Ambient<HashSet<KeyCode>> keysUpValue = new(static () => new());
    private static HashSet<KeyCode> keysUp => keysUpValue.Value;
    private static readonly Ambient<List<Touch>> touchListValue = new(static () => new());
    private static List<Touch> touchList => touchListValue.Value;
    private static readonly Ambient<Vector2> lastMouseValue = new();
    private static ref Vector2 lastMouse => ref lastMouseValue.Value;
    private static readonly Ambient<bool> touchActiveValue = new();
    private static ref bool touchActive => ref touchActiveValue.Value;

    /// <summary>Raised after the state of a new frame was read (the event system processes pointers here).</summary>
    public static event Action? Polled
    {
        // Adding to a delegate is a read followed by a write; without the lock, two simultaneous
        // subscriptions could lose one.
        add { lock (polledGate) polled.Value += value; }
        remove { lock (polledGate) polled.Value -= value; }
    }
    private static readonly Ambient<Action?> polled = new();
    private static readonly object polledGate = new();

    /// <summary>The device source; headless until the host opens a window.</summary>
    public static IInputBackend backend
    {
        get => backendValue;
        // Null installs a fresh headless source. The reset keeps buttons held on the old device
        // from showing up as releases on the new one.
        set { backendValue = value ?? new HeadlessInput(); ResetState(); }
    }

    /// <summary>The headless backend, installing a fresh one when another is in use.</summary>
    public static HeadlessInput Headless
    {
        get
        {
            if (backendValue is HeadlessInput h) return h;
            var n = new HeadlessInput();
            backend = n;
            return n;
        }
    }

    /// <summary>Reads input at the start of each frame of the current runtime.</summary>
    public static void EnsureAttached()
    {
        var rt = Runtime.CurrentOrNull;
        // Repeated calls for one runtime must not subscribe Poll twice: a second poll in the same
        // frame would compare the state with itself and erase the presses just found.
        if (rt == null || rt == hooked) return;
        hooked = rt;
        ResetState();
        rt.FrameStart += Poll;
    }

    /// <summary>
    /// Clears both sides of the comparison, so nothing held earlier yields a release; a button
    /// still down at the next Poll counts as a new press. Subscribers of Polled stay.
    /// </summary>
    private static void ResetState()
    {
        Array.Clear(prevButtons); Array.Clear(buttonsDown); Array.Clear(buttonsUp);
        prevKeys.Clear(); keysDown.Clear(); keysUp.Clear(); touchList.Clear();
        frame.KeysHeld.Clear(); Array.Clear(frame.MouseButtons); frame.TypedText = "";
        touchActive = false;
        TouchScreenKeyboard.Reset();
    }

    /// <summary>Reads the backend's state for a new frame.</summary>
    public static void Poll()
    {
        // Ignores the FrameStart of a runtime that is not both current and hooked.
        if (Runtime.CurrentOrNull != hooked) return;
        // The values must be copied before the backend runs, because it writes into this same
        // frame object.
        for (int i = 0; i < 3; i++) prevButtons[i] = frame.MouseButtons[i];
        prevKeys.Clear();
        prevKeys.UnionWith(frame.KeysHeld);
        var before = frame.MousePosition;
        // A failing backend is logged and the rest still runs; whatever it left unchanged in the
        // frame gives no press or release.
        try { backendValue.Poll(frame); }
        catch (Exception e) { Debug.LogException(e); }
        for (int i = 0; i < 3; i++)
        {
            // A button read as up, down, down, up over four polls is "down" only in the second and
            // "up" only in the fourth.
            buttonsDown[i] = frame.MouseButtons[i] && !prevButtons[i];
            buttonsUp[i] = !frame.MouseButtons[i] && prevButtons[i];
        }
        keysDown.Clear(); keysUp.Clear();
        foreach (var k in frame.KeysHeld) if (!prevKeys.Contains(k)) keysDown.Add(k);
        foreach (var k in prevKeys) if (!frame.KeysHeld.Contains(k)) keysUp.Add(k);
        lastMouse = before;
        BuildTouches();
        // Raised last, so subscribers see finished buttons, keys and touches.
        polled.Value?.Invoke();
    }

    private static void BuildTouches()
    {
        touchList.Clear();
        var pos = frame.MousePosition;
        var delta = pos - lastMouse;
        // Cancellation comes first and ends the touch even if the button is still held; with
        // touchActive cleared, no Moved or Ended follows until a new press.
        if (frame.PointerCanceled && touchActive)
        {
            touchList.Add(MakeTouch(TouchPhase.Canceled, pos, delta));
            touchActive = false;
            return;
        }
        if (buttonsDown[0])
        {
            // The delta is zero so that the pointer's jump to the place of the press is not taken
            // for a drag.
            touchList.Add(MakeTouch(TouchPhase.Began, pos, Vector2.Zero));
            touchActive = true;
        }
        else if (frame.MouseButtons[0] && touchActive)
            touchList.Add(MakeTouch(delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, delta));
        else if (buttonsUp[0] && touchActive)
        {
            touchList.Add(MakeTouch(TouchPhase.Ended, pos, delta));
            touchActive = false;
        }
    }

    private static Touch MakeTouch(TouchPhase phase, Vector2 pos, Vector2 delta) => new()
    {
        fingerId = 0, position = pos, rawPosition = pos, deltaPosition = delta, phase = phase, tapCount = 1,
        deltaTime = Time.unscaledDeltaTime,
    };

    public static int touchCount => touchList.Count;
    /// <summary>
    /// Throws when index is outside 0 to touchCount - 1.
    /// </summary>
    public static Touch GetTouch(int index) => touchList[index];
    public static Touch[] touches => touchList.ToArray();

    /// <summary>Pointer position in pixels, y up.</summary>
    public static Vector3 mousePosition => new(frame.MousePosition, 0);
    public static Vector2 mouseScrollDelta => frame.ScrollDelta;

    /// <summary>
    /// Button numbers outside 0 to 2 give false instead of an exception.
    /// </summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && frame.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && buttonsDown[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && buttonsUp[button];

    /// <summary>
    /// Mouse codes are answered from the button arrays, not KeysHeld: GetKey(KeyCode.Mouse1) equals
    /// GetMouseButton(1).
    /// </summary>
    public static bool GetKey(KeyCode key) => MouseButtonOf(key) is int b ? GetMouseButton(b) : frame.KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => MouseButtonOf(key) is int b ? GetMouseButtonDown(b) : keysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => MouseButtonOf(key) is int b ? GetMouseButtonUp(b) : keysUp.Contains(key);

    private static int? MouseButtonOf(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => 0, KeyCode.Mouse1 => 1, KeyCode.Mouse2 => 2,
        _ => null,
    };

    /// <summary>Text typed since the last frame (backspace and return come as keys, not here).</summary>
    public static string inputString => frame.TypedText;
}
