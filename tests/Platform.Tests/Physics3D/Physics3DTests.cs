/*
 * Checks the 3D physics against hand-worked mechanics: slopes, impulses, resting heights, ray
 * distances, contact reports and fast balls that must not leave a maze or cross a wall. Box and
 * Ball build the objects, BallOnSlope combines them, and Contacts records events in the order they
 * arrive. A test creates its headless runtime before any object and steps it by hand. Tests that
 * want straight motion set the static gravity to zero right after creating the runtime.
 */
using System.Numerics;
using Platform.Physics3D;
using Platform.Scenes;

namespace Platform.Tests.Physics3D;

public class Physics3DTests
{
    /// <summary>
    /// Goes into the expected values alone and does not set the engine's gravity, so the slope test
    /// holds only while the two agree.
    /// </summary>
    private const float G = 9.81f;

    /// <summary>
    /// Records what its own object touches: triggers and collisions share one list, so their
    /// relative order can be checked too. LastSpeed keeps the latest collision's speed.
    /// </summary>
    public sealed class Contacts : Component, ITriggerHandler3D, ICollisionHandler3D
    {
        public readonly List<string> Seen = new();
        public float LastSpeed;
        public void OnTriggerEnter3D(Collider3D other) => Seen.Add("trigger enter " + other.gameObject.name + "/" + other.gameObject.tag);
        public void OnTriggerExit3D(Collider3D other) => Seen.Add("trigger exit " + other.gameObject.name);
        public void OnCollisionEnter3D(Collision3D c)
        {
            Seen.Add("collision enter " + c.name + "/" + c.tag);
            LastSpeed = c.relativeSpeed;
        }
    }

    /// <summary>
    /// The parent is set before the position, so the position is read in the parent's space. No
    /// Rigidbody3D is added: the box is fixed unless the caller adds one.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, Transform? parent = null, string tag = "Untagged", bool trigger = false)
    {
        var go = new GameObject(name) { tag = tag };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider3D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Returns the body, not the object, as the tests mostly drive it by velocity; the object is
    /// reached through gameObject. The position is local to the parent when there is one.
    /// </summary>
    private static Rigidbody3D Ball(string name, Vector3 at, float radius = 0.5f, Transform? parent = null, float friction = 0.6f)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var s = go.AddComponent<SphereCollider3D>();
        s.radius = radius;
        s.friction = friction;
        return go.AddComponent<Rigidbody3D>();
    }

    /// <summary>A plane tilted by <paramref name="degrees"/> about z; the ball starts at rest touching it.</summary>
    private static (Rigidbody3D ball, Vector3 downhill) BallOnSlope(float degrees, float friction)
    {
        float th = degrees * MathF.PI / 180;
        var plane = Box("Slope", Vector3.Zero, new Vector3(200, 1, 4));
        plane.transform.localEulerAngles = new Vector3(0, 0, degrees);
        plane.GetComponent<BoxCollider3D>()!.friction = friction;
        // The plane's normal after a turn about z. Half the plane's thickness and the ball's
        // radius add up to 0.5 + 0.5 = 1, so the ball starts just touching. A positive turn lifts
        // the +x side, which makes downhill point to -x.
        var up = new Vector3(-MathF.Sin(th), MathF.Cos(th), 0);
        var ball = Ball("Ball", up * 1.0f, 0.5f, friction: friction);
        // Angular drag would slow the spin and spoil the comparison with the rolling formula.
        ball.angularDrag = 0;
        return (ball, new Vector3(-MathF.Cos(th), -MathF.Sin(th), 0));
    }

    [Theory]
    // A solid ball that rolls without slipping: a = 5/7·g·sin θ (friction holds while tan θ ≤ 7/2·μ).
    [InlineData(20f, 0.6f, true)]
    [InlineData(10f, 0.3f, true)]
    // Past that the ball slides: a = g·(sin θ − μ·cos θ).
    [InlineData(40f, 0.1f, false)]
    [InlineData(60f, 0.2f, false)]
    public void A_ball_on_a_tilted_plane_gains_the_speed_its_slope_and_friction_give(float degrees, float friction, bool rolls)
    {
        var rt = Runtime.CreateHeadless();
        var (ball, downhill) = BallOnSlope(degrees, friction);
        float th = degrees * MathF.PI / 180;
        // For 20° this gives 5/7 · 9.81 · 0.342 ≈ 2.40 m/s²; for 40° with friction 0.1 it gives
        // 9.81 · (0.643 - 0.077) ≈ 5.55 m/s². Over one second these are also the expected speeds,
        // allowed to be off by 1%.
        float a = rolls ? 5f / 7f * G * MathF.Sin(th) : G * (MathF.Sin(th) - friction * MathF.Cos(th));
        rt.Steps(50, 0.02f);
        float t = 50 * Time.fixedDeltaTime;
        float along = Vector3.Dot(ball.velocity, downhill);
        Assert.Equal(a * t, along, a * t * 0.01f);
        // It stays on the plane: nothing across it.
        Assert.True(MathF.Abs(ball.velocity.Length() - along) < 0.01f * a * t);
        // Spin times the radius of 0.5 is the speed of the ball's surface. It equals the speed
        // along the slope when the ball rolls without slipping, and falls behind when it slides.
        float spin = ball.angularVelocity.Length() * 0.5f;
        if (rolls) Assert.Equal(along, spin, along * 0.01f);
        else Assert.True(spin < along * 0.95f, "a sliding ball turns slower than it goes");
    }

