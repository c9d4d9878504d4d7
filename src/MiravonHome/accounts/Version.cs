using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>The version label: the translation of "VERSION", ": " and the application's version.</summary>
public class Version : Component
{
    protected override void OnEnable() => Show();

    // The texts may arrive after the label showed: it follows them.
    protected override void Update()
    {
        if (Time.frameCount % 30 == 0) Show();
    }

    private void Show()
    {
        var text = GetComponent<Text>();
        var shown = I18nMgr.instance._("VERSION") + ": " + Application.version;
        if (text != null && text.text != shown) text.text = shown;
    }
}
