using MiravonHome.Frame;

namespace EngineBench;

/// <summary>An application root that only becomes the scene's root, so the jump logic finds the session runner.</summary>
public sealed class BenchRoot : Base
{
    protected override void Awake() => instance = this;
}
