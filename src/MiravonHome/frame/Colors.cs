/*
 * Defines the palette from 8-bit channel values, which Rgb passes through c to get the 0 to 1
 * floats given to Color. The properties build their value anew at each read, so no colour is
 * stored or shared between callers.
 */
namespace MiravonHome.Frame;

/// <summary>Named colours of the screens and the toast colours indexed by the toast type.</summary>
public static class Colors
{
    /// <summary>
    /// The float operand avoids integer division: 51 gives 0.2. Nothing is clamped, so an input
    /// above 255 gives more than 1.
    /// </summary>
    public static float c(float comp) => comp / 255f;

    /// <summary>
    /// Without a fourth argument the alpha is 255, which becomes 1, fully opaque.
    /// </summary>
    private static Color Rgb(int r, int g, int b, int a = 255) => new(c(r), c(g), c(b), c(a));

    public static Color RichElectricBlue => Rgb(0x14, 0x84, 0xC9);
    public static Color Sinopia => Rgb(0xD8, 0x40, 0x05);
    public static Color HarvardCrimson => Rgb(0xC0, 0x00, 0x0F);
    public static Color CadmuimGreen => Rgb(0x00, 0x81, 0x48);
    public static Color UCLAGold => Rgb(0xF4, 0xB3, 0x03);
    public static Color SpiroDiscoBall => Rgb(0x0F, 0xAD, 0xFC);
    public static Color Punpkin => Rgb(0xF7, 0x6B, 0x1C);
    public static Color PersianRed => Rgb(0xD6, 0x32, 0x30);
    public static Color Jade => Rgb(0x00, 0xB2, 0x63);
    public static Color Sunglow => Rgb(0xFF, 0xCC, 0x42);
    public static Color PaleBlue => Rgb(0xBD, 0xE8, 0xFE);
    public static Color PeachPuff => Rgb(0xFB, 0xD4, 0xC6);
    public static Color BabyPink => Rgb(0xF3, 0xC7, 0xC6);
    public static Color MagicMint => Rgb(0xB9, 0xEA, 0xD4);
    public static Color BlanchedAlmond => Rgb(0xFF, 0xF1, 0xCB);
    public static Color Manatee => Rgb(0x9E, 0x9E, 0x9E);
    public static Color Platinum => Rgb(0xE0, 0xE0, 0xE0);
    public static Color DimGray => Rgb(0x61, 0x61, 0x61);
    /// <summary>A dark grey, despite its name.</summary>
    public static Color OliveDrab => Rgb(0x33, 0x33, 0x33);
    /// <summary>
    /// The toast colours are translucent: alpha 200 becomes about 0.78. ToastColors puts success
    /// first, unlike the order here.
    /// </summary>
    public static Color ToastWarning => Rgb(0xE9, 0x9B, 0x26, 200);
    public static Color ToastError => Rgb(0xBD, 0x36, 0x2F, 200);
    public static Color ToastSuccess => Rgb(0x51, 0xA3, 0x51, 200);

    /// <summary>A new array at each read, indexed by the toast type (success, warning, error).</summary>
    public static Color[] ToastColors => new[] { ToastSuccess, ToastWarning, ToastError };
}
