using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The patient's own voice switch, kept in "patient_settings" (one row per user) the moment it is flipped. A missing
/// row starts off; any voice value other than 0 is on.
/// </summary>
public class VoiceToggle : ToggleSlider
{
    public const string Table = "patient_settings";

    protected override void OnEnable()
    {
        base.OnEnable();
        var rows = DB.Instance.Get(Table, new[] { "uid", "voice" }, new Dictionary<string, string> { ["uid"] = User.id ?? "" });
        bool on = rows.Count > 0 && int.TryParse(rows[0].GetValueOrDefault("voice", ""), out var v) && v != 0;
        setStartState(on);
    }

    public void OnClick()
    {
        switchState();
        var uid = User.id ?? "";
        DB.Instance.Edit(Table, new Dictionary<string, string> { ["uid"] = uid, ["voice"] = currState ? "1" : "0" },
            new Dictionary<string, string> { ["uid"] = uid });
    }
}

/// <summary>
/// Remembers a toggle's state per patient in "toggles" under its code, and shows the toggle's mark (child 0 of child 0)
/// while it is on. The stored state is given back when the toggle starts again, so the switch shows what was chosen.
/// </summary>
public class ToggleStateSaver : Component
{
    public const string Table = "toggles";
    public string code = "";

    private Dictionary<string, string> Key() => new() { ["patient_ID"] = User.id ?? "", ["code"] = code };

    protected override void Start()
    {
        if (string.IsNullOrEmpty(code))
        {
            Debug.LogWarning("Code is null, please insert it");
            return;
        }
        var rows = DB.Instance.Get(Table, new[] { "isEnabled" }, Key());
        if (rows.Count == 0) DB.Instance.Insert(Table, Key(), false);
        else if (GetComponent<Toggle>() is { } toggle) toggle.SetIsOnWithoutNotify(rows[0].GetValueOrDefault("isEnabled", "0") is "1" or "True" or "true");
        ShowMark();
    }

    public void RememberValue()
    {
        if (string.IsNullOrEmpty(code)) return;
        bool on = GetComponent<Toggle>()?.isOn == true;
        var row = Key();
        row["isEnabled"] = on ? "1" : "0";
        DB.Instance.Edit(Table, row, Key());
        ShowMark();
    }

    private void ShowMark()
    {
        bool on = GetComponent<Toggle>()?.isOn == true;
        if (transform.childCount > 0 && transform.GetChild(0).childCount > 0) transform.GetChild(0).GetChild(0).gameObject.SetActive(on);
    }
}

/// <summary>Shows the configuration's "yorv" flag on the toggle of its object; it writes nothing.</summary>
public class Yorv : Component
{
    protected override void Start()
    {
        if (GetComponent<Toggle>() is { } toggle && Helper.Data() is { } live) toggle.isOn = live.yorv;
    }
}
