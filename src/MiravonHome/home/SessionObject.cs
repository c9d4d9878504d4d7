/*
 * Paints one session cell from a state chosen by the caller: SetSession picks one of three
 * colours, then shows either the check object or the clock object.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>One due session of the strip: green with a check when done, a clock while still to do.</summary>
public class SessionObject : Component
{
    public enum SessionState { Done = 0, Skipped = 1, NotDone = 2 }

    public static readonly Platform.Graphics.Color DONE_COLOR = new(0f, 0.84f, 0.61f, 1f);
    public static readonly Platform.Graphics.Color SKIPPED_COLOR = new(0.92f, 0f, 0f, 1f);
    public static readonly Platform.Graphics.Color NOT_DONE_YET_COLOR = new(0.71f, 0.74f, 0.83f, 1f);

    public Image? Color;
    public GameObject? DoneCheck;
    public GameObject? TimeDone;

    public void SetSession(SessionState state)
    {
        Platform.Graphics.Color? colour = state switch
        {
            SessionState.Done => DONE_COLOR,
            SessionState.Skipped => SKIPPED_COLOR,
            SessionState.NotDone => NOT_DONE_YET_COLOR,
            _ => null,
        };
        // A value cast from outside 0 to 2 gives null above, and the cell then keeps its present
        // look.
        if (colour is not { } c) return;
        if (Color != null) Color.color = c;
        DoneCheck?.SetActive(state == SessionState.Done);
        // Skipped shows this object too, beside the red; Done is the one state that hides it.
        TimeDone?.SetActive(state != SessionState.Done);
    }
}
