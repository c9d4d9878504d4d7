using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// A two-state switch with a sliding knob: its end positions are laid out from the track and knob sizes each time it
/// is enabled; a start state places the knob at once, a switch glides it there.
/// </summary>
public class ToggleSlider : Component
{
    public float Padding = 6;
    public float Speed = 10;
    public bool Horizontal = true;
    public RectTransform? DotRT;
    public RectTransform? BackRT;
    public Vector2 posOff, posOn, targetPos;
    public bool currState, prevState;
    /// <summary>The track's colour follows the state when set.</summary>
    public Graphic? TrackGraphic;
    public Color OnColour = Color.white, OffColour = Color.white;

    private void Paint()
    {
        if (TrackGraphic != null) TrackGraphic.color = currState ? OnColour : OffColour;
    }

    protected override void OnEnable() => Layout();

    /// <summary>The knob's two positions from the sizes of the track and the knob.</summary>
    public void Layout()
    {
        if (DotRT == null || BackRT == null) return;
        var track = BackRT.rect;
        var dot = DotRT.rect;
        if (Horizontal)
        {
            posOn = new Vector2(track.width - dot.width - Padding, 0);
            posOff = new Vector2(Padding, 0);
        }
        else
        {
            posOn = new Vector2(0, track.height - dot.height - Padding);
            posOff = new Vector2(0, dot.height + Padding);
        }
        targetPos = currState ? posOn : posOff;
    }

    public void setStartState(bool isOn)
    {
        currState = isOn;
        prevState = isOn;
        targetPos = isOn ? posOn : posOff;
        if (DotRT != null) DotRT.anchoredPosition = targetPos;
        Paint();
    }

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
        if (Vector2.Distance(at, targetPos) < 0.1f)
        {
            prevState = currState;
            return;
        }
        DotRT.anchoredPosition = Vector2.Lerp(at, targetPos, Math.Clamp(Time.deltaTime * Speed, 0, 1));
    }
}
