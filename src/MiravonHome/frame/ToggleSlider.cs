using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>A two-state switch whose knob glides along its track, across or up and down.</summary>
public class ToggleSlider : Component
{
    public float Padding = 6;
    public float Speed = 10;
    public bool Horizontal = true;
    public RectTransform? DotRT;
    public RectTransform? BackRT;
    public Vector2 posOff;
    public Vector2 posOn;
    public Vector2 targetPos;
    public bool currState;
    public bool prevState;
    /// <summary>The track's colour follows the state when set.</summary>
    public Platform.Ui.Graphic? TrackGraphic;
    public Color OnColour = Color.white, OffColour = Color.white;

    private void Paint()
    {
        if (TrackGraphic != null) TrackGraphic.color = currState ? OnColour : OffColour;
    }

    protected override void OnEnable()
    {
        if (DotRT == null || BackRT == null) return;
        var track = BackRT.rect.size;
        var knob = DotRT.rect.size;
        if (Horizontal)
        {
            posOn = new Vector2(track.X - knob.X - Padding, 0);
            posOff = new Vector2(Padding, 0);
        }
        else
        {
            posOn = new Vector2(0, track.Y - knob.Y - Padding);
            posOff = new Vector2(0, knob.Y + Padding);
        }
    }

    /// <summary>Sets the state and puts the knob there at once.</summary>
    public void setStartState(bool isOn)
    {
        currState = isOn;
        prevState = isOn;
        targetPos = isOn ? posOn : posOff;
        if (DotRT != null) DotRT.anchoredPosition = targetPos;
        Paint();
    }

    /// <summary>Flips the state; the knob glides to its new side.</summary>
    public void switchState()
    {
        currState = !currState;
        targetPos = currState ? posOn : posOff;
        Paint();
    }

    protected override void Update()
    {
        if (prevState == currState || DotRT == null) return;
        var at = DotRT.anchoredPosition;
        if (Vector2.Distance(at, targetPos) < 0.1f) prevState = currState;
        else DotRT.anchoredPosition = Vector2.Lerp(at, targetPos, Math.Clamp(Time.deltaTime * Speed, 0, 1));
    }
}
