using System.Numerics;

namespace MiravonHome.Games.Constellation;

/// <summary>The sight closes in on a star as the dwell gathers, and opens again when it leaves: the hold is seen at once.</summary>
public class SightLock : Component
{
    public ShootingStar? star;

    protected override void LateUpdate()
    {
        if (star == null) return;
        float k = star.inMarker ? 1 - 0.35f * star.percFactor : 1;
        transform.localScale = new Vector3(k, k, 1);
    }
}
