namespace MiravonHome.Accounts;

/// <summary>The join-call button's component, as the push-message handler shows it for an offered call.</summary>
public interface IJoinCallButton
{
    /// <summary>Shows the caller's picture (the button may show the stored clinician avatar instead).</summary>
    void SetImageFromUrl(string? url);
}
