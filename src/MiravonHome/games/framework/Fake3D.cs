using System.Numerics;

namespace MiravonHome.Games;

/// <summary>Fakes depth by scale: the farther along z, the larger (z ÷ <see cref="scaleFactor"/> added on every axis).</summary>
public class Fake3D : Component
{
    public float scaleFactor = 1;
    public Vector3 initScale = Vector3.One;

    protected override void Update() => transform.localScale = initScale + Vector3.One * (transform.position.Z / scaleFactor);
}
