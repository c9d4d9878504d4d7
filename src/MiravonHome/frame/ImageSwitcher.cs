using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Shows the image of the edition named in the product name; with neither name the scene's image stays.</summary>
public class ImageSwitcher : Component
{
    public Sprite? zuvoImage;
    public Sprite? norquelsAppImage;

    protected override void Awake()
    {
        if (Edition.HasCustomerName) EditionSprites.Show(gameObject, norquelsAppImage, nameof(ImageSwitcher));
        else if (Edition.HasStandardName) EditionSprites.Show(gameObject, zuvoImage, nameof(ImageSwitcher));
    }
}
