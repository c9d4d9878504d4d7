/*
 * Steps the registered rigid bodies and answers ray and overlap queries. Each Step gathers the
 * live colliders into entries and cuts the time into sub-steps; each of these applies forces,
 * finds contacts, solves them as impulses on the velocities, moves the bodies and pushes leftover
 * overlaps apart. Transforms are written after the last sub-step, and then touches are reported by
 * comparing this step's pairs with the previous step's. The order of the lists decides the order
 * of pairs, solving and reports, so it must stay stable for runs to repeat.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics3D;

/// <summary>The bodies and colliders of one runtime, the contacts seen at the end of the last step, and the stepping.</summary>
internal sealed class Physics3DWorld
{
    /// <summary>
    /// Rounds over all contacts: an impulse at one contact upsets its neighbours, so one pass would
    /// not settle a stack.
    /// </summary>
    private const int Iterations = 10;
    /// <summary>
    /// Overlap up to this depth is left alone, so resting shapes stay in contact instead of parting
    /// and touching again.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Bounds the cost of a step; once it is reached, a sub-step may cross more than StepShare.
    /// </summary>
    private const int MaxSubsteps = 64;
    /// <summary>The share of the thinnest shape one sub-step may cross.</summary>
    private const float StepShare = 0.4f;

    public readonly Runtime runtime;
    public Vector3 gravity = new(0, -9.81f, 0);
    public int lastSubsteps;
    private readonly List<Rigidbody3D> bodies = new();
    private readonly List<Collider3D> colliders = new();
    /// <summary>
    /// Keys hold a pair in the order it was found, so lookups across steps must try both orders.
    /// </summary>
    private Dictionary<(Collider3D, Collider3D), Touch> touching = new();

    private sealed class Entry
    {
        public Collider3D collider = null!;
        public Rigidbody3D? body;
        public bool dynamic;
        /// <summary>
        /// The shape's placement in the body's space, set only when there is a body.
        /// </summary>
        public Vector3 relCenter;
        public Quaternion relRotation;
        public ShapePose pose;
    }

    private readonly record struct Touch(bool trigger, Vector3 relativeVelocity, Vector3 point, Vector3 normal);

    public Physics3DWorld(Runtime rt)
    {
        runtime = rt;
        // The runtime's event keeps this world stepping until Detach is called, so a replaced
        // world must be detached.
        rt.FixedStep += OnFixedStep;
    }

    public void Detach() => runtime.FixedStep -= OnFixedStep;

    private void OnFixedStep() => Step(Time.fixedDeltaTime);

    /// <summary>
    /// Adding twice has no effect, so a body is never stepped twice in one step.
    /// </summary>
    public void Add(Rigidbody3D b) { if (!bodies.Contains(b)) bodies.Add(b); }
    public void Remove(Rigidbody3D b) => bodies.Remove(b);
    public void Add(Collider3D c) { if (!colliders.Contains(c)) colliders.Add(c); }
    public void Remove(Collider3D c) => colliders.Remove(c);

    private static bool Live(Component c) => EngineObject.IsAlive(c) && c.isActiveAndEnabled;

    public void Step(float dt)
    {
        // Also protects the divisions by time below; the stored touches stay as they were.
        if (dt <= 0) return;
        // One fixed set of bodies serves the whole step.
        var live = bodies.Where(Live).ToArray();
        // Must come before Entries and Substeps, which read the placement, velocities and mass
        // centre it prepares.
        foreach (var b in live) b.BeforeStep(dt);
        var entries = Entries();
        int n = Substeps(entries, live, dt);
        lastSubsteps = n;
        float h = dt / n;
        var touches = new Dictionary<(Collider3D, Collider3D), Touch>();
        var dynamicBodies = live.Where(b => !b.isKinematic).ToArray();
        for (int s = 0; s < n; s++)
        {
            foreach (var b in dynamicBodies) b.ApplyForces(h, gravity);
            // Found after the forces are applied, so the search margin and closing speeds include
            // this sub-step's gravity.
            var contacts = Contacts(entries, h);
            foreach (var c in contacts)
            {
                // The first qualifying contact of a pair is kept, so handlers get the speed from
                // before Solve changes it.
                if (touches.ContainsKey((c.a, c.b))) continue;
                // A contact counts from the sub-step that closes its gap, with the speed it closes at.
                var rel = VelocityOf(c.ba, c.point) - VelocityOf(c.bb, c.point);
                // With h = 0.01 and a closing speed of 4, a gap of 0.04 counts (0 left), while
                // 0.06 does not (0.02 left, above 0.01).
                if (c.separation - Vector3.Dot(rel, c.normal) * h <= 2 * Slop)
                    touches[(c.a, c.b)] = new Touch(false, rel, c.point, c.normal);
            }
            Solve(contacts, h);
            // Kinematic bodies are included: they travel to their goal at the velocity set in
            // BeforeStep.
            foreach (var b in live) b.Integrate(h);
            Place(entries);
            Correct(entries);
        }
        // Writes the transforms before any handler runs and sets kinematic bodies exactly on their
        // goals, hence the Place that follows.
        foreach (var b in live) b.AfterStep();
        Place(entries);
        Report(entries, touches);
    }

    private List<Entry> Entries()
    {
        var list = new List<Entry>();
        foreach (var c in colliders)
        {
            if (!Live(c)) continue;
            var rb = c.attachedRigidbody;
            // A collider whose body is not live is treated as static for this step.
            if (rb != null && !Live(rb)) rb = null;
            var e = new Entry { collider = c, body = rb, dynamic = rb != null && !rb.isKinematic };
            if (rb != null)
            {
                // Keeping the shape relative to its body lets PoseOf follow pos and rot through
                // the sub-steps without writing transforms.
                var inv = Quaternion.Inverse(rb.rot);
                e.relCenter = Vector3.Transform(c.transform.TransformPoint(c.center) - rb.pos, inv);
                e.relRotation = inv * c.transform.rotation;
            }
            list.Add(e);
        }
        // Static shapes are posed here once; Place later moves only those with a body.
        foreach (var e in list) e.pose = e.body == null ? e.collider.WorldPose() : PoseOf(e);
        return list;
    }

    private static ShapePose PoseOf(Entry e) =>
        e.collider.PoseAt(e.body!.pos + Vector3.Transform(e.relCenter, e.body.rot), e.body.rot * e.relRotation);

    private static void Place(List<Entry> entries)
    {
        foreach (var e in entries)
            if (e.body != null) e.pose = PoseOf(e);
    }

    /// <summary>Enough sub-steps that no moving shape crosses more than a share of the thinnest solid shape in one.</summary>
    private int Substeps(List<Entry> entries, Rigidbody3D[] live, float dt)
    {
        float thinnest = float.MaxValue;
        foreach (var e in entries)
            if (!e.collider.isTrigger) thinnest = MathF.Min(thinnest, e.pose.thickness);
        // With no solid shape, or a flat one, there is no usable length to divide by.
        if (thinnest == float.MaxValue || thinnest <= 0) return 1;
        float fastest = 0;
        foreach (var b in live)
        {
            // Distance from the mass centre to the far side of the body's shapes, which turns spin
            // into a linear speed.
            float reach = 0;
            foreach (var e in entries)
                if (e.body == b) reach = MathF.Max(reach, Vector3.Distance(e.pose.center, b.Com) + e.pose.thickness);
            float speed = b.vel.Length() + b.angVel.Length() * reach + (b.isKinematic || !b.useGravity ? 0 : gravity.Length() * dt);
            fastest = MathF.Max(fastest, speed);
        }
        // For example, speed 10, dt 0.02 and thickness 0.2 give 0.2 / 0.08 = 2.5, so 3 sub-steps.
        int n = (int)MathF.Ceiling(fastest * dt / (StepShare * thinnest));
        return Math.Clamp(n, 1, MaxSubsteps);
    }

    /// <summary>
    /// Linear velocity plus spin about the mass centre; no body means standing still.
    /// </summary>
    private static Vector3 VelocityOf(Rigidbody3D? b, Vector3 at) => b == null ? Vector3.Zero : b.vel + Vector3.Cross(b.angVel, at - b.Com);

    private static float SpeedOf(Entry e) => e.body == null ? 0 : e.body.vel.Length() + e.body.angVel.Length() * (e.pose.max - e.pose.min).Length() / 2;

    private List<Contact3D> Contacts(List<Entry> entries, float h)
    {
        var list = new List<Contact3D>();
        for (int i = 0; i < entries.Count; i++)
        {
            var a = entries[i];
            if (a.collider.isTrigger) continue;
            for (int j = 0; j < entries.Count; j++)
            {
                if (i == j) continue;
                var b = entries[j];
                if (b.collider.isTrigger) continue;
                // Each pair once, led by a dynamic side.
                if (!a.dynamic) break;
                // Two dynamic sides meet twice and only the earlier one leads. With dynamic
                // entries 0 and 2 and static entry 1, the pairs are (0,1), (0,2) and (2,1).
                if (b.dynamic && j < i) continue;
                if (a.body != null && ReferenceEquals(a.body, b.body)) continue;
                // Widened by the distance both can travel in h, so a contact exists before the
                // shapes meet. Correct passes 0 and gets only the slop.
                float margin = Slop + h * (SpeedOf(a) + SpeedOf(b));
                if (!a.pose.BoundsTouch(b.pose, margin)) continue;
                Generate(a, b, margin, list);
            }
        }
        return list;
    }

    private static void Generate(Entry a, Entry b, float margin, List<Contact3D> list)
    {
        var pa = a.pose;
        var pb = b.pose;
        if (pa.isSphere && pb.isSphere)
        {
            var d = pb.center - pa.center;
            float dist = d.Length();
            // Coinciding centres give no direction, so up is used.
            var nrm = dist > 1e-9f ? d / dist : Vector3.UnitY;
            Add(a, b, pa.center + nrm * pa.radius, nrm, dist - pa.radius - pb.radius, margin, list);
        }
        else if (pa.isSphere)
        {
            // The box is b here, so its outward normal is negated to point from a to b.
            pb.BoxSurface(pa.center, out var surf, out var outward, out var dist);
            Add(a, b, surf, -outward, dist - pa.radius, margin, list);
        }
        else if (pb.isSphere)
        {
            pa.BoxSurface(pb.center, out var surf, out var outward, out var dist);
            Add(a, b, surf, outward, dist - pb.radius, margin, list);
        }
        else
        {
            // Box against box: the corners of each one near or inside the other.
            foreach (var p in pa.Corners())
            {
                if (!Inside(pb, p, margin)) continue;
                pb.BoxSurface(p, out _, out var outward, out var dist);
                Add(a, b, p, -outward, dist, margin, list);
            }
            foreach (var p in pb.Corners())
            {
                if (!Inside(pa, p, margin)) continue;
                pa.BoxSurface(p, out _, out var outward, out var dist);
                Add(a, b, p, outward, dist, margin, list);
            }
        }
    }

    private static bool Inside(in ShapePose box, Vector3 p, float margin)
    {
        // Measured along the box's own axes, as if the box were grown by the margin on each side.
        var l = Vector3.Abs(box.ToLocal(p));
        return l.X <= box.half.X + margin && l.Y <= box.half.Y + margin && l.Z <= box.half.Z + margin;
    }

    private static void Add(Entry a, Entry b, Vector3 point, Vector3 normal, float separation, float margin, List<Contact3D> list)
    {
        if (separation > margin) return;
        // Negative friction counts as 0, which keeps the square root defined.
        list.Add(new Contact3D
        {
            a = a.collider, b = b.collider, ba = a.body, bb = b.body,
            point = point, normal = normal, separation = separation,
            friction = MathF.Sqrt(MathF.Max(a.collider.friction, 0) * MathF.Max(b.collider.friction, 0)),
            bounce = MathF.Max(a.collider.bounciness, b.collider.bounciness),
        });
    }

    private static void Solve(List<Contact3D> contacts, float h)
    {
        foreach (var c in contacts)
        {
            if (c.ba != null) c.ra = c.point - c.ba.Com;
            if (c.bb != null) c.rb = c.point - c.bb.Com;
            // Holds the speed gained per unit of impulse, so dividing a speed by it gives an
            // impulse.
            c.normalMass = EffectiveMass(c, c.normal);
            float vn0 = Vector3.Dot(VelocityOf(c.bb, c.point) - VelocityOf(c.ba, c.point), c.normal);
            // Approaches of 1 or slower don't bounce, which lets a body come to rest.
            bool bounces = c.bounce > 0 && vn0 < -1f;
            // An open gap may close but not be crossed: a gap of 0.02 with h = 0.01 allows an
            // approach of 2. A bounce that closes the gap within h aims for the rebound instead:
            // bounce 0.5 at approach 4 gives 2.
            if (c.separation > 0 && !(bounces && vn0 * h < -c.separation)) c.target = -c.separation / h;
            else c.target = bounces ? -c.bounce * vn0 : 0;
        }
        for (int it = 0; it < Iterations; it++)
            foreach (var c in contacts)
            {
                if (c.normalMass <= 0) continue;
                var rel = VelocityOf(c.bb, c.point) - VelocityOf(c.ba, c.point);
                float vn = Vector3.Dot(rel, c.normal);
                // The running total is clamped, not the change, so a later round can take back
                // part of a push but contacts never pull. From a zero total, target 0, vn -3 and
                // normalMass 0.5 give 6.
                float acc = MathF.Max(c.normalImpulse + (c.target - vn) / c.normalMass, 0);
                Apply(c, c.normal * (acc - c.normalImpulse));
                c.normalImpulse = acc;

                // Read again because the normal impulse has just changed the velocities.
                rel = VelocityOf(c.bb, c.point) - VelocityOf(c.ba, c.point);
                var vt = rel - c.normal * Vector3.Dot(rel, c.normal);
                float speed = vt.Length();
                if (speed < 1e-9f) continue;
                var t = vt / speed;
                float k = EffectiveMass(c, t);
                if (k <= 0) continue;
                // The total that would stop the sliding completely, before the friction limit.
                var total = c.tangentImpulse - t * (speed / k);
                float limit = c.friction * c.normalImpulse;
                float len = total.Length();
                // Beyond the limit the total is shortened but keeps its direction, and the contact
                // slides. Friction 0.6 with a normal impulse of 6 allows 3.6.
                if (len > limit) total *= len > 0 ? limit / len : 0;
                Apply(c, total - c.tangentImpulse);
                c.tangentImpulse = total;
            }
    }

    /// <summary>
    /// Sums both sides' response along dir to a unit impulse, linear plus turning. Static and
    /// kinematic sides add 0; two bodies of mass 2 that can't turn give 0.5 + 0.5 = 1.
    /// </summary>
    private static float EffectiveMass(Contact3D c, Vector3 dir)
    {
        float k = 0;
        if (c.ba != null)
            k += c.ba.inverseMass + Vector3.Dot(dir, Vector3.Cross(c.ba.WorldInverseInertia(Vector3.Cross(c.ra, dir)), c.ra));
        if (c.bb != null)
            k += c.bb.inverseMass + Vector3.Dot(dir, Vector3.Cross(c.bb.WorldInverseInertia(Vector3.Cross(c.rb, dir)), c.rb));
        return k;
    }

    /// <summary>An impulse on b at the contact, and its opposite on a.</summary>
    private static void Apply(Contact3D c, Vector3 j)
    {
        if (c.ba != null && !c.ba.isKinematic)
        {
            c.ba.vel -= j * c.ba.inverseMass;
            c.ba.angVel -= c.ba.WorldInverseInertia(Vector3.Cross(c.ra, j));
        }
        if (c.bb != null && !c.bb.isKinematic)
        {
            c.bb.vel += j * c.bb.inverseMass;
            c.bb.angVel += c.bb.WorldInverseInertia(Vector3.Cross(c.rb, j));
        }
    }

    /// <summary>Pushes what still overlaps apart along the deepest contact of each pair (positions only).</summary>
    private void Correct(List<Entry> entries)
    {
        var contacts = Contacts(entries, 0);
        var deepest = new Dictionary<(Collider3D, Collider3D), Contact3D>();
        // One contact per pair, since a box resting on several corners would otherwise be pushed
        // out once for each.
        foreach (var c in contacts)
            if (c.separation < -Slop && (!deepest.TryGetValue((c.a, c.b), out var d) || c.separation < d.separation))
                deepest[(c.a, c.b)] = c;
        if (deepest.Count == 0) return;
        foreach (var c in deepest.Values)
        {
            float ia = c.ba?.inverseMass ?? 0, ib = c.bb?.inverseMass ?? 0;
            if (ia + ib <= 0) continue;
            // Removes 80% of the overlap beyond the slop, shared by inverse mass. At separation
            // -0.055 with two bodies of mass 1, each moves 0.02.
            float push = (-c.separation - Slop) * 0.8f / (ia + ib);
            c.ba?.Shift(-c.normal * push * ia);
            c.bb?.Shift(c.normal * push * ib);
        }
        // The next sub-step searches for contacts with these poses.
        Place(entries);
    }

    private void Report(List<Entry> entries, Dictionary<(Collider3D, Collider3D), Touch> now)
    {
        // Triggers: every overlap of a trigger with another collider where at least one side has a body.
        foreach (var a in entries)
        {
            if (a.body == null) continue;
            foreach (var b in entries)
            {
                if (ReferenceEquals(a, b) || (!a.collider.isTrigger && !b.collider.isTrigger)) continue;
                if (b.body != null && ReferenceEquals(a.body, b.body)) continue;
                // Two sides with bodies are visited in both orders; this keeps the pair from being
                // entered twice.
                if (now.ContainsKey((b.collider, a.collider)) || now.ContainsKey((a.collider, b.collider))) continue;
                if (!a.pose.Overlaps(b.pose)) continue;
                var mid = (a.pose.center + b.pose.center) / 2;
                now[(a.collider, b.collider)] = new Touch(true, VelocityOf(a.body, mid) - VelocityOf(b.body, mid), mid, Vector3.Zero);
            }
        }
        var before = touching;
        // Replaced before handlers run, so one that throws or steps the world again leaves the new
        // set in place.
        touching = now;
        foreach (var (pair, t) in now)
        {
            // The leading side can change between steps, for example when a body becomes
            // kinematic, and must not cause a second Enter.
            bool stays = before.ContainsKey(pair) || before.ContainsKey((pair.Item2, pair.Item1));
            Dispatch(pair.Item1, pair.Item2, t, stays ? Phase.Stay : Phase.Enter);
        }
        // Exit repeats the pair's last known values; if either collider is no longer alive,
        // neither side is told.
        foreach (var (pair, t) in before)
            if (!now.ContainsKey(pair) && !now.ContainsKey((pair.Item2, pair.Item1)) && EngineObject.IsAlive(pair.Item1) && EngineObject.IsAlive(pair.Item2))
                Dispatch(pair.Item1, pair.Item2, t, Phase.Exit);
    }

    private enum Phase { Enter, Stay, Exit }

    private static void Dispatch(Collider3D a, Collider3D b, Touch t, Phase phase)
    {
        Tell(a, b, t.trigger, phase, t.relativeVelocity, t.point, t.normal);
        // Velocity and normal are reversed so each side sees the touch from its own point of view.
        Tell(b, a, t.trigger, phase, -t.relativeVelocity, t.point, -t.normal);
    }

    private static void Tell(Collider3D self, Collider3D other, bool trigger, Phase phase, Vector3 rel, Vector3 point, Vector3 normal)
    {
        // An earlier handler may have destroyed this collider.
        if (!EngineObject.IsAlive(self)) return;
        var owners = new List<GameObject> { self.gameObject };
        var rb = self.attachedRigidbody;
        // A collider on a child object also informs the object that carries the body.
        if (rb != null && rb.gameObject != self.gameObject) owners.Add(rb.gameObject);
        foreach (var go in owners)
            foreach (var c in go.GetComponents<Component>())
            {
                if (!c.isActiveAndEnabled) continue;
                if (trigger && c is ITriggerHandler3D th)
                {
                    if (phase == Phase.Enter) th.OnTriggerEnter3D(other);
                    else if (phase == Phase.Stay) th.OnTriggerStay3D(other);
                    else th.OnTriggerExit3D(other);
                }
                else if (!trigger && c is ICollisionHandler3D ch)
                {
                    var col = new Collision3D(other, rel, point, normal);
                    if (phase == Phase.Enter) ch.OnCollisionEnter3D(col);
                    else if (phase == Phase.Stay) ch.OnCollisionStay3D(col);
                    else ch.OnCollisionExit3D(col);
                }
            }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit3D hit, bool hitTriggers)
    {
        var all = RaycastAll(origin, direction, maxDistance, hitTriggers);
        hit = all.Length > 0 ? all[0] : default;
        return all.Length > 0;
    }

    public RaycastHit3D[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers)
    {
        // Too short to normalise, so it hits nothing.
        if (direction.LengthSquared() < 1e-12f) return Array.Empty<RaycastHit3D>();
        var dir = Vector3.Normalize(direction);
        var hits = new List<RaycastHit3D>();
        foreach (var c in colliders)
        {
            if (!Live(c) || (c.isTrigger && !hitTriggers)) continue;
            // Queries pose shapes from their current transforms, not from the entries of a step.
            if (c.WorldPose().Ray(origin, dir, maxDistance, out var d, out var nrm))
                hits.Add(new RaycastHit3D { collider = c, distance = d, point = origin + dir * d, normal = nrm });
        }
        // Nearest first; equal depths keep the order the colliders came in.
        return hits.Select((x, i) => (x, i)).OrderBy(p => p.x.distance).ThenBy(p => p.i).Select(p => p.x).ToArray();
    }

    /// <summary>
    /// Triggers are included, and results keep the order in which colliders were added.
    /// </summary>
    public Collider3D[] Overlap(ShapePose probe) =>
        colliders.Where(c => Live(c) && c.WorldPose().Overlaps(probe)).ToArray();
}
