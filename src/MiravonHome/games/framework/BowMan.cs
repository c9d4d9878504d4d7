using System.Numerics;

namespace MiravonHome.Games;

/// <summary>Moves its object sideways along its own x axis at <see cref="speed"/> units a second.</summary>
public class BowMan : Component
{
    public float speed = 10;

    protected override void Update()
    {
        float a = transform.eulerZ * MathF.PI / 180;
        transform.position += new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (speed * Time.deltaTime);
    }
}
