namespace MiravonHome.Frame;

/// <summary>In the customer edition, switches the key of the translation beside it to the edition's own text.</summary>
public class SanvorixTranslation : Component
{
    protected override void Start()
    {
        if (!Edition.IsCustomerLower) return;
        var translation = GetComponent<Translation>();
        if (translation == null) return;
        translation.code += "_NORQUELSAPP";
        translation.Retranslate();
    }
}
