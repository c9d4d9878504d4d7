using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Shows the customer edition's image or the standard one, on the object's image or else its vector image.</summary>
public class ImageAssigner : Component
{
    public Sprite? ImageMiravon;
    public Sprite? ImageSanvorix;

    protected override void Start()
    {
        var sprite = Edition.IsCustomerLower ? ImageSanvorix : ImageMiravon;
        EditionSprites.Show(gameObject, sprite, nameof(ImageAssigner));
    }
}
