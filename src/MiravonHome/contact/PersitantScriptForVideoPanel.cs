namespace MiravonHome.Contact;

/// <summary>Keeps the first call canvas across scene loads; a later one removes itself.</summary>
public class PersitantScriptForVideoPanel : Component
{
    private static readonly Ambient<PersitantScriptForVideoPanel?> instanceValue = new();
    public static ref PersitantScriptForVideoPanel? instance => ref instanceValue.Value;

    protected override void Awake()
    {
        if (instance != null && instance != this && EngineObject.IsAlive(instance))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
