
namespace MiravonHome.Showcase.Sensors.SensorDemo;

/// <summary>The demo scene's root: it stands for the exercise scene's manager container with only a session runner.</summary>
public class SensorDemoRoot : Base
{
    protected override void Awake()
    {
        instance = this;
        activityMgr = GetComponent<SensorDemoSession>() ?? gameObject.AddComponent<SensorDemoSession>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
