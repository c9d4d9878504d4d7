using System.Collections;

namespace MiravonHome.Frame;

/// <summary>A short-lived panel: at its start time runs normally again, and half a second later it is gone.</summary>
public class WaitPanel : Component
{
    protected override void Start()
    {
        Time.timeScale = 1;
        StartRoutine(WaitAndDelete());
    }

    public IEnumerator WaitAndDelete()
    {
        yield return new WaitForSeconds(0.5f);
        Destroy(gameObject);
    }
}
