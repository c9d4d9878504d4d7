using Platform.Scenes;
namespace MiravonHome.Frame;

/// <summary>The edition's colours, fixed the first time they are read.</summary>
public static class Theme
{
    private static readonly Ambient<(Color main, Color secondary, Color graph)?> coloursValue = new();
    private static ref (Color main, Color secondary, Color graph)? colours => ref coloursValue.Value;

    private static (Color main, Color secondary, Color graph) Colours => colours ??=
        Edition.HasCustomerName
            ? (Color.FromBytes(0, 161, 223), Color.FromBytes(255, 209, 0), Color.FromBytes(0, 161, 223))
            : (Color.FromBytes(0, 72, 234), Color.FromBytes(167, 120, 255), Color.FromBytes(80, 225, 188));

    public static Color mainColor => Colours.main;
    public static Color secondaryColor => Colours.secondary;
    public static Color graphColor => Colours.graph;
    /// <summary>The main colour darkened until white text on it meets the contrast a patient needs.</summary>
    public static Color strongColor => Color.Lerp(mainColor, Color.black, 0.25f) with { a = 1 };

    /// <summary>Forgets the colours so that the next read follows the product name again (tests of the editions).</summary>
    internal static void ResetForTests() => colours = null;
}
