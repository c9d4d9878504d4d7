namespace MiravonHome.Home;

/// <summary>What the side hints read of the session runner: the trunk-only flag, the side being exercised
/// ("left" or "right") and the activity used for calibration.</summary>
public interface ISessionSides
{
    bool trunkOnly { get; }
    string currSide { get; }
    Activity? currActivityCalib { get; }
}
