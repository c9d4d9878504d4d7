/*
 * Checks the registration form and sends it in two requests. OnClick stops at the first failed
 * group of checks in Compiled; otherwise it asks for the patient list, and OnResponse uses that
 * list to refuse a name already registered or to find the patient to edit. Body then converts the
 * form to JSON for a Post or a Put, and OnRegResponse closes the form on success. NewUserButton
 * must have set register and editId beforehand, because they decide between the two requests.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The registration form's send button: every field is checked (each error frame shown or hidden), the server's
/// patient list is asked for a patient of the same name, and the new (or edited) patient is sent. Only a 200 or
/// 201 answer closes the form and lists the patient; any other answer says so and keeps the form as it was.
/// </summary>
public class RegisterBtn : Component
{
    /// <summary>
    /// True sends a new patient and refuses a known name; false updates one and skips that refusal.
    /// </summary>
    public bool register = true;
    /// <summary>The patient being edited (edit mode).</summary>
    public string editId = "";
    public GameObject? panel;

    /// <summary>
    /// Prefers the form's own objects, inactive ones included, and falls back to Helper.Find for
    /// names outside the panel or when no panel is set.
    /// </summary>
    private GameObject? F(string name) => panel?.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(r => r.gameObject.name == name)?.gameObject
                                          ?? Helper.Find(name);

    /// <summary>
    /// Input fields give their typed text; other objects, such as the date buttons, give the text
    /// of their child "Text". A missing object reads as "", so a required field counts as empty.
    /// </summary>
    private string FieldText(string name)
    {
        var go = F(name);
        if (go?.GetComponent<InputField>() is { } input) return input.text;
        return go?.transform.Find("Text")?.gameObject.GetComponent<Text>()?.text ?? "";
    }

    private bool FieldCompiled(string fieldName, string errorFrame)
    {
        bool filled = FieldText(fieldName).Trim().Length > 0;
        F(errorFrame)?.SetActive(!filled);
        return filled;
    }

    private bool FieldValid(string fieldName, string errorFrame, bool valid)
    {
        F(errorFrame)?.SetActive(!valid);
        return valid;
    }

    /// <summary>-1 when the form can be sent; 0 a field is empty; 2 the birth date is not before today; 3 the
    /// injury date is not chosen; 4 the weight or the height is not a number.</summary>
    public int Compiled()
    {
        bool all = true;
        foreach (var (field, frame) in new[] { ("NameInput", "ErrorNameTextPanel"), ("SurnameInput", "ErrorSurnameTextPanel"),
                     ("BirthDateButton", "ErrorBirthDateTextPanel"), ("WeightInput", "ErrorWeightTextPanel"), ("HeightInput", "ErrorHeightTextPanel") })
            all &= FieldCompiled(field, frame);
        if (!all) return 0;
        var birth = F("BirthDateButton")?.GetComponent<DatePlugin>();
        // Today itself is refused, since only the date parts are compared and the birth date must
        // be smaller.
        if (!FieldValid("BirthDateButton", "ErrorBirthDateTextPanel", birth != null && birth.Picked && birth.date.Date < SessionClock.Now().Date)) return 2;
        var injury = F("InjuryDateButton")?.GetComponent<DatePlugin>();
        if (!FieldValid("InjuryDateButton", "ErrorInjuryDateTextPanel", injury != null && injury.Picked)) return 3;
        // Text that is no number gives null, and null fails the "> 0" pattern just as zero and
        // negatives do. Both fields are checked before returning, so both frames are up to date.
        bool weight = FieldValid("WeightInput", "ErrorWeightTextPanel", Number(FieldText("WeightInput")) is > 0);
        bool height = FieldValid("HeightInput", "ErrorHeightTextPanel", Number(FieldText("HeightInput")) is > 0);
        return weight && height ? -1 : 4;
    }

    /// <summary>A typed number in the device's format, or in the invariant one.</summary>
    public static double? Number(string text)
    {
        text = text.Trim();
        // NumberStyles.Float allows no thousands separators, so with a decimal comma in the
        // device's culture "72,5" is read here, while "72.5" fails here and is read by the
        // invariant attempt below as 72.5. Infinity and NaN are refused in both.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) && double.IsFinite(v)) return v;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v)) return v;
        return null;
    }

    public static readonly Color ErrorColour = new(0.64f, 0.14f, 0.08f, 1);

    /// <summary>
    /// Codes 0 and 2 to 4 come from Compiled; 1 and 5 come from the handling of the server's
    /// answers. Anything not listed falls to the empty fields message.
    /// </summary>
    public void SetErrorPanel(int code)
    {
        var panelGo = F("ErrorPanel");
        if (panelGo == null) return;
        panelGo.SetActive(true);
        string key = code switch
        {
            1 => "ERROR_USER_REGISTERED",
            2 => "INVALID_DATE",
            3 => "INJURY_DATE_REQUIRED",
            4 => "NUMBER_REQUIRED",
            5 => "REGISTRATION_FAILED",
            _ => "EMPTY_FIELDS",
        };
        if (panelGo.transform.Find("Text")?.gameObject.GetComponent<Translation>() is { } t)
        {
            t.code = key;
            t.Retranslate();
        }
    }

    /// <summary>
    /// Makes names comparable: "Anna   ROSSI " and "anna rossi" both become "anna rossi".
    /// </summary>
    public static string Clean(string name) => Regex.Replace(name, @"\s+", " ").ToLower(CultureInfo.CurrentCulture).Trim();

    /// <summary>
    /// Goes from the option's displayed text back to the server's code, so it compares with the
    /// current translations; text that matches nothing gives "".
    /// </summary>
    public static string MapInj(string text)
    {
        var i18n = I18nMgr.instance;
        if (text == i18n._("KNEE_INJURY")) return "knee";
        if (text == i18n._("ACL")) return "acl";
        if (text == i18n._("THR")) return "thr";
        if (text == i18n._("TKR")) return "tkr";
        return text switch
        {
            "Shoulder Injury" => "shoulder", "Spine" => "spine", "Stroke" => "stroke", "Parkinson" => "parkinson",
            "Other" => "other", "Healthy" => "healthy", _ => "",
        };
    }

    public void OnClick()
    {
        int result = Compiled();
        if (result != -1)
        {
            SetErrorPanel(result);
            return;
        }
        F("ErrorPanel")?.SetActive(false);
        F("RefreshBtn")?.SetActive(true);
        StartRoutine(new Get("").do_call(Helper.ActualUrl(UsersClick.PatientsPath), OnResponse, this));
    }

    public void OnResponse(Response response)
    {
        // Null means that the answer gave no usable list. The form is then not sent, because a
        // duplicate name could not be ruled out.
        var list = DashboardStore.Read<UserData>(response, "Patients", DashboardStore.IsPatient);
        if (list == null)
        {
            SetErrorPanel(5);
            return;
        }
        // The fields are read now, not at the click, so edits made while waiting are what is
        // compared and sent.
        string first = FieldText("NameInput"), last = FieldText("SurnameInput");
        string typed = Clean(first + " " + last);
        // If several patients share the name, the last one in the list is taken.
        var match = list.LastOrDefault(u => Clean((u.name_lastname?.name ?? "") + " " + (u.name_lastname?.lastname ?? "")) == typed);
        if (register && match != null)
        {
            F("ErrorNameTextPanel")?.SetActive(true);
            F("ErrorSurnameTextPanel")?.SetActive(true);
            SetErrorPanel(1);
            return;
        }
        string body = Body();
        UsersClick.after_select = new[] { first.Trim(), last.Trim() };
        if (register) StartRoutine(new Post("") { NeverQueued = true }.do_call(Helper.ActualUrl(UsersClick.PatientsPath), body, OnRegResponse, this, -1));
        else
        {
            // The id set by NewUserButton.Edit wins over the name match, so a patient can be
            // renamed; without either there is nothing to update and error 5 is shown.
            string id = editId.Length > 0 ? editId : match?.id.ToString(CultureInfo.InvariantCulture) ?? "";
            if (id.Length == 0)
            {
                SetErrorPanel(5);
                return;
            }
            StartRoutine(new Put("") { NeverQueued = true }.do_call(Helper.ActualUrl(UsersClick.PatientsPath + "/" + id), body, OnRegResponse, this));
        }
    }

    /// <summary>The body of the form's patient, in kilograms and centimetres.</summary>
    public string Body()
    {
        bool pounds = F("WeightButton")?.GetComponent<ChoiceToggle>()?.right == true;
        bool feet = F("HeightButton")?.GetComponent<ChoiceToggle>()?.right == true;
        double weight = Number(FieldText("WeightInput")) ?? 0, height = Number(FieldText("HeightInput")) ?? 0;
        // With pounds and feet chosen, 154 becomes 70 kg and 5.5 becomes 167.64 cm. The body
        // carries the height rounded to 168, while the BMI uses the unrounded values: 70 / 1.6764²
        // is about 24.9.
        if (pounds) weight /= 2.2;
        if (feet) height *= 30.48;
        // The test avoids a division by zero; an absent or zero height gives a BMI of 0.
        double bmi = height > 0 ? weight / Math.Pow(height / 100, 2) : 0;
        var dropdown = F("InjuryDropdown")?.GetComponent<Dropdown>();
        string option = dropdown != null && dropdown.options.Count > dropdown.value ? dropdown.options[dropdown.value].text : "";
        string Date(string button) => (F(button)?.GetComponent<DatePlugin>()?.date ?? DateTime.MinValue).ToString("yyy-MM-dd", CultureInfo.InvariantCulture);
        // The invariant culture keeps the decimal point that JSON requires, whatever the device's
        // language.
        static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        // Serializing adds the quotes and escapes characters such as quotes and line breaks in
        // names and notes, which would otherwise break the hand-built JSON.
        static string J(string s) => System.Text.Json.JsonSerializer.Serialize(s);
        return "{" +
               "\"user_typology\":" + J(MapInj(option)) +
               ",\"surgery_date\":" + J(Date("InjuryDateButton")) +
               ",\"birth_date\":" + J(Date("BirthDateButton")) +
               ",\"weight\":" + N(Math.Round(weight, MidpointRounding.ToEven)) +
               ",\"height\":" + N(Math.Round(height, MidpointRounding.ToEven)) +
               ",\"bmi\":" + N(bmi) +
               ",\"notes\":" + J(FieldText("NoteInput")) +
               ",\"side\":" + J(F("InjurySideButton")?.GetComponent<ChoiceToggle>()?.right == true ? "right" : "left") +
               ",\"gender\":" + J(F("GenderButton")?.GetComponent<ChoiceToggle>()?.right == true ? "female" : "male") +
               ",\"name\":" + J(FieldText("NameInput")) +
               ",\"lastname\":" + J(FieldText("SurnameInput")) +
               ",\"use_imperial\":" + (pounds || feet ? "1" : "0") +
               "}";
    }

    public void OnRegResponse(Response response)
    {
        if (response.code != 200 && response.code != 201)
        {
            Debug.LogError("The patient was not registered: answer " + response.code + " " + Config.Excerpt(response.text));
            // Withdraws the name that OnResponse stored before sending, as no patient was saved
            // under it.
            UsersClick.after_select = null;
            SetErrorPanel(5);
            return;
        }
        panel?.SetActive(false);
        // Cleared before the patient list is opened, so that UsersClick does not take its list for
        // current and miss the patient just saved.
        UsersClick.updated = false;
        Helper.Find("UsersBtn")?.GetComponent<UsersClick>()?.OnClick(false);
        Helper.Find("Profile")?.GetComponent<Profile>()?.LoadPlans();
    }

    /// <summary>
    /// Closes without sending anything and leaves UsersClick.updated as it is, unlike a successful
    /// registration.
    /// </summary>
    public void OnCloseButton()
    {
        panel?.SetActive(false);
        Helper.Find("UsersBtn")?.GetComponent<UsersClick>()?.OnClick(false);
    }
}
