/*
 * Covers the 2D bodies and colliders: falling, trigger and collision reports, rotation, impulses
 * and the target joint. Box builds the objects and Contacts writes down the events they receive,
 * as strings compared in order. A test creates the headless runtime before its objects, and
 * changes to bodies are judged after stepping, since the step moves them and writes their
 * transforms.
 */
using System.Numerics;
using Platform.Physics2D;
using Platform.Scenes;

namespace Platform.Tests.Physics2D;

public class Physics2DTests
{
    /// <summary>
    /// Add it to the object whose events are wanted. Enter lines carry name and tag, exit lines the
    /// name alone, and LastSpeed holds the speed of the latest collision, overwritten by the next.
    /// </summary>
    public sealed class Contacts : Component, ITriggerHandler2D, ICollisionHandler2D
    {
        public readonly List<string> Seen = new();
        public float LastSpeed;
        public void OnTriggerEnter2D(Collider2D other) => Seen.Add("trigger enter " + other.gameObject.name + "/" + other.gameObject.tag);
        public void OnTriggerExit2D(Collider2D other) => Seen.Add("trigger exit " + other.gameObject.name);
        public void OnCollisionEnter2D(Collision2D c)
        {
            Seen.Add("collision enter " + c.name + "/" + c.tag);
            LastSpeed = c.relativeSpeed;
        }
    }

    /// <summary>
    /// With body left null the object is a bare collider that nothing moves, which is how the
    /// ground and the fixed triggers are made.
    /// </summary>
    private static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(at, 0);
        if (body is { } t) go.AddComponent<Rigidbody2D>().bodyType = t;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_body_falls_under_gravity_on_the_runtime_fixed_step_and_writes_its_transform()
    {
        var rt = Runtime.CreateHeadless();
        var ball = Box("Ball", new Vector2(0, 10), Vector2.One, RigidbodyType2D.Dynamic);
        var still = Box("Still", new Vector2(5, 10), Vector2.One, RigidbodyType2D.Dynamic);
        // Serves as the control: with no gravity it must keep its height while the ball beside it
        // falls.
        still.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        rt.Steps(50, 0.02f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // 50 steps of 0.02 s make one second, so the speed equals g.
        Assert.Equal(-9.81f, rb.velocity.Y, 1);
        // Semi-implicit Euler over 50 steps: the body falls g·dt²·n(n+1)/2.
        Assert.Equal(10 - 9.81f * 0.02f * 0.02f * 50 * 51 / 2, ball.transform.position.Y, 2);
        Assert.Equal(10, still.transform.position.Y, 4);
    }

    [Fact]
    public void A_copy_of_a_collider_disabled_and_destroyed_leaves_the_original_reporting_its_contacts()
    {
        var rt = Runtime.CreateHeadless();
        var star = Box("Star", Vector2.Zero, Vector2.One, trigger: true);
        var copy = EngineObject.Instantiate(star);
        // The copy lies exactly over the original, so removing its shape must not take the
        // original's with it. The steps in between let the engine act on one change before the
        // next comes.
        copy.GetComponent<BoxCollider2D>()!.enabled = false;
        rt.Step(0.02f);
        EngineObject.Destroy(copy);
        rt.Step(0.02f);
        // The original hidden and shown again, then touched.
        star.SetActive(false);
        rt.Step(0.02f);
        star.SetActive(true);
        var sight = Box("Sight", new Vector2(-3, 0), new Vector2(0.3f, 0.3f), RigidbodyType2D.Kinematic, trigger: true);
        var contacts = sight.AddComponent<Contacts>();
        rt.Step(0.02f);
        // Writing the transform moves the kinematic body straight onto the star; the steps that
        // follow must notice the new overlap and report it once.
        sight.transform.position = Vector3.Zero;
        rt.Steps(3, 0.02f);
        Assert.Equal(new[] { "trigger enter Star/Untagged" }, contacts.Seen);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_with_the_other_name_and_tag()
    {
        var rt = Runtime.CreateHeadless();
        var log = Box("Log", Vector2.Zero, new Vector2(1, 1), trigger: true, tag: "Finish");
        var contacts = log.AddComponent<Contacts>();
        var head = Box("Head", new Vector2(-3, 0), new Vector2(0.4f, 0.4f), RigidbodyType2D.Kinematic, trigger: true, tag: "Player");
        var rb = head.GetComponent<Rigidbody2D>()!;
        // The head goes from -3 to 2.9 in moves of 0.1. Half widths of 0.5 and 0.2 make the boxes
        // overlap while |x| < 0.7, roughly from i = 23 to i = 37, so both enter and exit fall
        // inside the loop.
        for (int i = 0; i < 60; i++)
        {
            rb.MovePosition(new Vector2(-3 + i * 0.1f, 0));
            rt.Step(0.02f);
        }
        Assert.Equal(new[] { "trigger enter Head/Player", "trigger exit Head" }, contacts.Seen);
    }

    [Fact]
    public void A_landing_reports_the_collision_with_the_speed_it_hit_at()
    {
        var rt = Runtime.CreateHeadless();
        var ground = Box("Ground", Vector2.Zero, new Vector2(20, 1), tag: "Floor");
        var ball = Box("Ball", new Vector2(0, 5.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var contacts = ball.AddComponent<Contacts>();
        // The fall takes about 0.96 s of these 2 s; for the rest the ball lies on the ground, and
        // that lasting contact must not be reported again.
        rt.Steps(100, 0.02f);
        Assert.Equal("collision enter Ground/Floor", Assert.Single(contacts.Seen));
        // Free fall through 4.5 m: v = √(2·g·h) ≈ 9.4 m/s.
        Assert.InRange(contacts.LastSpeed, 8.8f, 9.8f);
        Assert.InRange(ball.transform.position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void Rotation_impulse_and_target_joint_move_the_body()
    {
        var rt = Runtime.CreateHeadless();
        var axe = Box("Axe", Vector2.Zero, new Vector2(0.2f, 2), RigidbodyType2D.Kinematic);
        var rb = axe.GetComponent<Rigidbody2D>()!;
        rb.MoveRotation(25);
        // The turn asked for by MoveRotation is carried out by the step, in degrees; the transform
        // and the body must then agree.
        rt.Step(0.02f);
        Assert.Equal(25, axe.transform.eulerZ, 3);
        Assert.Equal(25, rb.rotation, 3);

        var puck = Box("Puck", new Vector2(10, 0), Vector2.One, RigidbodyType2D.Dynamic);
        var prb = puck.GetComponent<Rigidbody2D>()!;
        prb.gravityScale = 0;
        // Scaling the impulse by the mass gives a speed change of 2 whatever mass the body has.
        prb.AddForce(new Vector2(prb.mass * 2, 0), ForceMode2D.Impulse);
        rt.Step(0.02f);
        Assert.Equal(2, prb.velocity.X, 3);

        var pulled = Box("Pulled", new Vector2(-10, 0), Vector2.One, RigidbodyType2D.Dynamic);
        pulled.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var joint = pulled.AddComponent<TargetJoint2D>();
        joint.target = new Vector2(-6, 2);
        // Six seconds give the joint time to pull the body in and settle; with gravity off, no
        // weight holds it below the target.
        rt.Steps(300, 0.02f);
        Assert.Equal(-6, pulled.transform.position.X, 1);
        Assert.Equal(2, pulled.transform.position.Y, 1);
    }
}
