namespace MiravonHome.Accounts;

/// <summary>The call panel's handler ("VideoCallPanel"), as far as push messages switch its recording mark.</summary>
public interface IVideoCallRecording
{
    void Recording(bool on);
}
