using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Platform.Scenes;
using NVector2 = System.Numerics.Vector2;

namespace Platform.Physics2D;

/// <summary>
/// The base of the 2D colliders: a shape on the nearest rigid body of its object or its parents (a static body of its
/// own when there is none), shifted by <see cref="offset"/>; a trigger only reports contacts and pushes nothing.
/// </summary>
public abstract class Collider2D : Component
{
    private bool trigger;
    private NVector2 shift;
    private Fixture? fixture;
    private Body? ownBody;

    public bool isTrigger { get => trigger; set { trigger = value; if (fixture != null) fixture.IsSensor = value; } }
    public NVector2 offset { get => shift; set { shift = value; Rebuild(); } }
    public float density = 1;
    private float bounce, rub = 0.2f;

    /// <summary>How much of its speed into the surface a body keeps when it bounces off (0 none, 1 all).</summary>
    public float bounciness { get => bounce; set { bounce = value; if (fixture != null) fixture.Restitution = value; } }
    /// <summary>The friction of the surface (0 slides freely).</summary>
    public float friction { get => rub; set { rub = value; if (fixture != null) fixture.Friction = value; } }

    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>The shape's corners in the collider's own object space, before the offset.</summary>
    protected abstract NVector2[] Corners();

    /// <summary>The engine shape in the body's space, <paramref name="toBody"/> taking the collider's own space there.</summary>
    private protected virtual Shape MakeShape(Matrix3x2 toBody)
    {
        var verts = new Vertices(Corners().Select(c => Physics2D.A(NVector2.Transform(c + shift, toBody))));
        if (verts.GetSignedArea() < 0) verts.Reverse();
        return new PolygonShape(verts, density);
    }

    private protected NVector2 Shift => shift;

    protected internal override void Awake() => Physics2D.World.colliders.Add(this);

    /// <summary>A copy gets a shape (and, without a rigid body, a static body) of its own when it wakes: sharing the
    /// original's would let the copy's disabling or destruction take the original's shape out of the world.</summary>
    protected internal override Component CloneForInstance()
    {
        var c = (Collider2D)base.CloneForInstance();
        c.fixture = null;
        c.ownBody = null;
        return c;
    }
    protected internal override void OnEnable() => Rebuild();
    protected internal override void OnDisable() => Remove();

    protected internal override void OnDestroy()
    {
        Physics2D.World.colliders.Remove(this);
        Remove();
        if (ownBody?.World != null) ownBody.World.Remove(ownBody);
    }

    /// <summary>Makes the shape again from the collider's current size, offset and place on its body.</summary>
    internal void Rebuild()
    {
        Remove();
        // A collider set up while its scene is being built gets its shape when it wakes.
        if (!isActiveAndEnabled || !awoken) return;
        var rb = attachedRigidbody;
        if (rb != null && !rb.awoken) return;
        Body body;
        Matrix3x2 toBody;
        if (rb != null)
        {
            body = rb.body;
            Matrix3x2.Invert(rb.transform.WorldMatrix, out var inv);
            toBody = transform.WorldMatrix * inv;
        }
        else
        {
            if (ownBody == null)
            {
                ownBody = new Body { BodyType = BodyType.Static, Tag = this };
                Physics2D.World.world.Add(ownBody);
            }
            ownBody.SetTransform(Physics2D.A(new NVector2(transform.position.X, transform.position.Y)), transform.eulerZ * Physics2D.Deg);
            body = ownBody;
            var s = transform.lossyScale;
            toBody = Matrix3x2.CreateScale(s.X, s.Y);
        }
        fixture = body.CreateFixture(MakeShape(toBody));
        fixture.IsSensor = trigger;
        fixture.Restitution = bounce;
        fixture.Friction = rub;
        fixture.Tag = this;
    }

    private void Remove()
    {
        if (fixture == null) return;
        if (fixture.Body?.World != null) fixture.Body.Remove(fixture);
        fixture = null;
    }

    internal NVector2 VelocityOf() => attachedRigidbody?.stepVelocity ?? NVector2.Zero;

    internal Shape? Shape => fixture?.Shape;

    internal bool Overlaps(Collider2D other)
    {
        if (fixture?.Body == null || other.fixture?.Body == null) return false;
        fixture.Body.GetTransform(out var xa);
        other.fixture.Body.GetTransform(out var xb);
        return nkast.Aether.Physics2D.Collision.Collision.TestOverlap(fixture.Shape, 0, other.fixture.Shape, 0, ref xa, ref xb);
    }
}
