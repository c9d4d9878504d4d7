namespace MiravonHome.WebKit;

/// <summary>How the survey window program ends: the program that started it tells a refusal from a machine that
/// can't show the window (where the page may still open elsewhere).</summary>
public static class ExitCodes
{
    public const int Closed = 0;
    /// <summary>The arguments were refused (an unknown option, a bad value, an address it may not open).</summary>
    public const int BadStart = 2;
    /// <summary>GTK 3 or WebKitGTK is not on this machine.</summary>
    public const int NoWebKit = 3;
    /// <summary>GTK could not reach a display.</summary>
    public const int NoDisplay = 4;

    /// <summary>Whether the window could not be shown on this machine, so that the page can be shown another way.</summary>
    public static bool MachineCannotShow(int code) => code is NoWebKit or NoDisplay;
}