    [Fact]
    public void A_ball_stays_inside_a_walled_maze_at_every_tilt_even_when_flung_at_a_wall()
    {
        var rt = Runtime.CreateHeadless();
        // The maze is a plain parent without a body: turning its transform turns the floor, lid
        // and walls together. The ball is a child too, so its local position can be checked
        // against fixed limits at any tilt.
        var maze = new GameObject("Maze");
        Box("Floor", new Vector3(0, -0.25f, 0), new Vector3(10, 0.5f, 10), maze.transform);
        // A clear lid: a fast ball on a board that tilts under it leaves the floor like off a ramp.
        Box("Lid", new Vector3(0, 1.25f, 0), new Vector3(10.4f, 0.5f, 10.4f), maze.transform);
        // Walls without friction, as the game's: a spinning ball that hits one is not thrown upwards.
        Box("WallN", new Vector3(0, 0.5f, 5.1f), new Vector3(10.4f, 1, 0.2f), maze.transform);
        Box("WallS", new Vector3(0, 0.5f, -5.1f), new Vector3(10.4f, 1, 0.2f), maze.transform);
        Box("WallE", new Vector3(5.1f, 0.5f, 0), new Vector3(0.2f, 1, 10.4f), maze.transform);
        Box("WallW", new Vector3(-5.1f, 0.5f, 0), new Vector3(0.2f, 1, 10.4f), maze.transform);
        Box("Inner1", new Vector3(0, 0.5f, 1), new Vector3(6, 1, 0.2f), maze.transform);
        Box("Inner2", new Vector3(-2, 0.5f, -2), new Vector3(0.2f, 1, 4), maze.transform);
        // Friction is taken off everything but the floor, the lid included.
        foreach (var wall in maze.GetComponentsInChildren<BoxCollider3D>())
            if (wall.name != "Floor") wall.friction = 0;
        int flung = 0;
        var ball = Ball("Player", new Vector3(2, 0.3f, 3), 0.3f, maze.transform);
        // The fixed seed gives the same tilts and throws in each run, so a failing frame can be
        // reached again.
        var rng = new Random(7);
        var target = Vector3.Zero;
        for (int frame = 0; frame < 3000; frame++)
        {
            // A new tilt of up to 30° about x and z is drawn every 40 frames. The maze turns 5% of
            // the remaining way per frame, so about 13% of the gap is left when the next target
            // comes.
            if (frame % 40 == 0) target = new Vector3(rng.Next(-30, 31), 0, rng.Next(-30, 31));
            if (frame % 500 == 250) flung++;
            // The throw is chosen in the maze's space and turned into world space. Its speed is
            // √(60² + 40²) ≈ 72, or 1.2 per frame, six times the thickness of a wall.
            if (frame % 500 == 250) ball.velocity = ball.transform.parent!.TransformDirection(new Vector3(rng.Next(2) == 0 ? 60 : -60, 0, 40));
            var now = maze.transform.localEulerAngles;
            var tilt = Quaternion.Lerp(maze.transform.localRotation, Transform.FromEuler(target.X, target.Y, target.Z), 0.05f);
            maze.transform.localRotation = tilt;
            rt.Step(1f / 60f);
            var p = ball.transform.localPosition;
            // The floor's top is at 0 and the lid's underside at 1, so the centre of a ball of
            // radius 0.3 can lie between 0.3 and 0.7; 0.01 is allowed for contact error. The outer
            // walls' inner faces are at 5.
            Assert.True(MathF.Abs(p.X) < 5 && MathF.Abs(p.Z) < 5 && p.Y > 0.29f && p.Y < 0.71f,
                $"frame {frame}: the ball left the maze at {p} (tilt {now})");
        }
        // Frames 250, 750 and so on up to 2750 make six throws; the count shows that the hard case
        // was really exercised.
        Assert.Equal(6, flung);
    }

