using System.Numerics;

namespace MiravonHome.Games.Monsters;

/// <summary>
/// The spotlight: a pool of light whose width follows its spot angle and its brightness its intensity. What lies in
/// the pool is drawn in full colour, the rest of the wall in the dark, except a monster shown in full light.
/// </summary>
public class MonstersSpot : Component
{
    public float spotAngle = 32, intensity = 10;
    /// <summary>Distance of the light above the wall: the pool's radius is this × tan(half the spot angle).</summary>
    public float height = 7;
    public SpriteRenderer? pool;
    public Transform? wall;
    public const float Dark = 0.3f;

    public float radius => height * MathF.Tan(spotAngle / 2 * MathF.PI / 180);

    protected override void LateUpdate()
    {
        if (pool != null)
        {
            pool.size = new Vector2(2 * radius, 2 * radius);
            pool.color = new Color(1, 1, 1, Math.Clamp(intensity / 12, 0, 1));
        }
    }

    /// <summary>Lights the wall: full colour in the pool and on what is shown in full light, dark elsewhere (all of
    /// the wall while the light is off).</summary>
    public void LightWall()
    {
        if (wall == null) return;
        bool on = gameObject.activeInHierarchy;
        var at = transform.position;
        float r = radius;
        foreach (var shelf in wall.Children)
        {
            var m = shelf.GetComponent<Mensola>();
            if (m == null) continue;
            Tint(shelf.GetComponent<SpriteRenderer>(), m.unlit || (on && Near(shelf.position, at, r)));
            if (m.currMoster is { } monster && monster.GetComponent<Monster>() is { } mo)
                Tint(monster.GetComponent<SpriteRenderer>(), mo.unlit || (on && Near(monster.transform.position, at, r)));
        }
    }

    private static bool Near(Vector3 a, Vector3 b, float r) => (new Vector2(a.X - b.X, a.Y - b.Y)).Length() < r;

    private static void Tint(SpriteRenderer? renderer, bool bright)
    {
        if (renderer == null) return;
        float v = bright ? 1 : Dark;
        renderer.color = new Color(v, v, v, 1);
    }
}

/// <summary>On the wall's container, which stays shown while the spotlight is off: lights the wall every frame.</summary>
public class MonstersLighting : Component
{
    public MonstersSpot? spot;

    protected override void LateUpdate() => spot?.LightWall();
}
