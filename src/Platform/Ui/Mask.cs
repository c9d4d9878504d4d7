using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Clips the children to this element's rectangle, for drawing and for pointer hits.</summary>
public class Mask : Component
{
    /// <summary>Whether the element's own graphic is drawn.</summary>
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => RectTransform.Of(gameObject);
}
