using System.Numerics;
using Platform.Physics3D;

namespace MiravonHome.Games.Lumberjack;

/// <summary>
/// A piece thrown off the block (a half of a cut log, a splinter) as a 3D rigid body: impulses send it flying and
/// turning under gravity until it is halted and put back. Its turn is capped at 7 rad/s, as the engine's bodies are
/// by default, so a small splinter spins visibly rather than flickering.
/// </summary>
public class LogPiece : Component
{
    public const float MaxAngularSpeed = 7;

    private Rigidbody3D? Body => GetComponent<Rigidbody3D>();

    public void Throw(Vector3 impulse, float torqueZ)
    {
        if (Body is not { } body) return;
        body.AddForce(impulse, ForceMode3D.Impulse);
        body.AddTorque(new Vector3(0, 0, torqueZ), ForceMode3D.Impulse);
        if (body.angularVelocity.Length() > MaxAngularSpeed) body.angularVelocity = Vector3.Normalize(body.angularVelocity) * MaxAngularSpeed;
    }

    public void Halt()
    {
        if (Body is not { } body) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}
