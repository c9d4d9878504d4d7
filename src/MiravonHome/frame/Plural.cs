namespace MiravonHome.Frame;

/// <summary>
/// The plural form of a counted word in the language in use. A key's forms are the key itself (the general plural)
/// and, where the language has them, KEY_ONE, KEY_TWO and KEY_FEW; a form a file lacks falls back to the key.
/// </summary>
public static class Plural
{
    /// <summary>The form's suffix ("_ONE", "_TWO", "_FEW" or "") of <paramref name="n"/> in <paramref name="locale"/>.</summary>
    public static string Suffix(int n, string locale)
    {
        int abs = Math.Abs(n);
        switch (locale.Length >= 2 ? locale[..2] : locale)
        {
            case "zh": return "";
            case "fr": return abs is 0 or 1 ? "_ONE" : "";
            case "sl":
                return (abs % 100) switch { 1 => "_ONE", 2 => "_TWO", 3 or 4 => "_FEW", _ => "" };
            default: return abs == 1 ? "_ONE" : "";
        }
    }

    /// <summary>The key of the form of <paramref name="key"/> for <paramref name="n"/>, if the texts have it.</summary>
    public static string Key(string key, int n)
    {
        var i18n = I18nMgr.instance;
        var suffix = Suffix(n, i18n.currentLocale);
        if (suffix.Length == 0) return key;
        return i18n.Has(key + suffix) ? key + suffix : key;
    }
}
