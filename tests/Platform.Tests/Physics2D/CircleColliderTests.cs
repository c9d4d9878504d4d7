/*
 * Drops, rolls and flings circle colliders to tell a round shape from a square one, and checks
 * rebound heights and a trigger's edge. Disc builds a moving circle and Floor a fixed box; a test
 * creates its headless runtime first, then the objects, then steps in 0.02 s ticks and reads
 * transforms or velocities. The trigger test records its events with the Contacts component of
 * Physics2DTests.
 */
using System.Numerics;
using Platform.Physics2D;
using Platform.Scenes;

namespace Platform.Tests.Physics2D;

public class CircleColliderTests
{
    private static GameObject Disc(string name, Vector2 at, float radius, float scale = 1, float bounciness = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        go.AddComponent<Rigidbody2D>();
        var disc = go.AddComponent<CircleCollider2D>();
        disc.radius = radius;
        disc.bounciness = bounciness;
        return go;
    }

    /// <summary>
    /// The box gets no Rigidbody2D, so it stays where it is while bodies land on it.
    /// </summary>
    private static GameObject Floor(float bounciness = 0)
    {
        var go = new GameObject("Floor");
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(40, 1);
        box.bounciness = bounciness;
        return go;
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.3f, 1f)]
    public void A_disc_comes_to_rest_on_the_floor_at_its_radius(float radius, float scale)
    {
        var rt = Runtime.CreateHeadless();
        Floor();
        var disc = Disc("Disc", new Vector2(0, 4), radius, scale);
        rt.Steps(200, 0.02f);
        // The floor's top is at 0.5; the rolling check below tells a disc from a square.
        Assert.Equal(0.5f + radius * scale, disc.transform.position.Y, 1);
    }

    [Fact]
    public void A_disc_with_no_body_of_its_own_grows_with_its_object_scale()
    {
        var rt = Runtime.CreateHeadless();
        var post = new GameObject("Post");
        post.transform.localScale = new Vector3(2, 2, 1);
        post.AddComponent<CircleCollider2D>().radius = 0.5f;
        // A small ball dropped a little off the post's top rolls off a round post and sits on a flat one.
        var ball = Disc("Ball", new Vector2(0.05f, 3), 0.2f);
        rt.Steps(30, 0.02f);
        // The post's radius is 0.5 · 2 = 1 and the ball's 0.2, so touching at the top means 1.2.
        // Free fall over 30 steps covers about 1.82, just the 1.8 from the start at 3, so this
        // reads the ball as it lands.
        Assert.Equal(1.2f, ball.transform.position.Y, 1);
        rt.Steps(300, 0.02f);
        Assert.True(ball.transform.position.Y < 0, "the ball rolled off the round post");
    }

    [Fact]
    public void A_disc_pushed_along_the_floor_rolls_and_a_square_slides_to_a_stop()
    {
        var rt = Runtime.CreateHeadless();
        Floor().GetComponent<BoxCollider2D>()!.friction = 0.6f;
        var disc = Disc("Disc", new Vector2(-5, 1), 0.5f);
        disc.GetComponent<CircleCollider2D>()!.friction = 0.6f;
        var square = new GameObject("Square");
        square.transform.position = new Vector3(5, 1, 0);
        square.AddComponent<Rigidbody2D>();
        var box = square.AddComponent<BoxCollider2D>();
        box.friction = 0.6f;
        // Lets both bodies settle on the floor first, so that friction acts from the moment they
        // are pushed.
        rt.Steps(20, 0.02f);
        disc.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3, 0);
        square.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3, 0);
        rt.Steps(100, 0.02f);
        // Friction takes a sliding solid disc from 3 m/s down to 2 m/s, where it rolls; in 2 s
        // that carries it about 4. At radius 0.5 this is 4 rad/s, or some 229° per second, well
        // over the 100 asked for below.
        Assert.True(disc.transform.position.X > -5 + 3, "the disc rolled on: " + disc.transform.position.X);
        Assert.True(MathF.Abs(disc.GetComponent<Rigidbody2D>()!.angularVelocity) > 100, "the disc turns as it rolls");
        // With friction 0.6 the square stops after v²/(2·μ·g) = 9 / 11.8 ≈ 0.76.
        Assert.True(square.transform.position.X < 5 + 1.5f, "the square slid to a stop: " + square.transform.position.X);
    }

    [Theory]
    [InlineData(0f, 0f, 0.7f)]
    [InlineData(1f, 1f, 3.4f)]
    [InlineData(0.5f, 0.5f, 1.3f)]
    public void Bounciness_of_the_two_surfaces_gives_the_height_of_the_rebound(float disc, float floor, float atLeast)
    {
        var rt = Runtime.CreateHeadless();
        Floor(floor);
        var ball = Disc("Ball", new Vector2(0, 4.5f), 0.5f, bounciness: disc);
        float top = 0, lowest = 10;
        bool fell = false;
        for (int i = 0; i < 150; i++)
        {
            rt.Step(0.02f);
            float y = ball.transform.position.Y;
            lowest = MathF.Min(lowest, y);
            // The highest point counts only once the ball has come near its resting height of 1;
            // otherwise the starting height of 4.5 would pass for the rebound.
            if (lowest < 1.1f) fell = true;
            if (fell) top = MathF.Max(top, y);
        }
        Assert.True(fell);
        // Dropped from 4 above its resting height: all of it back with 1, a quarter of it with 0.5 (speed halved), none with 0.
        Assert.InRange(top, atLeast, atLeast + 1.2f);
    }

    [Fact]
    public void A_disc_trigger_reports_the_body_that_enters_its_round_edge_only()
    {
        var rt = Runtime.CreateHeadless();
        Platform.Physics2D.Physics2D.gravity = Vector2.Zero;
        var ring = new GameObject("Ring");
        var disc = ring.AddComponent<CircleCollider2D>();
        disc.radius = 2;
        disc.isTrigger = true;
        var contacts = ring.AddComponent<Physics2DTests.Contacts>();
        // A small body moving past the disc's bounding square's corner, outside the circle, is not seen.
        var corner = Disc("Corner", new Vector2(-1, 4.3f), 0.1f);
        // The path runs along x + y = 3.3, which passes 2.33 from the centre: outside the reach of
        // 2 + 0.1, yet inside the square's corner at (2, 2).
        corner.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2, -2);
        rt.Steps(120, 0.02f);
        Assert.True(corner.transform.position.X > 3, "it went past the square's corner");
        Assert.Empty(contacts.Seen);
        var straight = Disc("Straight", new Vector2(-4, 0), 0.1f);
        straight.GetComponent<Rigidbody2D>()!.velocity = new Vector2(4, 0);
        // In 0.8 s the body gets from -4 to about -0.8, still inside the ring, so no exit is
        // recorded beside the enter.
        rt.Steps(40, 0.02f);
        Assert.Equal("trigger enter Straight/Untagged", Assert.Single(contacts.Seen));
    }
}
