namespace MiravonHome.Engine;

/// <summary>
/// The voice coach a logic states its intentions to (reinforce, repair, correct…). Called from the logic's worker
/// thread: an implementation takes the request under its own lock and plays on the main thread.
/// </summary>
public interface IIntentionCoach
{
    void playIntention(AudioMessenger.Intention intent, bool ignoreDelay, bool oneShot);
}
