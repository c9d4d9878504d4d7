using Platform.Ui;

namespace MiravonHome.Frame;

internal static class EditionSprites
{
    /// <summary>Puts <paramref name="sprite"/> on the object's image. Vector images are drawn from SVG documents, not sprites.</summary>
    public static void Show(GameObject go, Sprite? sprite, string who)
    {
        if (go.GetComponent<Image>() is { } image) image.sprite = sprite;
        else if (go.GetComponent<SvgImage>() != null)
            Debug.LogWarning(who + " on " + go.name + ": a vector image takes no sprite; the scene's image stays");
    }
}
