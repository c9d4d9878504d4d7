namespace MiravonHome.ExerciseScreens;

/// <summary>The exercise scene's packaged pictures: SVG files whose accent is painted in the edition's colour.</summary>
public static class MainSceneArt
{
    public const string AccentMark = "#ACCENT";

    public static string PathOf(string relative) => Path.Combine(AppContext.BaseDirectory, "assets", relative + ".svg");

    /// <summary>The SVG text of a packaged picture with its accent in <paramref name="accent"/> (the edition's main colour when none).</summary>
    public static string Load(string relative, Color? accent = null)
    {
        string text;
        try { text = File.ReadAllText(PathOf(relative)); }
        catch (IOException e)
        {
            Debug.LogError("Picture " + relative + " not read: " + e.Message);
            return "<svg xmlns='http://www.w3.org/2000/svg' width='1' height='1'/>";
        }
        return text.Replace(AccentMark, Hex(accent ?? Theme.mainColor), StringComparison.Ordinal);
    }

    public static string Hex(Color c) => "#" + Byte(c.r) + Byte(c.g) + Byte(c.b);
    private static string Byte(float v) => ((int)Math.Round(Math.Clamp(v, 0, 1) * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    private static double Luminance(Color c)
    {
        static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * L(c.r) + 0.7152 * L(c.g) + 0.0722 * L(c.b);
    }

    /// <summary>The contrast ratio of white text on <paramref name="c"/>.</summary>
    public static double WhiteContrast(Color c) => 1.05 / (Luminance(c) + 0.05);

    /// <summary>The colour darkened until white text on it reaches 4.5:1.</summary>
    public static Color ForWhiteText(Color c)
    {
        while (WhiteContrast(c) < 4.5) c = new Color(c.r * 0.92f, c.g * 0.92f, c.b * 0.92f, c.a);
        return c;
    }
}
