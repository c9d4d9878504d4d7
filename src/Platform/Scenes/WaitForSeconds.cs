namespace Platform.Scenes;

/// <summary>Waits a number of scaled seconds (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}
