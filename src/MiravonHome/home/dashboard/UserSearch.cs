/*
 * Keeps a map from patient id to lowercased name and row object, built by initData from the
 * children of PatientButtonsRoot, and shows or hides rows from it. OnValueChanged does the
 * filtering; SetFilter and Reset lead into it. The map is a snapshot: after rows are rebuilt
 * initData must run before filtering, as UsersClick.FillGUI does, or it would still point at the
 * old rows.
 */
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>Filters the patient rows by name as the clinician types, in any case.</summary>
public class UserSearch : Component
{
    public GameObject? PatientButtonsRoot, ResetFilter, searchImage, NoPatient;
    public InputField? field;
    public Dictionary<int, (string name, GameObject row)> PatientButtons = new();
    public int patientsNum;

    protected override void OnEnable() => initData();

    public void initData()
    {
        PatientButtons.Clear();
        if (PatientButtonsRoot == null) return;
        patientsNum = PatientButtonsRoot.transform.childCount;
        foreach (var child in PatientButtonsRoot.transform.Children)
        {
            var idText = child.Find("Id")?.gameObject.GetComponent<Text>()?.text ?? "";
            var nameText = child.Find("Name")?.gameObject.GetComponent<Text>()?.text ?? "";
            // A row whose Id text is not a whole number stays out of the map and is not filtered;
            // with a repeated id the last row wins.
            if (int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                PatientButtons[id] = (nameText.ToLower(CultureInfo.CurrentCulture), child.gameObject);
        }
        Helper.Find("Profile")?.GetComponent<Profile>()?.Disable(true);
        foreach (var (_, row) in PatientButtons.Values) row.GetComponent<UserClick>()?.ClickedUsrBtn();
    }

    /// <summary>Shows <paramref name="text"/> in the search field and filters by it.</summary>
    public void SetFilter(string text)
    {
        // Set without notifying, so the filter runs once, from the call below.
        field?.SetTextWithoutNotify(text);
        OnValueChanged(text);
    }

    public void OnValueChanged(string partialNameToCheck)
    {
        if (Helper.Find("Profile")?.GetComponent<Profile>() is { } profile)
        {
            profile.Disable(true);
            profile.Clean();
        }
        foreach (var (_, row) in PatientButtons.Values) row.GetComponent<UserClick>()?.ClickedUsrBtn();
        NoPatient?.SetActive(false);
        // With nothing mapped the notice shows and the rows are read again for the next call.
        if (PatientButtons.Count == 0)
        {
            NoPatient?.SetActive(true);
            initData();
            return;
        }
        if (string.IsNullOrEmpty(partialNameToCheck))
        {
            ResetFilter?.SetActive(false);
            searchImage?.SetActive(true);
            ShowAll();
            return;
        }
        ResetFilter?.SetActive(true);
        searchImage?.SetActive(false);
        var culture = CultureInfo.CurrentCulture;
        string wanted = partialNameToCheck.Trim();
        int shown = 0;
        foreach (var (name, row) in PatientButtons.Values)
        {
            // A match may start anywhere: ann is found in joanna smith at index 2, and a result of
            // -1 hides the row.
            bool match = culture.CompareInfo.IndexOf(name, wanted, CompareOptions.IgnoreCase) >= 0;
            row.SetActive(match);
            if (match) shown++;
        }
        if (shown == 0) NoPatient?.SetActive(true);
    }

    public void ShowAll()
    {
        foreach (var (_, row) in PatientButtons.Values) row.SetActive(true);
    }

    /// <summary>The reset button beside the field: empties it and shows every row.</summary>
    public void Reset() => SetFilter("");
}
