using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Texts of the application's screens that show the translation of a key.</summary>
public static class UiText
{
    /// <summary>
    /// An anchored text that shows the translation of <paramref name="key"/> (none for an empty key), or
    /// <paramref name="fallback"/> while the key has no translation. It takes no pointer events unless
    /// <paramref name="raycastTarget"/> says so.
    /// </summary>
    public static Text Label(GameObject parent, string name, string key, float size, Color color, TextAnchor align,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax,
        string? fallback = null, bool uppercase = false, bool raycastTarget = false)
    {
        var text = UiFactory.Label(parent, name, fallback ?? "", size, color, align, anchorMin, anchorMax, offsetMin, offsetMax, raycastTarget);
        Translation.Attach(text.gameObject, key, fallback, uppercase);
        return text;
    }
}
