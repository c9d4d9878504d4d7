using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Marks an element laid out for a landscape canvas only: while it is shown, its canvas keeps the landscape band in a
/// portrait window even when the canvas turns its reference for the screens that lay themselves out anew.
/// </summary>
public class KeepLandscape : Component
{
    private CanvasScaler? held;

    protected internal override void OnEnable()
    {
        held = GetComponentInParent<Canvas>(true)?.rootCanvas.GetComponent<CanvasScaler>();
        if (held != null) held.landscapeHolds++;
    }

    protected internal override void OnDisable()
    {
        if (held != null) held.landscapeHolds--;
        held = null;
    }
}
