namespace Platform.Android;

/// <summary>Values for <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The screen: its size in pixels (the window's, on the desktop) and whether it may sleep.</summary>
public static class Screen
{
    public static int width => Platform.Graphics.Graphics.Backend.ScreenWidth;
    public static int height => Platform.Graphics.Graphics.Backend.ScreenHeight;

    /// <summary><see cref="SleepTimeout.NeverSleep"/> keeps the display on (<see cref="Application.KeepAwake"/>).</summary>
    public static int sleepTimeout
    {
        get => Application.KeepAwake ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;
        set => Application.KeepAwake = value == SleepTimeout.NeverSleep;
    }
}
