using Platform.Ui;


namespace MiravonHome.Showcase.Frame.ScreensDemo;

/// <summary>A demo page whose texts are named after their translation keys.</summary>
public class DemoPage : Page
{
    public override void acceptEvents() { }
    public override void removeEvents() { }

    public override void loadTranslations()
    {
        if (m_Texts == null) return;
        foreach (var (key, text) in m_Texts.comps)
            if (text.GetComponent<Translation>() == null && key.Replace("_", "").IsAllUpperCase()) text.text = _(key);
    }
}
