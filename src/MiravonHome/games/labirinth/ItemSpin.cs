namespace MiravonHome.Games.Labirinth;

/// <summary>Turns an item slowly about the vertical, so that it catches the eye.</summary>
public class ItemSpin : Component
{
    public float degreesPerSecond = 90;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new System.Numerics.Vector3(e.X, (e.Y + degreesPerSecond * Time.deltaTime) % 360, e.Z);
    }
}
