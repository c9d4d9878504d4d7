namespace MiravonHome.Contact;

/// <summary>The patient side's video-call state, kept for the process.</summary>
public static class VideoCallHandler
{
    /// <summary>A video call with the clinician was lost during the session; false while no call was made.</summary>
    private static readonly Ambient<bool> lostCall = new();
    public static ref bool hasLostCall => ref lostCall.Value;
    /// <summary>The lost-call pop-up has been shown once.</summary>
    private static readonly Ambient<bool> showPopUpOnce = new();
    public static ref bool doOnceShowPopUp => ref showPopUpOnce.Value;
}
