/*
 * Start fills the input once, trying the stored rows in order. A row in "senthome" wins and
 * supplies only the account, leaving a password input blank. Otherwise the first "credentials" row
 * is used, and its "code" decides whether the link-code panel or the e-mail panel is filled. With
 * neither row, the input keeps its text.
 */
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>Fills a sign-in input with the remembered account ("uid") or password ("pwd") when its object starts.</summary>
public class RestoreText : Component
{
    public string value = "uid";
    public DB? database;

    protected override void Start()
    {
        database ??= DB.Instance;
        var input = GetComponent<InputField>();
        if (input == null) return;
        var sent = database.Get("senthome", new[] { "uid" });
        if (sent.Count > 0)
        {
            input.text = value == "pwd" ? "" : sent[0]["uid"];
            return;
        }
        var cred = database.Get("credentials", new[] { "uid", "pwd", "code" });
        if (cred.Count == 0) return;
        var row = cred[0];
        if (row["code"] == "1")
        {
            if (Helper.Find("PanelCode") != null && name == "CodeText")
            {
                var code = Helper.Find("Code")?.GetComponent<InputField>();
                var uid = row["uid"];
                // The slice needs the length check, since a range past the end throws: "AB12345"
                // gives "AB123", while "AB1" is shown whole.
                if (code != null) code.text = uid.Length > 5 ? uid[..5] : uid;
                var t = Helper.Find("RememberCodeToggle")?.GetComponent<Toggle>();
                if (t != null) t.isOn = true;
            }
            return;
        }
        if (Helper.Find("PanelRoot") is not { activeInHierarchy: true } || name == "CodeText") return;
        if (value == "pwd")
        {
            input.text = Helper.Deobfuscate(row["pwd"]);
            Helper.LogV("***");
        }
        else input.text = row.TryGetValue(value, out var v) ? v : "";
        var remember = Helper.Find("RememberToggle")?.GetComponent<Toggle>();
        if (remember != null) remember.isOn = true;
    }
}
