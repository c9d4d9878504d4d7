/*
 * Ties a rigid body to a world point through a mouse joint held while the component is enabled.
 * OnEnable builds it from the settings of that moment, the target setter moves its anchor, and
 * OnDisable removes it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Platform.Scenes;

namespace Platform.Physics2D;

/// <summary>Pulls its object's rigid body towards <see cref="target"/> like a spring (frequency, damping, maximal force).</summary>
public class TargetJoint2D : Component
{
    private FixedMouseJoint? joint;
    private Vector2 goal;
    public float frequency = 5, dampingRatio = 1, maxForce = 1000;

    public Vector2 target
    {
        get => goal;
        set { goal = value; if (joint != null) joint.WorldAnchorB = Physics2D.A(value); }
    }

    protected internal override void OnEnable()
    {
        var rb = GetComponent<Rigidbody2D>();
        if (rb == null)
        {
            Debug.LogWarning("TargetJoint2D on " + gameObject.name + " has no rigid body to pull");
            return;
        }
        // A goal of exactly zero counts as unset and becomes the body's own position.
        if (goal == Vector2.Zero) goal = rb.position;
        // The force limit scales with mass: 1000 at mass 2 gives 2000.
        joint = new FixedMouseJoint(rb.body, Physics2D.A(goal)) { Frequency = frequency, DampingRatio = dampingRatio, MaxForce = maxForce * rb.mass };
        Physics2D.World.world.Add(joint);
    }

    protected internal override void OnDisable()
    {
        if (joint?.World != null) joint.World.Remove(joint);
        joint = null;
    }
}