    [Fact]
    public void A_fast_ball_does_not_pass_through_a_thin_wall()
    {
        var rt = Runtime.CreateHeadless();
        Platform.Physics3D.Physics3D.gravity = Vector3.Zero;
        Box("Wall", new Vector3(5, 0, 0), new Vector3(0.1f, 4, 4));
        var ball = Ball("Player", Vector3.Zero, 0.2f);
        // At 200 m/s the ball covers 4 per step of 0.02 s. Unsplit steps would put it at 4 and
        // then at 8, past a wall that spans only 4.95 to 5.05.
        ball.velocity = new Vector3(200, 0, 0);
        rt.Step(0.02f);
        // More than one substep shows that the engine divided the step because of the speed.
        Assert.True(Platform.Physics3D.Physics3D.lastSubsteps > 1);
        rt.Steps(10, 0.02f);
        Assert.True(ball.transform.position.X < 5, "the ball went through: " + ball.transform.position);
    }

    [Fact]
    public void Contacts_tell_collisions_from_triggers_with_the_other_name_tag_and_speed()
    {
        var rt = Runtime.CreateHeadless();
        Box("Ground", Vector3.Zero, new Vector3(20, 1, 20), tag: "Floor");
        // The trigger lies across the path of the fall, between 2.5 and 3.5. The ball must report
        // passing it without being slowed, as the landing speed below is that of the whole drop.
        Box("Star", new Vector3(0, 3, 0), new Vector3(1, 1, 1), tag: "targetMonster", trigger: true);
        var ball = Ball("Player", new Vector3(0, 5.5f, 0));
        var contacts = ball.gameObject.AddComponent<Contacts>();
        rt.Steps(100, 0.02f);
        Assert.Equal(new[] { "trigger enter Star/targetMonster", "trigger exit Star", "collision enter Ground/Floor" }, contacts.Seen);
        // Free fall through 4.5 m: v = √(2·g·h) ≈ 9.4 m/s.
        Assert.InRange(contacts.LastSpeed, 9.0f, 9.8f);
        Assert.Equal(1.0f, ball.transform.position.Y, 0.02f);
    }

