namespace MiravonHome.Frame;

/// <summary>Placed in a scene, starts the translations in the configured language when the scene is created.</summary>
public class InitI18n : Component
{
    protected override void Awake() => I18nMgr.instance.init(Base.AppTag, Helper.CurrentLocale());
}
