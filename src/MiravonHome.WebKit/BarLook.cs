using System.Globalization;

namespace MiravonHome.WebKit;

/// <summary>The navigation bar's look: the style sheet for the window and the colour the buttons are drawn in.</summary>
public static class BarLook
{
    /// <summary>Bar height and button size in pixels: a touch target a patient hits from a chair.</summary>
    public const int Height = 96;

    /// <summary>White on the bar unless dark text reads better on it (a light bar colour).</summary>
    public static (double r, double g, double b) Foreground(string barColor)
    {
        var bar = CompanionOptions.ParseColor(barColor) ?? (0, 0, 0);
        var dark = (0.1, 0.1, 0.1);
        return Contrast(bar, (1, 1, 1)) >= Contrast(bar, dark) ? (1, 1, 1) : dark;
    }

    public static double Contrast((double r, double g, double b) a, (double r, double g, double b) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((double r, double g, double b) c) => 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);

    private static double Lin(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    public static string StyleSheet(CompanionOptions o)
    {
        var fg = Foreground(o.BarColor);
        bool light = fg.r > 0.5;
        string F(double v) => ((int)Math.Round(v * 255)).ToString(CultureInfo.InvariantCulture);
        string text = $"rgb({F(fg.r)},{F(fg.g)},{F(fg.b)})";
        string hover = light ? "rgba(255,255,255,0.18)" : "rgba(0,0,0,0.12)";
        return $$"""
            window#miravon-survey { background-color: {{o.BackgroundColor}}; }
            #miravon-bar { background-color: {{o.BarColor}}; background-image: none; min-height: {{Height}}px; padding: 0 32px; border: none; }
            #miravon-bar button { background: none; border: none; box-shadow: none; border-radius: {{Height / 2}}px; min-width: {{Height}}px; min-height: {{Height}}px; padding: 0; margin: 0; }
            #miravon-bar button:hover { background-color: {{hover}}; }
            #miravon-bar button:disabled { opacity: 0.35; }
            #miravon-bar label { color: {{text}}; font-size: 32px; font-weight: bold; }
            """;
    }
}
