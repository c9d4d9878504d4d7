/*
 * Tints two material colours of the button's image during a press. onCreated has to run first: it
 * stores the resting colours, which OnPointerDown multiplies and OnPointerUp puts back.
 */
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>A button whose material colours are tinted by the button's pressed colour while pressed.</summary>
public class ShaderButton : QXButton, IPointerDownHandler, IPointerUpHandler
{
    private Material? mat;
    public Color color1;
    public Color color2;

    public override void onCreated()
    {
        base.onCreated();
        var image = GetComponent<Image>();
        if (image == null) return;
        // A copy, so the tint stays off other images that use the same material.
        mat = new Material(image.material);
        image.material = mat;
        color1 = mat.GetColor("_Color1");
        color2 = mat.GetColor("_Color2");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (mat == null) return;
        var pressed = (m_Button ?? GetComponent<Button>())?.colors.pressedColor ?? Color.white;
        // Multiplies the stored colour, not the current one, so repeated presses don't compound.
        mat.SetColor("_Color1", color1 * pressed);
        mat.SetColor("_Color2", color2 * pressed);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (mat == null) return;
        mat.SetColor("_Color1", color1);
        mat.SetColor("_Color2", color2);
    }
}
