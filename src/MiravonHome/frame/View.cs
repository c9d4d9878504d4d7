namespace MiravonHome.Frame;

/// <summary>A panel of a scene with the frame; subclasses fill or reset their panel in Enable and Disable.</summary>
public class View : Element
{
    public string Name => gameObject.name;

    public virtual void Enable(object[] data) => gameObject.SetActive(true);

    public virtual void Disable(object[] data) => gameObject.SetActive(false);
}
