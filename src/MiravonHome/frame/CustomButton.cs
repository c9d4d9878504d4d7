using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>A button that recolours its texts and swaps a sprite while pressed.</summary>
public class CustomButton : QXButton, IPointerDownHandler, IPointerUpHandler
{
    public Image? spriteToChange;
    /// <summary>Element 0 is the released sprite, element 1 the pressed one.</summary>
    public Sprite?[] sprites = new Sprite?[2];
    public Color focusedColor = Color.white;
    public Color defaultColor = Color.black;

    public override void onCreated()
    {
        base.onCreated();
        Look(defaultColor, 0);
    }

    public void OnPointerDown(PointerEventData eventData) => Look(focusedColor, 1);
    public void OnPointerUp(PointerEventData eventData) => Look(defaultColor, 0);

    private void Look(Color textColor, int sprite)
    {
        foreach (var text in GetComponentsInChildren<Text>(true)) text.color = textColor;
        if (spriteToChange != null && sprite < sprites.Length) spriteToChange.sprite = sprites[sprite];
    }
}
