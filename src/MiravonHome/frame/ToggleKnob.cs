using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// What the two clicked switches share: a knob (the child "Image") that travels 80 units a second towards its side
/// along one axis, between −11.6 and 11.6, and two labels coloured for the side chosen.
/// </summary>
public abstract class ToggleKnob : Component
{
    public const float Reach = 11.6f;
    public const float KnobSpeed = 80;

    protected abstract bool Vertical { get; }
    /// <summary>True when the knob belongs at the positive end of its axis.</summary>
    protected abstract bool AtPositiveEnd { get; }

    protected Transform? Knob => transform.Find("Image");

    protected void Colour(string first, string second, bool firstChosen, Color chosen, Color other)
    {
        if (transform.Find(first)?.GetComponent<Text>() is { } a) a.color = firstChosen ? chosen : other;
        if (transform.Find(second)?.GetComponent<Text>() is { } b) b.color = firstChosen ? other : chosen;
    }

    protected void Place()
    {
        if (Knob is not { } knob) return;
        float end = AtPositiveEnd ? Reach : -Reach;
        knob.localPosition = Vertical ? new Vector3(0, end, 0) : new Vector3(end, 0, 0);
    }

    protected override void Update()
    {
        if (Knob is not { } knob) return;
        float at = Vertical ? knob.localPosition.Y : knob.localPosition.X;
        at = Math.Clamp(at + (AtPositiveEnd ? 1 : -1) * KnobSpeed * Time.deltaTime, -Reach, Reach);
        knob.localPosition = Vertical ? new Vector3(0, at, 0) : new Vector3(at, 0, 0);
    }
}

/// <summary>An up-and-down switch: "UpText" lit when up, "DownText" when down.</summary>
public class ToggleClick : ToggleKnob
{
    public bool up = true;

    protected override bool Vertical => true;
    protected override bool AtPositiveEnd => up;

    public void OnClick()
    {
        up = !up;
        Redraw(false);
    }

    /// <summary>Colours the labels; with <paramref name="position"/> also puts the knob at its side at once.</summary>
    public void Redraw(bool position)
    {
        if (position) Place();
        Colour("UpText", "DownText", up, Palette.cyan, Palette.grey);
    }
}

/// <summary>A left-and-right switch: "LeftText" white when left, "RightText" when right.</summary>
public class ToggleHorClick : ToggleKnob
{
    public bool left = true;

    protected override bool Vertical => false;
    protected override bool AtPositiveEnd => !left;

    public void OnClick()
    {
        left = !left;
        Redraw(false);
    }

    public void Redraw(bool position)
    {
        if (position) Place();
        Colour("LeftText", "RightText", left, Color.white, Palette.grey);
    }
}
