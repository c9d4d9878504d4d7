namespace Platform.Ui;

/// <summary>The sprites a control's image shows in each state when its transition swaps sprites.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
