using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Replaces the logo with the customer's own when the product name is exactly the customer edition's.</summary>
public class AppLogo : Component
{
    public Sprite? otherLogo;

    protected override void Start()
    {
        if (!Edition.IsCustomerExactly) return;
        if (GetComponent<Image>() is { } image) image.sprite = otherLogo;
    }
}
