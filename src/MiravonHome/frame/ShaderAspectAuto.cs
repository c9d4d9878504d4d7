using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Feeds the image's height-to-width ratio to its own copy of its material as "_Aspect", every frame.</summary>
public class ShaderAspectAuto : Component
{
    public Material? material;
    public RectTransform? rTransform;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image != null)
        {
            material = new Material(image.material);
            image.material = material;
        }
        rTransform = transform as RectTransform;
    }

    protected override void Update()
    {
        if (material == null || rTransform == null) return;
        var size = rTransform.rect.size;
        if (size.X != 0) material.SetFloat("_Aspect", size.Y / size.X);
    }
}
