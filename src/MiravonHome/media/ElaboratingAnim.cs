namespace MiravonHome.Media;

/// <summary>The elaboration icon's circle turns at 25 degrees a second.</summary>
public class ElaboratingAnim : Component
{
    public GameObject? coloredCircle;

    protected override void Update()
    {
        if (coloredCircle != null) coloredCircle.transform.localEulerZ += -25f * Time.deltaTime;
    }
}
