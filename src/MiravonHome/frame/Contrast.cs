namespace MiravonHome.Frame;

/// <summary>
/// Contrast of text on a colour, as WCAG 2 measures it: the relative luminances of the two colours, (L1 + 0.05) /
/// (L2 + 0.05). Text must reach 4.5:1, large text (over 40 px, or bold over about 31 px) 3:1.
/// </summary>
public static class Contrast
{
    /// <summary>The dark ink used for text on light colours.</summary>
    public static readonly Color Ink = Color.FromBytes(21, 24, 27);

    public const float LargeTextPixels = 40f;

    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary>The ratio text of <paramref name="fontSize"/> reference pixels must reach.</summary>
    public static float Required(float fontSize) => fontSize > LargeTextPixels ? 3f : 4.5f;

    /// <summary>White when white text reads on <paramref name="background"/>, else the dark ink (whichever contrasts more
    /// when neither reaches the ratio).</summary>
    public static Color TextOn(Color background, float fontSize = 0)
    {
        float white = Ratio(Color.white, background);
        if (white >= Required(fontSize)) return Color.white;
        return Ratio(Ink, background) >= white ? Ink : Color.white;
    }

    /// <summary>
    /// <paramref name="text"/> itself when it reads on <paramref name="background"/> at <paramref name="fontSize"/>;
    /// else the same hue moved towards the ink (or towards white on a dark ground) until it does.
    /// </summary>
    public static Color Readable(Color text, Color background, float fontSize)
    {
        float need = Required(fontSize);
        if (Ratio(text, background) >= need) return text;
        var toward = Ratio(Ink, background) >= Ratio(Color.white, background) ? Ink : Color.white;
        for (int step = 1; step <= 20; step++)
        {
            float k = step / 20f;
            var c = new Color(text.r + (toward.r - text.r) * k, text.g + (toward.g - text.g) * k, text.b + (toward.b - text.b) * k, text.a);
            if (Ratio(c, background) >= need) return c;
        }
        return toward;
    }
}
