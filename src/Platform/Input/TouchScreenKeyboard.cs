using Platform.Scenes;
namespace Platform.Input;

/// <summary>
/// The system's on-screen keyboard. A desktop window has none: <see cref="isSupported"/> is false and an opened
/// keyboard is never active or visible, so screens keep working with the physical keyboard (and a screen that
/// copies an open keyboard's text into a field leaves the field alone). Tests stand in for a tablet's keyboard
/// with <see cref="Emulated"/>: keyboards then open active, and the test types by setting <see cref="text"/>.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status { Visible, Done, Canceled, LostFocus }

    private static readonly Ambient<TouchScreenKeyboard?> openValue = new();
    private static ref TouchScreenKeyboard? open => ref openValue.Value;
    private bool m_Active;

    /// <summary>Makes opened keyboards behave as a tablet's (for tests).</summary>
    private static readonly Ambient<bool> emulatedValue = new();
    internal static bool Emulated { get => emulatedValue.Value; set => emulatedValue.Value = value; }

    public static bool isSupported => Emulated;

    /// <summary>True while an opened keyboard is shown.</summary>
    public static bool visible => open is { m_Active: true };

    public string text { get; set; }
    public TouchScreenKeyboardType type { get; }
    public bool autocorrection { get; }
    public bool multiline { get; }
    public bool secure { get; }
    public Status status { get; private set; }

    /// <summary>Shown and taking keys; setting it false hides the keyboard.</summary>
    public bool active
    {
        get => m_Active;
        set
        {
            if (!value && m_Active) status = Status.Canceled;
            m_Active = value && isSupported;
            if (m_Active) { status = Status.Visible; open = this; }
        }
    }

    private TouchScreenKeyboard(string text, TouchScreenKeyboardType type, bool autocorrection, bool multiline, bool secure)
    {
        this.text = text ?? "";
        this.type = type;
        this.autocorrection = autocorrection;
        this.multiline = multiline;
        this.secure = secure;
        status = Status.Canceled;
    }

    public static TouchScreenKeyboard Open(string text, TouchScreenKeyboardType keyboardType = TouchScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false)
    {
        if (open != null) open.active = false;
        var k = new TouchScreenKeyboard(text, keyboardType, autocorrection, multiline, secure);
        k.active = true;
        return k;
    }

    /// <summary>Forgets the open keyboard (a new runtime starts without one).</summary>
    internal static void Reset() { open = null; }
}
