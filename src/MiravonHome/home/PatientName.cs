using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The home's welcome: a grey welcome line and, below it, the patient's name in bold.</summary>
public class PatientName : Component
{
    public Text? Text;
    public string Name = "";
    /// <summary>The size of the name line.</summary>
    public int nameSize = 32;

    protected override void Start()
    {
        var email = (User.email ?? "").ToLowerInvariant();
        var rows = DB.Instance.Get("patients", new[] { "email", "identifier" }, new Dictionary<string, string> { ["email"] = email });
        if (rows.Count == 0) return;
        Name = rows[0].GetValueOrDefault("identifier") ?? "";
        Retranslate();
    }

    public void Retranslate()
    {
        var text = Text ?? GetComponent<Text>();
        if (text == null) return;
        text.text = "<color=#96A1C0>" + I18nMgr.instance._("WELCOME_HOME") + "</color> \n<font=Poppins-Bold SDF><size=" + nameSize + ">" + Name + "</size></font>";
    }
}
