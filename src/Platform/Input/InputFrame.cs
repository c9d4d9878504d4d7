using System.Numerics;

namespace Platform.Input;

/// <summary>What a backend reports for one frame: raw state, before the facade derives presses and touch phases.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in window pixels, y up from the bottom-left.</summary>
    public Vector2 MousePosition;
    /// <summary>Held state of the left, right and middle buttons.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    public readonly HashSet<KeyCode> KeysHeld = new();
    /// <summary>Text typed since the last frame.</summary>
    public string TypedText = "";
    public Vector2 ScrollDelta;
    /// <summary>True when the system took the pointer away (focus lost): a touch in progress ends as canceled.</summary>
    public bool PointerCanceled;
    public float ScreenHeight;
}
