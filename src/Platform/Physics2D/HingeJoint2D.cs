using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Platform.Scenes;

namespace Platform.Physics2D;

/// <summary>
/// Pins its object's rigid body at <see cref="anchor"/> (in the object's own space) to the world, or to
/// <see cref="connectedBody"/>, so that it can only turn about that point. The turn can be limited (degrees from the
/// body's angle when the joint was made) and driven by a motor at <see cref="motorSpeed"/> degrees a second with at
/// most <see cref="maxMotorTorque"/>.
/// </summary>
public class HingeJoint2D : Component
{
    private RevoluteJoint? joint;
    private Body? ground;
    private bool motor, limits;
    private float speed, torque = 1000, lower, upper;

    public Vector2 anchor;
    public Rigidbody2D? connectedBody;

    public bool useMotor { get => motor; set { motor = value; Apply(); } }
    public float motorSpeed { get => speed; set { speed = value; Apply(); } }
    public float maxMotorTorque { get => torque; set { torque = value; Apply(); } }
    public bool useLimits { get => limits; set { limits = value; Apply(); } }
    public float lowerAngle { get => lower; set { lower = value; Apply(); } }
    public float upperAngle { get => upper; set { upper = value; Apply(); } }

    /// <summary>The body's turn about the hinge since the joint was made, degrees counter-clockwise.</summary>
    public float jointAngle => joint == null ? 0 : joint.JointAngle / Physics2D.Deg;
    /// <summary>Degrees a second.</summary>
    public float jointSpeed => joint == null ? 0 : joint.JointSpeed / Physics2D.Deg;

    protected internal override void OnEnable()
    {
        var rb = GetComponent<Rigidbody2D>();
        if (rb == null)
        {
            Debug.LogWarning("HingeJoint2D on " + gameObject.name + " has no rigid body to pin");
            return;
        }
        var world = Physics2D.World.world;
        var at = Vector2.Transform(anchor, transform.WorldMatrix);
        Body other;
        if (connectedBody != null) other = connectedBody.body;
        else
        {
            ground = new Body { BodyType = BodyType.Static };
            world.Add(ground);
            other = ground;
        }
        joint = new RevoluteJoint(other, rb.body, Physics2D.A(at), true);
        world.Add(joint);
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (joint?.World != null) joint.World.Remove(joint);
        joint = null;
        if (ground?.World != null) ground.World.Remove(ground);
        ground = null;
    }

    private void Apply()
    {
        if (joint == null) return;
        joint.MotorEnabled = motor;
        joint.MotorSpeed = speed * Physics2D.Deg;
        joint.MaxMotorTorque = torque;
        joint.LimitEnabled = limits;
        joint.SetLimits(MathF.Min(lower, upper) * Physics2D.Deg, MathF.Max(lower, upper) * Physics2D.Deg);
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }
}
