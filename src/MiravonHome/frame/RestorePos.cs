using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>Brings its object back to where it was first shown, each time it is shown again.</summary>
public class RestorePos : Component
{
    public Vector3? pos;

    protected override void OnEnable()
    {
        if (pos == null) pos = transform.localPosition;
        else transform.localPosition = pos.Value;
    }
}
