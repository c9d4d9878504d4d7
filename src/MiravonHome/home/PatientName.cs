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

    /// <summary>"Welcome back" once the patient has trained; a patient who has done no session yet is welcomed.</summary>
    public static string GreetingKey()
    {
        bool trained = DB.HasInstance && DB.Instance.Get("sequences", new[] { "session_done", "patient_xp" })
            .Any(r => Positive(r.GetValueOrDefault("session_done")) || Positive(r.GetValueOrDefault("patient_xp")));
        return trained ? "WELCOME_HOME" : "WELCOME_FIRST";
    }

    private static bool Positive(string? value) =>
        int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0;

    public void Retranslate()
    {
        var text = Text ?? GetComponent<Text>();
        if (text == null) return;
        text.text = "<color=#96A1C0>" + I18nMgr.instance._(GreetingKey())  + "</color> \n<font=Poppins-Bold SDF><size=" + nameSize + ">" + Name + "</size></font>";
    }
}
