using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Writes the translation of <see cref="code"/> into the object's text each time it is enabled.</summary>
public class Translation : Component
{
    public string code = "";
    public bool uppercase;
    public bool lowercase;
    public bool capitalized;
    /// <summary>Shown when the key has no translation; empty for none.</summary>
    public string noasset_tr = "";
    public bool IsTranslated;

    protected override void OnEnable() => Retranslate();

    /// <summary>
    /// Gives the object's text the translation of <paramref name="key"/> from its next enabling on; nothing for an
    /// empty key. <paramref name="fallback"/>, when given, shows while the key has no translation.
    /// </summary>
    public static Translation? Attach(GameObject go, string key, string? fallback = null, bool uppercase = false)
    {
        if (key.Length == 0) return null;
        var t = go.AddComponent<Translation>();
        t.code = key;
        if (fallback != null) t.noasset_tr = fallback;
        if (uppercase) t.uppercase = true;
        return t;
    }

    public void Retranslate()
    {
        string text = I18nMgr.instance._(code);
        IsTranslated = text != code;
        if (text == code && noasset_tr.Length > 0) text = noasset_tr;
        if (uppercase) text = TextCase.Upper(text);
        if (lowercase) text = text.ToLowerInvariant();
        if (capitalized && text.Length > 0)
            text = char.ToUpperInvariant(text[0]) + text[1..].ToLowerInvariant();
        var target = GetComponent<Text>();
        if (target != null) target.text = text;
        else Debug.LogWarning("Translation of '" + code + "' on " + name + " has no text to write into");
    }
}
