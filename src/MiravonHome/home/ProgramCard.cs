using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>One card of today's program: picture, mirrored for the left side, side label, sets, repetitions (or
/// seconds), family and exercise typology.</summary>
public sealed record ProgramCard(Sprite? picture, bool mirrored, string label, int sets, string repetitions, string family,
    string typology, string code)
{
    /// <summary>"3x10", "2x30sec" for a balance exercise (the seconds' unit in the patient's language: "2x30秒");
    /// an activity shows its sets only when it is a jump.</summary>
    public string SetsText() => family.ToUpperInvariant() switch
    {
        "FAMILY_BALANCE" => sets + "x" + repetitions + SecondsUnit(),
        "FAMILY_ACTIVITY" => typology.ToUpperInvariant() == "TYPE_ACTIVITY_JUMP" ? sets.ToString(System.Globalization.CultureInfo.InvariantCulture) : "",
        _ => sets + "x" + repetitions,
    };

    /// <summary>The header colour of the family.</summary>
    public Color HeaderColor() => family.ToUpperInvariant() switch
    {
        "FAMILY_FEEDBACK" => Color.FromBytes(0x00, 0xD4, 0xA1),
        "FAMILY_BALANCE" => Color.FromBytes(0x40, 0xCB, 0xFD),
        "FAMILY_ACTIVITY" => Color.FromBytes(0xA7, 0x78, 0xFF),
        _ => Color.white,
    };

    /// <summary>The translation key of the side label, or null to keep the template's text.</summary>
    public string? LabelKey() => label switch
    {
        "left" => "LEFT",
        "right" => "RIGHT",
        "both" => "BOTH",
        _ => null,
    };

    /// <summary>The short unit of seconds; "sec" before any texts are loaded.</summary>
    private static string SecondsUnit() => I18nMgr.instance.Has(SecondsKey) ? I18nMgr.instance._(SecondsKey) : "sec";

    public const string SecondsKey = "SECONDS_SHORT";
}
