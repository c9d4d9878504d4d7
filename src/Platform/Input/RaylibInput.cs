using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Platform.Input;

/// <summary>The window's mouse, touch screen and keyboard through Raylib. Only valid while a window is open.</summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    private bool wasFocused = true;
    private readonly XRawButtons? raw = XRawButtons.TryOpen();
    private readonly QuickClicks[] quick = { new(), new(), new() };
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public void Poll(InputFrame frame)
    {
        int h = Raylib.GetScreenHeight();
        frame.ScreenHeight = h;
        // The pointer's own position: on the desktop Raylib copies it into the first touch point before reading the
        // new events, so that touch point lags one poll behind and a tap at a new place would be pressed where the
        // pointer was before (read as a swipe, and the tap lost). A touch screen moves the pointer too.
        Vector2 p = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(p.X, h - p.Y);
        // A click made between two polls is only in the raw events: it is delivered as a press of one frame.
        var clicks = raw?.Poll();
        bool inside = p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < h && Raylib.IsWindowFocused();
        for (int i = 0; i < 3; i++)
        {
            var b = Buttons[i];
            bool held = Raylib.IsMouseButtonDown(b);
            bool edge = Raylib.IsMouseButtonPressed(b) || Raylib.IsMouseButtonReleased(b);
            frame.MouseButtons[i] = quick[i].Next(inside && clicks != null ? clicks[i] : 0, held, edge);
        }
        frame.KeysHeld.Clear();
        foreach (var (code, key) in Keys) if (Raylib.IsKeyDown(key)) frame.KeysHeld.Add(code);
        var sb = new StringBuilder();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            sb.Append(char.ConvertFromUtf32(cp));
        frame.TypedText = sb.ToString();
        var wheel = Raylib.GetMouseWheelMoveV();
        frame.ScrollDelta = new Vector2(wheel.X, wheel.Y);
        bool focused = Raylib.IsWindowFocused();
        frame.PointerCanceled = wasFocused && !focused;
        wasFocused = focused;
    }
}
