using Platform.Physics3D;

namespace MiravonHome.Games;

/// <summary>
/// The sounds of a rolling ball with a 3D rigid body: its rolling sound plays while the body moves faster than
/// <see cref="RollingSpeed"/> units a second and stops at that speed or below; a 3D collision with an object tagged
/// "grass" plays its impact sound. Enabled, it enables both sources.
/// </summary>
public class BallSoundManager : Component, ICollisionHandler3D
{
    public const string GrassTag = "grass";
    public const float RollingSpeed = 1;

    public AudioSource? rollingBallSound, impactBallSound;

    private Rigidbody3D? body;

    protected override void OnEnable()
    {
        if (rollingBallSound != null) rollingBallSound.enabled = true;
        if (impactBallSound != null) impactBallSound.enabled = true;
    }

    protected override void Update()
    {
        body ??= GetComponent<Rigidbody3D>();
        if (body == null || rollingBallSound == null) return;
        bool rolling = body.velocity.Length() > RollingSpeed;
        if (rolling && !rollingBallSound.isPlaying) rollingBallSound.Play();
        else if (!rolling && rollingBallSound.isPlaying) rollingBallSound.Stop();
    }

    public void OnCollisionEnter3D(Collision3D collision)
    {
        if (collision.gameObject.tag == GrassTag) impactBallSound?.Play();
    }
}
