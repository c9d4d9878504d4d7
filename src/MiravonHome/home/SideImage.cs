using System.Numerics;

namespace MiravonHome.Home;

/// <summary>Mirrors its picture for the left side; a trunk-only session leaves it as it is.</summary>
public class SideImage : Component
{
    protected override void OnEnable()
    {
        var runner = Base.instance?.activityMgr;
        if (runner == null || runner.trunkOnly) return;
        transform.localScale = runner.currSide == "left" ? new Vector3(-1, 1, 1) : Vector3.One;
    }
}
