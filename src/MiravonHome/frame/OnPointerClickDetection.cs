using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Raises <see cref="clickDetected"/> on a click with its object's 1-based position among its siblings.</summary>
public class OnPointerClickDetection : Component, IPointerClickHandler
{
    public event Action<int>? clickDetected;

    public void OnPointerClick(PointerEventData eventData) => Raise();

    /// <summary>Reports a click on this object (also when another object took the pointer for it).</summary>
    public void Raise() => clickDetected?.Invoke(transform.GetSiblingIndex() + 1);
}
