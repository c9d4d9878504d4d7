namespace MiravonHome.Accounts;

/// <summary>
/// What the push-message handler needs of a biofeedback page of the exercise scene: outside its tutorial state,
/// <c>pause()</c> shows the pause modal and stops the running exercise's real-time logic; in the tutorial it does nothing.
/// </summary>
public interface IBiofeedbackPage
{
    void pause();
}
