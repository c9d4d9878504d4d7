using System.Numerics;
using Platform.Physics2D;
using Platform.Scenes;

namespace Platform.Tests.Physics2D;

/// <summary>A body pinned at a point turns about it only, within its limits, driven by its motor; a body with its
/// rotation frozen stays upright when pushed off-centre.</summary>
public class HingeJoint2DTests
{
    private static (GameObject plank, HingeJoint2D hinge) Plank(Runtime rt)
    {
        // A plank 4 long whose right end is pinned at (2, 0).
        var plank = new GameObject("Plank");
        plank.transform.position = new Vector3(2, 0, 0);
        plank.AddComponent<Rigidbody2D>();
        var box = plank.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 0.2f);
        box.offset = new Vector2(-2, 0);
        return (plank, plank.AddComponent<HingeJoint2D>());
    }

    [Fact]
    public void A_pinned_plank_swings_down_about_its_pin_and_stops_at_its_limit()
    {
        var rt = Runtime.CreateHeadless();
        var (plank, hinge) = Plank(rt);
        hinge.useLimits = true;
        hinge.lowerAngle = -60;
        hinge.upperAngle = 45;
        rt.Steps(200, 0.02f);
        // Its free end falls: a counter-clockwise turn about the pin, held at 45°; the pin has not moved.
        // The engine lets a joint sink up to its angular slop (2°) past a limit.
        Assert.InRange(hinge.jointAngle, 44.5f, 47.5f);
        Assert.Equal(2, plank.transform.position.X, 2);
        Assert.Equal(0, plank.transform.position.Y, 2);
        Assert.Equal(hinge.jointAngle, plank.transform.eulerZ, 1);
    }

    [Fact]
    public void Its_motor_turns_it_up_against_its_weight_until_the_lower_limit()
    {
        var rt = Runtime.CreateHeadless();
        var (plank, hinge) = Plank(rt);
        hinge.useLimits = true;
        hinge.lowerAngle = -70;
        hinge.upperAngle = 5;
        hinge.maxMotorTorque = 500;
        hinge.useMotor = true;
        hinge.motorSpeed = -90;
        rt.Steps(25, 0.02f);
        Assert.InRange(hinge.jointAngle, -50, -35);
        rt.Steps(100, 0.02f);
        Assert.InRange(hinge.jointAngle, -72.5f, -69.5f);
        // Without its motor it falls back down to its other limit.
        hinge.useMotor = false;
        rt.Steps(200, 0.02f);
        Assert.InRange(hinge.jointAngle, 4.5f, 7.5f);
    }

    [Fact]
    public void A_body_with_its_rotation_frozen_is_pushed_along_without_turning()
    {
        var rt = Runtime.CreateHeadless();
        Platform.Physics2D.Physics2D.gravity = Vector2.Zero;
        foreach (bool frozen in new[] { false, true })
        {
            var go = new GameObject("Body" + frozen);
            go.transform.position = new Vector3(frozen ? 10 : 0, 0, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = frozen;
            go.AddComponent<BoxCollider2D>().size = Vector2.One;
            // A push on one corner, as a walker is knocked at its feet.
            rb.AddForce(new Vector2(0, 0), ForceMode2D.Impulse);
            rb.angularVelocity = 0;
            rb.AddTorque(5, ForceMode2D.Impulse);
            rt.Steps(20, 0.02f);
            if (frozen) Assert.Equal(0, go.transform.eulerZ, 3);
            else Assert.NotEqual(0, go.transform.eulerZ, 1);
        }
    }
}
