using System.Numerics;
using Platform.Animation;
using Platform.Physics2D;

namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// A walker's own motion: it strides towards the castle at <see cref="speed"/> on whatever is under it, bobbing as it
/// goes; once its animator says it is falling it tumbles into the moat and is gone after <see cref="fallSeconds"/>;
/// past <see cref="insideX"/> it has entered the castle and is gone.
/// </summary>
public class Walker : Component
{
    public float speed = 1.7f;
    public float insideX = 6.5f, fallSeconds = 1.6f;
    public Transform? figure;
    /// <summary>An outcome was given for this walker.</summary>
    public bool judged;

    private float walked, fallen;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body == null) return;
        bool falling = GetComponent<Animator>()?.GetBool(checkFall.FallingParameter) ?? false;
        if (!falling) body.velocity = new Vector2(speed, body.velocity.Y);
    }

    protected override void Update()
    {
        bool falling = GetComponent<Animator>()?.GetBool(checkFall.FallingParameter) ?? false;
        if (falling)
        {
            fallen += Time.deltaTime;
            if (figure != null) figure.localEulerZ = -Math.Min(1, fallen * 2) * 100;
            if (fallen >= fallSeconds) Destroy(gameObject);
            return;
        }
        walked += Time.deltaTime;
        if (figure != null) figure.localPosition = new Vector3(0, 0.06f * MathF.Abs(MathF.Sin(walked * 7)), 0);
        if (transform.position.X > insideX || transform.position.Y < -30) Destroy(gameObject);
    }
}
