/*
 * Groups a control's state tints with their multiplier and fade time in a struct, so assigning it
 * copies the values.
 */
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>The tints of a control's target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Built anew on each read. A plain default ColorBlock has zero in each field, colorMultiplier
    /// included.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = Color.FromBytes(245, 245, 245),
        pressedColor = Color.FromBytes(200, 200, 200),
        selectedColor = Color.FromBytes(245, 245, 245),
        disabledColor = Color.FromBytes(200, 200, 200, 128),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}
