using System.Numerics;

namespace MiravonHome.Games.Lumberjack;

/// <summary>
/// A piece thrown off the block (a half of a cut log, a splinter): it takes impulses and a turn and flies under
/// gravity until it is halted and put back. Unit mass, so an impulse is a change of velocity.
/// </summary>
public class LogPiece : Component
{
    public const float Gravity = 9.81f;

    public Vector3 velocity;
    /// <summary>Degrees per second about z.</summary>
    public float spin;

    public void Throw(Vector3 impulse, float torqueZ)
    {
        velocity += impulse;
        spin += torqueZ * 180 / MathF.PI;
    }

    public void Halt()
    {
        velocity = Vector3.Zero;
        spin = 0;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        velocity.Y -= Gravity * dt;
        transform.position += velocity * dt;
        transform.localEulerZ += spin * dt;
    }
}
