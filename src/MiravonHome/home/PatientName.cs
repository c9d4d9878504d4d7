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
        // A code account's e-mail is stored with the code in capitals: the address is compared without case.
        var email = User.email ?? "";
        var row = DB.Instance.Get("patients", new[] { "email", "identifier" })
            .FirstOrDefault(r => string.Equals(r.GetValueOrDefault("email"), email, StringComparison.OrdinalIgnoreCase));
        if (row == null || email.Length == 0) return;
        Name = row.GetValueOrDefault("identifier") ?? "";
        Retranslate();
    }

    public void Retranslate()
    {
        var text = Text ?? GetComponent<Text>();
        if (text == null) return;
        text.text = "<color=#96A1C0>" + I18nMgr.instance._("WELCOME_HOME") + "</color> \n<font=Poppins-Bold SDF><size=" + nameSize + ">" + Name + "</size></font>";
    }
}