    [Fact]
    public void A_ray_along_an_axis_returns_the_first_hit_by_depth_with_its_tag()
    {
        var rt = Runtime.CreateHeadless();
        // The boxes are created far to near, so a result sorted by depth cannot come from the
        // order of creation. The ball at x = 3 is off the axis and must stay out of the hits.
        Box("Far", new Vector3(0, 0, 10), Vector3.One, tag: "enemyCar");
        Box("Near", new Vector3(0, 0, 4), Vector3.One, tag: "Finish");
        Box("Gate", new Vector3(0, 0, 2), Vector3.One, tag: "gate", trigger: true);
        Ball("Off", new Vector3(3, 0, 3));
        Assert.True(Platform.Physics3D.Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Equal(("gate", 1.5f), (hit.tag, hit.distance));
        // The direction has length 3, yet the distance must come back as 4 - 0.5 = 3.5: it is
        // measured in world units, not in multiples of the direction. Without triggers the gate is
        // passed over.
        Assert.True(Platform.Physics3D.Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ * 3, 100, out hit, hitTriggers: false));
        Assert.Equal(("Finish", 3.5f, -Vector3.UnitZ), (hit.tag, hit.distance, hit.normal));
        Assert.Equal(new[] { "Gate", "Near", "Far" }, Platform.Physics3D.Physics3D.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100).Select(h => h.gameObject.name));
        // The nearest solid face is at 3.5, beyond the range of 3.
        Assert.False(Platform.Physics3D.Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, 3, out _, hitTriggers: false));
        Assert.True(Platform.Physics3D.Physics3D.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, 10, out hit));
        Assert.Equal(("Off", 4.5f), (hit.gameObject.name, hit.distance));
        Assert.False(Platform.Physics3D.Physics3D.Raycast(Vector3.Zero, -Vector3.UnitZ, 100, out _));
    }

    [Fact]
    public void A_box_collider_resized_at_run_time_counts_from_the_next_step()
    {
        var rt = Runtime.CreateHeadless();
        var stand = Box("Stand", Vector3.Zero, new Vector3(4, 1, 4));
        var ball = Ball("Player", new Vector3(0, 1, 0));
        rt.Steps(20, 0.02f);
        Assert.Equal(1f, ball.transform.position.Y, 0.02f);
        // The top rises from 0.5 to 1.5 around a ball resting at 1, so the engine has to push it
        // out upwards to 1.5 + 0.5 = 2. The later shrink to a top of 0.1 lets it drop to 0.6.
        stand.GetComponent<BoxCollider3D>()!.size = new Vector3(4, 3, 4);
        rt.Steps(60, 0.02f);
        Assert.Equal(2f, ball.transform.position.Y, 0.03f);
        stand.GetComponent<BoxCollider3D>()!.size = new Vector3(4, 0.2f, 4);
        rt.Steps(60, 0.02f);
        Assert.Equal(0.6f, ball.transform.position.Y, 0.02f);
    }

    [Fact]
    public void Impulses_torques_and_velocity_changes_move_a_body_by_its_mass_and_inertia()
    {
        var rt = Runtime.CreateHeadless();
        Platform.Physics3D.Physics3D.gravity = Vector3.Zero;
        var go = Box("Log", Vector3.Zero, new Vector3(2, 1, 1));
        var rb = go.AddComponent<Rigidbody3D>();
        rb.mass = 4;
        rb.angularDrag = 0;
        // An impulse acts at once, before any step: 8 / 4 kg = 2 m/s. VelocityChange below leaves
        // the mass out and adds its value as it is.
        rb.AddForce(new Vector3(8, 0, 0), ForceMode3D.Impulse);
        Assert.Equal(new Vector3(2, 0, 0), rb.velocity);
        rb.AddForce(new Vector3(0, 1, 0), ForceMode3D.VelocityChange);
        Assert.Equal(new Vector3(2, 1, 0), rb.velocity);
        // About x the box's inertia is m/12·(1² + 1²) = 2/3.
        rt.Step(0.02f);
        rb.AddTorque(new Vector3(1, 0, 0), ForceMode3D.Impulse);
        // An impulse of 1 over the inertia of 2/3 gives 1.5 rad/s.
        Assert.Equal(1.5f, rb.angularVelocity.X, 4);
        // A steady force of 4 N for 0.5 s gives 0.5 m/s more on a 4 kg body.
        for (int i = 0; i < 25; i++) { rb.AddForce(new Vector3(0, 0, 4)); rt.Step(0.02f); }
        Assert.Equal(0.5f, rb.velocity.Z, 3);
        // One step before the torque and 25 after it make 26 · 0.02 = 0.52 s at 2 m/s.
        Assert.Equal(2 * 0.52f, go.transform.position.X, 3);
        Assert.True(go.transform.localEulerAngles.X != 0, "the torque turned the box");
    }

    [Fact]
    public void A_kinematic_paddle_pushes_a_ball_and_a_run_repeats_exactly()
    {
        // Builds a whole new runtime and scene per call, so nothing carries over and the two
        // results can be compared without a tolerance.
        static Vector3 Run()
        {
            var rt = Runtime.CreateHeadless();
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var paddle = Box("Paddle", new Vector3(-2, 0.5f, 0), new Vector3(0.5f, 1, 2));
            var prb = paddle.AddComponent<Rigidbody3D>();
            prb.isKinematic = true;
            var ball = Ball("Player", new Vector3(0, 0.5f, 0.2f));
            for (int i = 0; i < 60; i++)
            {
                // 0.08 per step is 4 m/s. The paddle ends at 2.72 with its front face at 2.97, so
                // a ball of radius 0.5 that was pushed all the way is beyond 3.
                prb.MovePosition(new Vector3(-2 + i * 0.08f, 0.5f, 0));
                rt.Step(0.02f);
            }
            rt.Steps(30, 0.02f);
            return ball.transform.position;
        }
        var first = Run();
        Assert.True(first.X > 3, "the paddle pushed the ball: " + first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_flat_on_the_ground()
    {
        var rt = Runtime.CreateHeadless();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var half = Box("Half", new Vector3(0, 2, 0), new Vector3(1, 0.4f, 0.6f));
        // Tilted about three axes and given a twist, the box lands on a corner or edge and has 6 s
        // to tumble and settle.
        half.transform.localEulerAngles = new Vector3(10, 20, 30);
        var rb = half.AddComponent<Rigidbody3D>();
        rb.AddTorque(new Vector3(0, 0, 2), ForceMode3D.Impulse);
        rt.Steps(300, 0.02f);
        Assert.True(rb.velocity.Length() < 0.05f, "still moving at " + rb.velocity);
        // The ground's top is at 0, so the lowest point of the box's world bounds must be there
        // too, give or take a little sinking.
        var low = half.GetComponent<BoxCollider3D>()!.bounds.min.Y;
        Assert.InRange(low, -0.03f, 0.02f);
    }
}
