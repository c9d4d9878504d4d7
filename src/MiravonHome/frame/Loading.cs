namespace MiravonHome.Frame;

/// <summary>Turns its object counter-clockwise, 100° a second.</summary>
public class Loading : Component
{
    protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0, 0, 100 * Time.deltaTime));
}
