using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>A label presenting one command: the command word in bold violet, then its description. The command is
/// named by the label's parent object ("ForwardCommand" presents "FORWARD").</summary>
public class SpeechCommandText : Component
{
    public string Code = "";

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var x = (transform.parent?.gameObject.name ?? "").Replace("Command", "");
        text.text = "<font=Poppins-Bold SDF><color=#A778FF>" + I18nMgr.instance._(x) + "</color></font> " +
                    I18nMgr.instance._("COMAND_" + x.ToUpperInvariant() + "_DESC");
    }
}
