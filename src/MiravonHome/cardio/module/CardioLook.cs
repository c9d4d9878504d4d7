namespace MiravonHome.Cardio;

/// <summary>Colours of the cardio views beyond the result screens' palette.</summary>
public static class CardioLook
{
    /// <summary>Behind a video that has no picture yet.</summary>
    public static readonly Color VideoBackdrop = Color.FromBytes(58, 66, 80);
    /// <summary>The heart rate above the training limit: amber with dark text.</summary>
    public static readonly Color Amber = Color.FromBytes(255, 196, 61);
    public static readonly Color AmberInk = Color.FromBytes(51, 38, 0);
    /// <summary>The heart card while the rate is high, under white text (7:1).</summary>
    public static readonly Color HeartHigh = Color.FromBytes(168, 24, 40);
}
