namespace MiravonHome.Frame;

/// <summary>Turns its object clockwise on screen, half a turn a second.</summary>
public class SpinnerRotation : Component
{
    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, e.Z - 180 * Time.deltaTime);
    }
}
