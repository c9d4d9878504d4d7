using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics3D;

/// <summary>
/// A 3D rigid body on its object. A dynamic body moves under gravity, forces, impulses and torques and its contacts,
/// and writes its transform after each step; a kinematic body follows its transform (or <see cref="MovePosition"/>
/// and <see cref="MoveRotation"/>) and pushes dynamic bodies with the speed it moved at. A transform moved by the game
/// (or carried by a moving parent) since the last step places the body there. The mass is spread as a solid of the
/// body's first collider, about that collider's centre. <see cref="angularVelocity"/> is in radians per second.
/// </summary>
public class Rigidbody3D : Component
{
    public float mass = 1;
    /// <summary>Linear and angular damping per second.</summary>
    public float drag, angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation;

    internal Vector3 pos;
    internal Quaternion rot = Quaternion.Identity;
    internal Vector3 vel, angVel;
    internal Vector3 force, torque;
    internal Vector3 comLocal;
    internal Vector3 invInertiaLocal;
    private Vector3 writtenPosition;
    private Quaternion writtenRotation = Quaternion.Identity;
    private bool placed;
    private Vector3? movePosition;
    private Quaternion? moveRotation;
    private Vector3 kinematicPosition;
    private Quaternion kinematicRotation = Quaternion.Identity;

    protected internal override void OnEnable()
    {
        ReadTransform();
        Physics3D.World.Add(this);
    }

    protected internal override void OnDisable() => Physics3D.World.Remove(this);
    protected internal override void OnDestroy() => Physics3D.World.Remove(this);

    public Vector3 velocity { get => vel; set => vel = value; }
    public Vector3 angularVelocity { get => angVel; set => angVel = value; }

    public Vector3 position
    {
        get { Place(); return pos; }
        set { pos = value; transform.position = value; Remember(); }
    }

    public Quaternion rotation
    {
        get { Place(); return rot; }
        set { rot = Quaternion.Normalize(value); transform.rotation = rot; Remember(); }
    }

    /// <summary>The world position of the centre of mass.</summary>
    public Vector3 worldCenterOfMass => position + Vector3.Transform(comLocal, rotation);

    public float inverseMass => isKinematic || mass <= 0 ? 0 : 1 / mass;

    public void AddForce(Vector3 f, ForceMode3D mode = ForceMode3D.Force)
    {
        switch (mode)
        {
            case ForceMode3D.Force: force += f; break;
            case ForceMode3D.Acceleration: force += f * mass; break;
            case ForceMode3D.Impulse: vel += f * inverseMass; break;
            case ForceMode3D.VelocityChange: if (!isKinematic) vel += f; break;
        }
    }

    public void AddTorque(Vector3 t, ForceMode3D mode = ForceMode3D.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode3D.Force: torque += t; break;
            case ForceMode3D.Acceleration: torque += t * mass; break;
            case ForceMode3D.Impulse: angVel += WorldInverseInertia(t); break;
            case ForceMode3D.VelocityChange: angVel += t; break;
        }
    }

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 at, ForceMode3D mode = ForceMode3D.Force)
    {
        AddForce(f, mode);
        AddTorque(Vector3.Cross(at - worldCenterOfMass, f), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="target"/> over the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 target) => movePosition = target;
    public void MoveRotation(Quaternion target) => moveRotation = target;

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 at) => vel + Vector3.Cross(angVel, at - worldCenterOfMass);

    internal Vector3 WorldInverseInertia(Vector3 v)
    {
        if (isKinematic || freezeRotation) return Vector3.Zero;
        var local = Vector3.Transform(v, Quaternion.Inverse(rot));
        return Vector3.Transform(local * invInertiaLocal, rot);
    }

    internal Vector3 Com => pos + Vector3.Transform(comLocal, rot);

    private void Place()
    {
        if (!placed) ReadTransform();
    }

    private void ReadTransform()
    {
        pos = transform.position;
        rot = transform.rotation;
        placed = true;
        Remember();
    }

    private void Remember()
    {
        writtenPosition = transform.position;
        writtenRotation = transform.rotation;
    }

    /// <summary>Takes up what moved the transform since the last step and the body's mass spread.</summary>
    internal void BeforeStep(float dt)
    {
        var first = GetComponent<Collider3D>() ?? GetComponentInChildren<Collider3D>();
        comLocal = first == null ? Vector3.Zero : first.center * transform.lossyScale;
        float m = mass > 0 ? mass : 1;
        invInertiaLocal = first?.InverseInertia(m) ?? new Vector3(1 / (0.1f * m));
        var tp = transform.position;
        var tr = transform.rotation;
        bool moved = Vector3.DistanceSquared(tp, writtenPosition) > 1e-12f || MathF.Abs(Quaternion.Dot(tr, writtenRotation)) < 1 - 1e-7f;
        if (isKinematic)
        {
            var fromP = pos;
            var fromR = rot;
            if (movePosition is { } mp) tp = mp;
            if (moveRotation is { } mr) tr = Quaternion.Normalize(mr);
            movePosition = null;
            moveRotation = null;
            // The body travels to its goal over the step's sub-steps, at the speed that takes it there.
            vel = dt > 0 ? (tp - fromP) / dt : Vector3.Zero;
            angVel = dt > 0 ? AngularStep(fromR, tr) / dt : Vector3.Zero;
            kinematicPosition = tp;
            kinematicRotation = tr;
        }
        else if (moved)
        {
            pos = tp;
            rot = tr;
            Remember();
        }
    }

    /// <summary>The rotation vector (axis × angle) turning <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2 * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }

    internal void ApplyForces(float h, Vector3 gravity)
    {
        if (isKinematic) return;
        vel += (force * inverseMass + (useGravity ? gravity : Vector3.Zero)) * h;
        if (!freezeRotation) angVel += WorldInverseInertia(torque) * h;
        if (drag > 0) vel *= 1 / (1 + drag * h);
        if (angularDrag > 0) angVel *= 1 / (1 + angularDrag * h);
        if (freezeRotation) angVel = Vector3.Zero;
    }

    internal void Integrate(float h)
    {
        var com = Com + vel * h;
        float w = angVel.Length();
        if (w > 1e-9f)
            rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angVel / w, w * h) * rot);
        pos = com - Vector3.Transform(comLocal, rot);
    }

    internal void Shift(Vector3 d) => pos += d;

    internal void AfterStep()
    {
        force = Vector3.Zero;
        torque = Vector3.Zero;
        if (isKinematic)
        {
            pos = kinematicPosition;
            rot = kinematicRotation;
        }
        transform.SetPositionAndRotation(pos, rot);
        Remember();
    }
}
