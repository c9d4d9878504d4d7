namespace MiravonHome.Media;

/// <summary>The video guide's progress bar; it can force the guide to start.</summary>
public class VideoProgress : Component
{
    public class ForceStart : EventNotification.Notification
    {
        public ForceStart(Component aSender, bool toOtherPopup = false) : base(aSender, toOtherPopup) { }
    }
}
