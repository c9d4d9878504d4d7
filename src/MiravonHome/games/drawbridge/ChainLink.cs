using System.Numerics;

namespace MiravonHome.Games.Drawbridge;

/// <summary>Stretches its picture (one world unit long, pivot at its left end) from <see cref="from"/> to
/// <see cref="to"/> every frame: the chains between the bridge, the pulleys and the counterweight.</summary>
public class ChainLink : Component
{
    public Transform? from, to;

    protected override void LateUpdate()
    {
        if (from == null || to == null) return;
        var a = from.position;
        var b = to.position;
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        transform.position = new Vector3(a.X, a.Y, transform.position.Z);
        transform.localEulerZ = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        transform.localScale = new Vector3(d.Length(), 1, 1);
    }
}
