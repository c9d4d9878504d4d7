namespace Platform.Input;

/// <summary>
/// Turns a button press that the window's own polling never saw held (pressed and released between two polls) into
/// a press of one frame and a release on the next, so that it is taken once like any other press.
/// The presses and releases come from a second, raw source of the same device (<see cref="XRawButtons"/>); that source
/// is read a little later than the window's, so what it saw in one poll is trusted only when the window's next poll
/// shows no press of its own either: a click the window did see is never delivered twice.
/// </summary>
public sealed class QuickClicks
{
    private int candidates;
    private bool releaseNext;

    /// <summary>
    /// One poll of one button: <paramref name="rawClicks"/> presses that ended in a release, as the raw source saw them
    /// since the last poll; <paramref name="held"/> and <paramref name="edge"/> (a press or a release seen by the window
    /// in this poll). Returns the held state to report for this frame.
    /// </summary>
    public bool Next(int rawClicks, bool held, bool edge)
    {
        // A press the window saw itself: the raw clicks counted up to now (and in this poll) were that one.
        bool seen = held || edge;
        if (releaseNext)
        {
            // The synthetic press ends; a real press now is reported from the next frame on.
            releaseNext = false;
            candidates = seen ? 0 : candidates + Math.Max(0, rawClicks);
            return false;
        }
        bool deliver = candidates > 0 && !seen;
        candidates = seen ? 0 : candidates - (deliver ? 1 : 0) + Math.Max(0, rawClicks);
        if (!deliver) return held;
        releaseNext = true;
        return true;
    }
}
