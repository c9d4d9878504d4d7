namespace MiravonHome.Frame;

/// <summary>A page shown over the current menu; closed by the GUI manager when it receives the modal's dismissal.</summary>
public abstract class Modal : Page
{
    public virtual void dismiss(bool toOtherPopup)
    {
        Debug.Log("NOTIFICATION SYSTEM - A dismiss notification will be sent");
        EventNotification.center.send(new DismissModal(this, toOtherPopup));
    }

    /// <summary>Close the sending modal and give the menu back.</summary>
    public class DismissModal : EventNotification.Notification
    {
        public DismissModal(Component sender, bool toOtherPopup) : base(sender, toOtherPopup) { }
    }

    /// <summary>Close the sending modal and leave the menu as it is (leaving a warm-up or cool-down).</summary>
    public class NewDismissModal : EventNotification.Notification
    {
        public NewDismissModal(Component sender, bool toOtherPopup) : base(sender, toOtherPopup) { }
    }

    /// <summary>The exercise may resume.</summary>
    public class ResumeExericise : EventNotification.Notification
    {
        public ResumeExericise(Component sender) : base(sender, false) { }
    }
}
