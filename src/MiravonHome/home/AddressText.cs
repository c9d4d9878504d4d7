using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The maker's address; the translation marks quotes with backslashes.</summary>
public class AddressText : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } text) text.text = I18nMgr.instance._("ADDRESS").Replace('\\', '"');
    }
}
