namespace MiravonHome.Frame;

/// <summary>The device's own locale, which the date texts follow (the interface texts follow the configured language).</summary>
public static class LocaleUtils
{
    /// <summary>The device locale as language-country, for instance "en-GB".</summary>
    public static string GetLocaleCode()
    {
        string? code = DeviceLocale();
        if (!string.IsNullOrEmpty(code))
        {
            Debug.Log("Android lang: " + code);
        }
        else
        {
            Debug.Log("locale null");
            code = Helper.CurrentLocale();
        }
        Debug.Log("Locale: " + code);
        return code;
    }

    /// <summary>The host's default locale as language-country, or null when it has none.</summary>
    private static string? DeviceLocale()
    {
        var raw = Application.deviceLocale;
        if (string.IsNullOrWhiteSpace(raw)) return null;
        // Hosts may report "en_GB" or "en-GB.UTF-8"; keep language and country only.
        var s = raw.Split('.', '@')[0].Replace('_', '-');
        var parts = s.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        return parts.Length == 1 ? parts[0] + "-" : parts[0] + "-" + parts[1];
    }

}
