using System.Numerics;

using Platform.Physics2D;

namespace MiravonHome.Games.Balls;

/// <summary>
/// A thrown ball's life on the field: how long it has been rolling, and its end — caught by a basket (it stops, drops
/// into the basket's middle and goes), or lost after <see cref="Lifetime"/> seconds without reaching one.
/// </summary>
public class BallFlight : Component, ICollisionHandler2D
{
    /// <summary>The seconds a ball may roll about the closed field before it is taken off.</summary>
    public const float Lifetime = 10;

    public float age;
    public bool caught;
    public BallChecker? basket;
    public AudioSource? bounce;
    private float settle;
    private Vector3 from;

    /// <summary>A lost or caught ball is gone from the field.</summary>
    public bool gone => caught && settle >= 0.4f || age >= Lifetime;

    public void Catch(BallChecker by)
    {
        caught = true;
        basket = by;
        from = transform.position;
        if (GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.velocity = Vector2.Zero;
            rb.bodyType = RigidbodyType2D.Kinematic;
        }
        if (GetComponent<Collider2D>() is { } c) c.enabled = false;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!caught && collision.relativeSpeed > 1) bounce?.Play();
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (caught)
        {
            settle += Time.deltaTime;
            float k = MathF.Min(1, settle / 0.3f);
            var to = basket?.catchAt ?? from;
            transform.position = Vector3.Lerp(from, to, 1 - (1 - k) * (1 - k));
            float s = 1 - 0.6f * k;
            transform.localScale = new Vector3(s, s, 1);
        }
        if (gone) Destroy(gameObject);
    }
}
