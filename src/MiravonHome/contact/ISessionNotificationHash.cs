namespace MiravonHome.Contact;

/// <summary>A running session page whose identifier a symptom triage sent during it carries.</summary>
public interface ISessionNotificationHash
{
    string SessionHash { get; }
}
