/*
 * Moves the ghost toward the light each frame and plays its reaction when it is caught.
 * MonstersGameManager supplies playerLight, places the ghost through StartPosition before showing
 * it, and runs Scare when the spotlight's ray hits it. While Scare runs, the scaring flag keeps
 * Update from moving or turning it.
 */
using System.Collections;
using System.Numerics;

namespace MiravonHome.Games.Monsters;

/// <summary>The tutorial's ghost: it drifts toward the spotlight and, caught in it, swells, vanishes and comes back
/// in the quarter of the wall opposite the light.</summary>
public class GostMovement : Component
{
    public GameObject? playerLight;
    public float speed = 1;
    public float offsetX = 6, offsetY = 6;
    public bool scaring;
    /// <summary>Where the light lies: 2 right, −2 left, 1 above, −1 below (the ghost faces it).</summary>
    public int Direction;

    protected override void Update()
    {
        if (playerLight == null || scaring) return;
        var to = playerLight.transform.position - transform.position;
        // The longer axis decides and a tie goes to the vertical: an offset of (3, -1) gives 2,
        // (1, -4) gives -1.
        Direction = MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.X > 0 ? 2 : -2) : (to.Y > 0 ? 1 : -1);
        if (GetComponent<SpriteRenderer>() is { } r) r.flipX = Direction == -2;
        var step = Seek(playerLight.transform.position);
        transform.position += new Vector3(step.X, step.Y, 0);
    }

    public Vector2 Seek(Vector3 target)
    {
        var d = new Vector2(target.X - transform.position.X, target.Y - transform.position.Y);
        // Normalizing a vector of no length would give NaN and spoil the position for good.
        if (d.LengthSquared() < 1e-8f) return Vector2.Zero;
        return Vector2.Normalize(d) * speed * Time.deltaTime;
    }

    /// <summary>
    /// Each axis flips away from p: a light at (3, -2) sends the ghost to (-6, 6). Zero counts as
    /// negative, and the depth is kept.
    /// </summary>
    public void StartPosition(Vector3 p) =>
        transform.position = new Vector3(p.X > 0 ? -offsetX : offsetX, p.Y > 0 ? -offsetY : offsetY, transform.position.Z);

    public IEnumerator Scare(Vector3 playerLocation)
    {
        scaring = true;
        Direction = 1;
        for (int i = 0; i < 10; i++)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X + 0.1f, s.Y + 0.1f, s.Z);
            yield return new WaitForSeconds(0.05f);
        }
        yield return new WaitForSeconds(0.5f);
        // The manager cleared this tag at the catch so that one catch costs only once; from here
        // the ghost can be caught again.
        gameObject.tag = MonstersGameManager.GhostTag;
        transform.localScale = new Vector3(0.2f, 0.2f, transform.localScale.Z);
        StartPosition(playerLocation);
        yield return new WaitForSeconds(1);
        scaring = false;
    }
}
