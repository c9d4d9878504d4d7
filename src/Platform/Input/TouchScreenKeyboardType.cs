namespace Platform.Input;

/// <summary>The layout an on-screen keyboard is asked to show.</summary>
public enum TouchScreenKeyboardType
{
    Default,
    ASCIICapable,
    NumbersAndPunctuation,
    URL,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
}
