/*
 * Keeps the choice in one flag and paints it: the chosen segment gets the accent fill with white
 * text, the other a white fill with Ink text.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>A two-way choice of the form (male/female, kg/lb, cm/ft, left/right): two segments, one marked.</summary>
public class ChoiceToggle : Component
{
    /// <summary>
    /// Code that writes this directly must call Redraw afterwards, or the segments keep their old
    /// colours; Set does both.
    /// </summary>
    public bool right;
    public Image? leftSegment, rightSegment;
    public Text? leftText, rightText;

    public void Set(bool toRight)
    {
        right = toRight;
        Redraw();
    }

    public void Redraw()
    {
        var accent = DashboardLook.Accent();
        if (leftSegment != null) leftSegment.color = right ? Color.white : accent;
        if (rightSegment != null) rightSegment.color = right ? accent : Color.white;
        if (leftText != null) leftText.color = right ? DashboardLook.Ink : Color.white;
        if (rightText != null) rightText.color = right ? Color.white : DashboardLook.Ink;
    }
}
