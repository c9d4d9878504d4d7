using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>
/// Keeps a unit word ("minute", "minutes") in the plural form of the number beside it: placed on the word's object,
/// it reads the number's text and switches the word's translation key when the count calls for another form.
/// </summary>
public class PluralUnit : Component
{
    public Text? number;
    public string key = "";
    private string shownFor = "\0";

    protected override void LateUpdate()
    {
        if (number == null || key.Length == 0) return;
        var value = number.text ?? "";
        if (value == shownFor) return;
        shownFor = value;
        int n = int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : 2;
        var translation = GetComponent<Translation>();
        if (translation == null) return;
        var form = Plural.Key(key, n);
        if (translation.code == form) return;
        translation.code = form;
        translation.Retranslate();
    }

    /// <summary>Puts the unit word on <paramref name="unit"/> in the form of the number shown by <paramref name="number"/>.</summary>
    public static void Follow(GameObject unit, Text number, string key)
    {
        var p = unit.AddComponent<PluralUnit>();
        p.number = number;
        p.key = key;
    }
}
