using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The text and colour steps the experience and level rings share.</summary>
internal static class RingTexts
{
    public static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Experience mode: both texts start transparent, the ring colours transparent or opaque, the unit reads "XP".</summary>
    public static void XpBlock(Material? mat, Text value, Text unit, bool fromTransparent)
    {
        value.color = value.color with { a = 0 };
        unit.color = unit.color with { a = 0 };
        SetColorAlpha(mat, fromTransparent ? 0 : 1);
        unit.text = I18nMgr.instance._("XP");
    }

    /// <summary>One frame of the fade-in: texts at <paramref name="k"/>, ring colours too when they fade from transparent.</summary>
    public static void Fade(Material? mat, Text? value, Text? unit, float k, bool fromTransparent)
    {
        k = Math.Clamp(k, 0, 1);
        if (unit != null) unit.color = unit.color with { a = k };
        if (value != null) value.color = value.color with { a = k };
        SetColorAlpha(mat, fromTransparent ? k : 1);
    }

    private static void SetColorAlpha(Material? mat, float a)
    {
        if (mat == null) return;
        mat.SetColor(AngleRing.Color1, mat.GetColor(AngleRing.Color1) with { a = a });
        mat.SetColor(AngleRing.Color2, mat.GetColor(AngleRing.Color2) with { a = a });
    }
}
