/*
 * Presses, the active property and onStarted all go through setState, which stores the state,
 * switches off the group and sets the face colour.
 */
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A yes/no button: a press toggles it, and turning one on turns the others of its group off. Its face is the material's "_BackCol".</summary>
public class YASButton : QXButton, IPointerDownHandler, IPointerUpHandler
{
    public Material? mat;
    public Color color1 = Color.white;
    public Color color2 = Color.white;
    public List<YASButton> others = new();
    public bool _active;

    public bool active
    {
        get => _active;
        set => setState(value);
    }

    public override void onStarted()
    {
        base.onStarted();
        if (GetComponent<Graphic>() is { } g)
        {
            // A private material copy keeps the colour change on this button alone.
            mat = new Material(g.material);
            g.material = mat;
        }
        m_Button ??= GetComponent<Button>();
        setState(false);
    }

    public void setState(bool v)
    {
        _active = v;
        // The nested call passes false and so skips this loop, which keeps buttons that list each
        // other from recursing.
        if (v) foreach (var o in others) if (o != this) o.setState(false);
        mat?.SetColor("_BackCol", v ? color2 : color1);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (mat == null) return;
        var pressed = m_Button?.colors.pressedColor ?? Color.white;
        // The tint lasts until setState, called on release, overwrites the colour.
        mat.SetColor("_BackCol", mat.GetColor("_BackCol") * pressed);
    }

    public void OnPointerUp(PointerEventData eventData) => setState(!active);
}
