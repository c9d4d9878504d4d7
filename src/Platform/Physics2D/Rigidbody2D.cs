using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Platform.Scenes;

namespace Platform.Physics2D;

/// <summary>
/// A 2D rigid body on its object: dynamic ones move under gravity (scaled by <see cref="gravityScale"/>), forces and
/// impulses and write their transform after each step; kinematic and static ones follow their transform. Rotation is
/// in degrees about z, counter-clockwise.
/// </summary>
public class Rigidbody2D : Component
{
    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private Vector3 writtenPosition;
    private float writtenRotation;
    private Vector2 moveVelocity;
    private float moveAngular;
    public float gravityScale = 1;
    private bool fixedRotation;

    /// <summary>A body that never turns, whatever pushes it (a walker kept upright).</summary>
    public bool freezeRotation
    {
        get => fixedRotation;
        set { fixedRotation = value; if (body != null) body.FixedRotation = value; }
    }

    internal Body body { get; private set; } = null!;
    internal bool Live => IsAlive(this) && body.World != null;

    protected internal override void Awake()
    {
        body = new Body { BodyType = EngineType(type), Tag = this, IgnoreGravity = true, SleepingAllowed = false, FixedRotation = fixedRotation };
        var w = Physics2D.World;
        w.world.Add(body);
        w.bodies.Add(this);
        body.SetTransform(Physics2D.A(new Vector2(transform.position.X, transform.position.Y)), transform.eulerZ * Physics2D.Deg);
        Remember();
        foreach (var c in GetComponentsInChildren<Collider2D>(true)) c.Rebuild();
    }

    protected internal override void OnEnable() { if (body != null) body.Enabled = true; }
    protected internal override void OnDisable() { if (body != null) body.Enabled = false; }

    protected internal override void OnDestroy()
    {
        var w = Physics2D.World;
        w.bodies.Remove(this);
        if (body.World != null) w.world.Remove(body);
    }

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            type = value;
            // Set before the body exists (a scene being built), the type is given to the body when it is made.
            if (body != null) body.BodyType = EngineType(value);
        }
    }

    private static BodyType EngineType(RigidbodyType2D t) =>
        t switch { RigidbodyType2D.Kinematic => BodyType.Kinematic, RigidbodyType2D.Static => BodyType.Static, _ => BodyType.Dynamic };

    public bool isKinematic { get => type == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    public Vector2 velocity
    {
        get => type == RigidbodyType2D.Dynamic ? Physics2D.N(body.LinearVelocity) : moveVelocity;
        set => body.LinearVelocity = Physics2D.A(value);
    }

    /// <summary>Degrees per second.</summary>
    public float angularVelocity
    {
        get => (type == RigidbodyType2D.Dynamic ? body.AngularVelocity : moveAngular) / Physics2D.Deg;
        set => body.AngularVelocity = value * Physics2D.Deg;
    }

    public Vector2 position
    {
        get => Physics2D.N(body.Position);
        set { body.SetTransform(Physics2D.A(value), body.Rotation); Write(); }
    }

    /// <summary>Degrees.</summary>
    public float rotation
    {
        get => body.Rotation / Physics2D.Deg;
        set { body.SetTransform(body.Position, value * Physics2D.Deg); Write(); }
    }

    public float mass { get => body.Mass; set => body.Mass = value; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(Physics2D.A(force));
        else body.ApplyForce(Physics2D.A(force));
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Puts the body at <paramref name="degrees"/>; its turn over the step counts as its angular speed.</summary>
    public void MoveRotation(float degrees)
    {
        float dt = Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 1f / 50f;
        moveAngular = (degrees * Physics2D.Deg - body.Rotation) / dt;
        rotation = degrees;
    }

    public void MovePosition(Vector2 target)
    {
        float dt = Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 1f / 50f;
        moveVelocity = (target - position) / dt;
        position = target;
    }

    /// <summary>The velocity the body had going into the last step: what a contact of that step hit with.</summary>
    internal Vector2 stepVelocity { get; private set; }

    internal void BeforeStep()
    {
        // A transform moved by the game since the last step places the body.
        if (transform.position != writtenPosition || transform.eulerZ != writtenRotation)
        {
            body.SetTransform(Physics2D.A(new Vector2(transform.position.X, transform.position.Y)), transform.eulerZ * Physics2D.Deg);
            Remember();
        }
        stepVelocity = velocity;
        if (type == RigidbodyType2D.Dynamic && gravityScale != 0 && body.Enabled)
        {
            // Weight acts at the centre of mass: a body whose shapes lie off its origin (a plank pinned at one end)
            // must turn under it, and a push at the origin would give it a turn it should not have.
            var weight = body.World.Gravity * (body.Mass * gravityScale);
            var centre = body.WorldCenter;
            body.ApplyForce(ref weight, ref centre);
        }
    }

    internal void AfterStep()
    {
        if (type == RigidbodyType2D.Dynamic) Write();
        else { moveVelocity = Vector2.Zero; moveAngular = 0; }
    }

    private void Write()
    {
        var p = body.Position;
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
        float parentZ = transform.parent?.eulerZ ?? 0;
        transform.localEulerZ = body.Rotation / Physics2D.Deg - parentZ;
        Remember();
    }

    private void Remember()
    {
        writtenPosition = transform.position;
        writtenRotation = transform.eulerZ;
    }
}
