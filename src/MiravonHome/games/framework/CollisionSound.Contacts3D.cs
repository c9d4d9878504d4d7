using Platform.Physics3D;

namespace MiravonHome.Games;

public partial class CollisionSound : ICollisionHandler3D
{
    public void OnCollisionEnter3D(Collision3D collision)
    {
        if (enabled && collision.relativeSpeed > magnitude) collisionSound?.Play();
    }

    /// <summary>The friction sound follows the contact's speed: louder and higher as the piece rolls faster.</summary>
    public void OnCollisionStay3D(Collision3D collision)
    {
        if (frictionSound == null) return;
        float speed = collision.relativeSpeed;
        frictionSound.volume = speed / 10;
        frictionSound.pitch = speed / 10 + 0.5f;
    }
}
