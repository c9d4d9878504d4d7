/*
 * Prepares the registration form that RegisterBtn later reads and sends. Both ways in share Open,
 * which shows the panel and sets the mode, and Reset, which empties the fields; Edit then writes
 * the stored patient over the blank form. The order matters, because Open clears the edit id and
 * Reset clears the fields that Edit fills afterwards.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>Opens the registration form empty (a new patient), or filled with a stored patient to edit.</summary>
public class NewUserButton : Component
{
    public GameObject? panel;

    /// <summary>
    /// Searches the panel's whole subtree, inactive objects included, so hidden error frames are
    /// found too; null without a panel or a match.
    /// </summary>
    private GameObject? F(string name) => panel?.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(r => r.gameObject.name == name)?.gameObject;

    public void OnClick()
    {
        Open(true);
        Reset();
    }

    private void Open(bool register)
    {
        panel?.SetActive(true);
        var button = F("RegisterButton");
        if (button?.transform.Find("Text")?.gameObject.GetComponent<Translation>() is { } t)
        {
            t.code = register ? "REGISTER" : "SAVE_PATIENT";
            t.Retranslate();
        }
        if (button?.GetComponent<RegisterBtn>() is { } r)
        {
            r.register = register;
            // Emptied in both modes so that no id from an earlier edit remains; Edit sets its own
            // id after this call.
            r.editId = "";
        }
        foreach (var name in new[] { "ErrorNameTextPanel", "ErrorSurnameTextPanel", "ErrorBirthDateTextPanel", "ErrorWeightTextPanel",
                     "ErrorHeightTextPanel", "ErrorInjuryDateTextPanel", "ErrorPanel", "DeleteButton" })
            F(name)?.SetActive(false);
        foreach (var name in new[] { "BGPanel", "BGPanelGames", "RefreshBtn" })
            Helper.Find(name)?.SetActive(false);
    }

    public void Reset()
    {
        foreach (var name in new[] { "NameInput", "SurnameInput", "WeightInput", "HeightInput", "NoteInput" })
            if (F(name)?.GetComponent<InputField>() is { } f)
            {
                f.text = "";
                f.readOnly = false;
            }
        // False is the left choice of each toggle, which RegisterBtn.Body reads as male,
        // kilograms, centimetres and left side.
        foreach (var name in new[] { "GenderButton", "WeightButton", "HeightButton", "InjurySideButton" })
            F(name)?.GetComponent<ChoiceToggle>()?.Set(false);
        F("BirthDateButton")?.GetComponent<DatePlugin>()?.Clear();
        F("InjuryDateButton")?.GetComponent<DatePlugin>()?.Clear();
        if (F("InjuryDropdown")?.GetComponent<Dropdown>() is { } d) d.value = 0;
    }

    /// <summary>The form in edit mode, filled with the stored patient <paramref name="id"/>.</summary>
    public void Edit(string id)
    {
        var row = DB.Instance.Get("patients", new[] { "id", "name", "lastname", "gender", "birth_date", "weight", "height", "user_typology", "side", "surgery_date", "notes" },
            new Dictionary<string, string> { ["id"] = id }).FirstOrDefault();
        // An unknown id leaves the form closed and untouched, since nothing has been opened yet.
        if (row == null) return;
        Open(false);
        Reset();
        if (F("RegisterButton")?.GetComponent<RegisterBtn>() is { } r) r.editId = id;
        void Set(string field, string column)
        {
            // Reads the row captured from Edit; a missing column gives an empty field.
            if (F(field)?.GetComponent<InputField>() is { } f) f.text = row.GetValueOrDefault(column) ?? "";
        }
        Set("NameInput", "name");
        Set("SurnameInput", "lastname");
        Set("WeightInput", "weight");
        Set("HeightInput", "height");
        Set("NoteInput", "notes");
        F("GenderButton")?.GetComponent<ChoiceToggle>()?.Set(row.GetValueOrDefault("gender") == "female");
        F("InjurySideButton")?.GetComponent<ChoiceToggle>()?.Set(row.GetValueOrDefault("side") == "right");
        // Turns the stored date order into the one handed to the date button: "2024-03-05" becomes
        // "05-03-2024". A null, empty or differently written date becomes "".
        static string Picker(string? ymd) => DateTime.TryParseExact(ymd ?? "", "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var d) ? d.ToString("dd-MM-yyyy", System.Globalization.CultureInfo.InvariantCulture) : "";
        F("BirthDateButton")?.GetComponent<DatePlugin>()?.OnResult(Picker(row.GetValueOrDefault("birth_date")));
        F("InjuryDateButton")?.GetComponent<DatePlugin>()?.OnResult(Picker(row.GetValueOrDefault("surgery_date")));
        if (F("InjuryDropdown")?.GetComponent<Dropdown>() is { } dd)
            dd.value = (row.GetValueOrDefault("user_typology") ?? "") switch { "tkr" => 1, "acl" => 2, "knee" => 3, _ => 0 };
    }
}
