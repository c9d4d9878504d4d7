using System.Collections;

namespace MiravonHome.Frame;

/// <summary>Hides its object <see cref="seconds"/> of scaled time after each time it is shown.</summary>
public class DisableInSeconds : Component
{
    public float seconds = 2;

    protected override void OnEnable() => StartRoutine(DisableAfterSeconds());

    protected override void OnDisable() => StopAllRoutines();

    public IEnumerator DisableAfterSeconds()
    {
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }
}
