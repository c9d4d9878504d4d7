using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>Shows an objective button's state on its face: outlined in the edition's colour when chosen, faded when it can't be chosen.</summary>
public class ObjChoiceFace : Component
{
    public ObjButton? button;
    public ShapeGraphic? face;
    public Color chosenOutline = Theme.mainColor;
    public Color restOutline = Color.FromBytes(221, 226, 232);

    protected override void LateUpdate()
    {
        if (button == null || face == null) return;
        face.outlineColor = button.active ? chosenOutline : restOutline;
        face.outlineThickness = button.active ? 6 : 2;
        var c = face.color;
        float a = button.active || button.canActivate ? 1f : 0.45f;
        if (Math.Abs(c.a - a) > 0.001f) face.color = c with { a = a };
    }
}
