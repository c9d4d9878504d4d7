namespace MiravonHome.Frame;

/// <summary>
/// Hides its object (or its first child) whenever it is shown; with <see cref="PerformOnce"/> only the first time.
/// </summary>
public class DisableOnEnable : Component
{
    public bool DisableFirstChild;
    public bool PerformOnce;
    public bool performed;

    protected override void OnEnable()
    {
        if (PerformOnce && performed) return;
        if (DisableFirstChild)
        {
            if (transform.childCount == 0)
            {
                Debug.LogError("DisableOnEnable on " + gameObject.name + " hides its first child, but it has none");
                return;
            }
            transform.GetChild(0).gameObject.SetActive(false);
        }
        else
            gameObject.SetActive(false);
        performed = true;
    }
}
