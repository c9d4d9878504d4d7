namespace MiravonHome.Contact;

/// <summary>The patient side's video-call state, kept for the process.</summary>
public static class VideoCallHandler
{
    /// <summary>A video call with the clinician was lost during the session; false while no call was made.</summary>
    public static bool hasLostCall;
    /// <summary>The lost-call pop-up has been shown once.</summary>
    public static bool doOnceShowPopUp;
}
