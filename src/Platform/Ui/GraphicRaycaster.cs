using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Marks a canvas as taking pointer hits; a disabled one makes its canvas ignore the pointer.</summary>
public class GraphicRaycaster : Component
{
    public bool ignoreReversedGraphics = true;
}
