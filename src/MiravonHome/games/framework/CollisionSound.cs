using Platform.Physics2D;

namespace MiravonHome.Games;

/// <summary>
/// Collision and friction sounds of a moving piece. A 2D contact faster than <see cref="magnitude"/> plays the
/// collision clip; touching an object named "divider" speeds the piece up by 10 % at the first contact and in every
/// physics step of the contact; touching one tagged "Finish" deactivates the piece. In 3D the friction sound follows
/// the contact's speed.
/// </summary>
public partial class CollisionSound : Component, ICollisionHandler2D
{
    public const string Divider = "divider";
    public const string FinishTag = "Finish";

    public AudioClip? collisionClip;
    public float magnitude = 3.5f;
    public AudioClip? frictionClip;
    public float velocity = 1;
    public AudioSource? frictionSound;
    public AudioSource? collisionSound;

    protected override void Start()
    {
        frictionSound = gameObject.AddComponent<AudioSource>();
        frictionSound.loop = true;
        frictionSound.playOnAwake = false;
        frictionSound.clip = frictionClip;
        collisionSound = gameObject.AddComponent<AudioSource>();
        collisionSound.loop = false;
        collisionSound.playOnAwake = false;
        collisionSound.clip = collisionClip;
        if (frictionClip != null)
        {
            frictionSound.volume = 0;
            frictionSound.Play();
        }
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (enabled && collision.relativeSpeed > magnitude) collisionSound?.Play();
        if (collision.name == Divider) SpeedUp();
        if (collision.tag == FinishTag) gameObject.SetActive(false);
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.name == Divider) SpeedUp();
    }

    private void SpeedUp()
    {
        if (GetComponent<Rigidbody2D>() is { } body) body.velocity *= 1.1f;
    }
}
