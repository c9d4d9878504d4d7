/*
 * Steps one runtime's physics world and turns its contacts into enter, stay and exit calls on
 * components. Rigidbody2D and Collider2D add themselves to the lists here when they wake and leave
 * when destroyed. Each fixed step places the bodies, advances the engine, writes dynamic bodies
 * back to their transforms, then compares the pairs now touching with those of the previous step.
 */
using nkast.Aether.Physics2D.Dynamics;
using Platform.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform.Physics2D;

/// <summary>The Aether world of one runtime, its bodies and the contacts seen at the end of the last step.</summary>
internal sealed class Physics2DWorld
{
    public readonly Runtime runtime;
    public readonly World world = new(new AVector2(0, -9.81f));
    public readonly List<Rigidbody2D> bodies = new();
    public readonly List<Collider2D> colliders = new();
    /// <summary>
    /// The pairs last reported; the value is true for a trigger pair. A pair may be stored in
    /// either order, so lookups try both.
    /// </summary>
    private Dictionary<(Collider2D, Collider2D), bool> touching = new();

    public Physics2DWorld(Runtime rt)
    {
        runtime = rt;
        rt.FixedStep += OnFixedStep;
    }

    /// <summary>
    /// Without this a replaced world would go on stepping whenever its old runtime ticks.
    /// </summary>
    public void Detach() => runtime.FixedStep -= OnFixedStep;

    private void OnFixedStep() => Step(Time.fixedDeltaTime);

    public void Step(float dt)
    {
        // Loops over a copy, so the list may change meanwhile; Live skips bodies destroyed since
        // the copy was taken.
        foreach (var b in bodies.ToArray())
            if (b.Live) b.BeforeStep();
        world.Step(dt);
        foreach (var b in bodies.ToArray())
            if (b.Live) b.AfterStep();
        ReportContacts();
    }

    private void ReportContacts()
    {
        var now = new Dictionary<(Collider2D, Collider2D), bool>();
        foreach (var c in world.ContactList)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA?.Tag is not Collider2D a || c.FixtureB?.Tag is not Collider2D b) continue;
            if (!a.isActiveAndEnabled || !b.isActiveAndEnabled || a.isTrigger || b.isTrigger) continue;
            now[(a, b)] = false;
        }
        // Triggers are tested shape against shape: the engine keeps no contact between two bodies that do not move
        // by forces (a kinematic axe over a static log), yet such a trigger must report.
        var live = colliders.Where(c => EngineObject.IsAlive(c) && c.isActiveAndEnabled && c.Shape != null).ToArray();
        // Starting j after i tests each pair once: three colliders give (0,1), (0,2) and (1,2).
        for (int i = 0; i < live.Length; i++)
            for (int j = i + 1; j < live.Length; j++)
            {
                var a = live[i];
                var b = live[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                // Parts of one rigid body do not trigger each other; two colliders without a body
                // both give null and are still tested.
                if (a.attachedRigidbody != null && ReferenceEquals(a.attachedRigidbody, b.attachedRigidbody)) continue;
                if (a.Overlaps(b) && !now.ContainsKey((b, a))) now[(a, b)] = true;
            }
        foreach (var (pair, trigger) in now)
        {
            bool stays = touching.ContainsKey(pair) || touching.ContainsKey((pair.Item2, pair.Item1));
            Dispatch(pair.Item1, pair.Item2, trigger, stays ? Phase.Stay : Phase.Enter);
        }
        // A collider that was merely disabled still gets its exit, but a pair with a destroyed
        // side is dropped silently.
        foreach (var (pair, trigger) in touching)
            if (!now.ContainsKey(pair) && !now.ContainsKey((pair.Item2, pair.Item1)) && EngineObject.IsAlive(pair.Item1) && EngineObject.IsAlive(pair.Item2))
                Dispatch(pair.Item1, pair.Item2, trigger, Phase.Exit);
        touching = now;
    }

    private enum Phase { Enter, Stay, Exit }

    private static void Dispatch(Collider2D a, Collider2D b, bool trigger, Phase phase)
    {
        // Uses velocities from before the solver ran, so handlers see the impact speed: (3,0)
        // against (-1,0) tells a (4,0) and b (-4,0).
        var rel = a.VelocityOf() - b.VelocityOf();
        Tell(a, b, trigger, phase, rel);
        Tell(b, a, trigger, phase, -rel);
    }

    private static void Tell(Collider2D self, Collider2D other, bool trigger, Phase phase, System.Numerics.Vector2 relative)
    {
        // Handlers are sought on the collider's own object, not on a parent holding the rigid
        // body.
        foreach (var c in self.gameObject.GetComponents<Component>())
        {
            if (!c.isActiveAndEnabled) continue;
            if (trigger && c is ITriggerHandler2D t)
            {
                if (phase == Phase.Enter) t.OnTriggerEnter2D(other);
                else if (phase == Phase.Stay) t.OnTriggerStay2D(other);
                else t.OnTriggerExit2D(other);
            }
            else if (!trigger && c is ICollisionHandler2D h)
            {
                var col = new Collision2D(other, relative);
                if (phase == Phase.Enter) h.OnCollisionEnter2D(col);
                else if (phase == Phase.Stay) h.OnCollisionStay2D(col);
                else h.OnCollisionExit2D(col);
            }
        }
    }
}
