namespace MiravonHome.Frame;

/// <summary>The translation manager: loads the application's translations for a locale and answers keys.</summary>
public class I18nMgr
{
    private static I18nMgr? _instance;
    public static I18nMgr instance => _instance ??= new I18nMgr();

    private readonly Dictionary<string, string> texts = new();

    public void init(string appTag, string locale)
    {
    }

    public string _(string key) => texts.TryGetValue(key, out var v) ? v : key;
}
