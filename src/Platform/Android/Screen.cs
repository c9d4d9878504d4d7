namespace Platform.Android;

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
