/*
 * Rebuilds the condition list in the current language whenever the form is enabled, keeping the
 * chosen index, and then matches the date label to the choice.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The condition of the registration form: four options; the date's label says surgery or injury.</summary>
public class InjuryDropdown : Component
{
    /// <summary>
    /// The order is relied on elsewhere: OnValueChanged takes indexes 0 to 2 as surgeries and 3 as
    /// the injury, and NewUserButton.Edit selects by these positions.
    /// </summary>
    public static readonly string[] Keys = { "THR", "TKR", "ACL", "KNEE_INJURY" };

    protected override void OnEnable()
    {
        if (GetComponent<Dropdown>() is not { } d) return;
        int keep = d.value;
        d.ClearOptions();
        d.AddOptions(Keys.Select(k => I18nMgr.instance._(k)).ToList());
        d.SetValueWithoutNotify(Math.Clamp(keep, 0, Keys.Length - 1));
        d.RefreshShownValue();
        OnValueChanged();
    }

    public void OnValueChanged()
    {
        if (GetComponent<Dropdown>() is not { } d) return;
        bool surgery = d.value < 3;
        if (Helper.Find("InjuryDateText")?.GetComponent<Translation>() is { } t)
        {
            t.code = surgery ? "SURGERY_DATE" : "INJURY_DATE";
            t.Retranslate();
        }
    }
}
