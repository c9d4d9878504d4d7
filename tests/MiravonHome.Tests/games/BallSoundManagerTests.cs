/*
 * Drives a BallSoundManager through simulated physics instead of calling it directly. Ball builds
 * a sphere with a body and two audio sources, Slab a tagged box for it to touch, and the host is
 * stepped at sixty frames a second. StepUntil lets a test wait for a physical state, such as
 * having landed, without assuming the frame in which it happens. The sounds are judged by
 * isPlaying on the two sources.
 */
using System.Numerics;
using MiravonHome.Games;
using MiravonHome.Games.Labirinth;
using MiravonHome.Tests.Frame;
using Platform.Audio;
using Platform.Physics3D;
using Platform.Scenes;

namespace MiravonHome.Tests.Games;

/// <summary>The rolling ball's sounds on the 3D physics step: rolling above 1 unit a second, an impact on grass.</summary>
public class BallSoundManagerTests : IDisposable
{
    private const float Dt = 1f / 60;
    private readonly FrameHost host = new();

    public void Dispose() => host.Dispose();

    private static BallSoundManager Ball(Vector3 at)
    {
        var ball = new GameObject("Ball");
        ball.transform.position = at;
        ball.AddComponent<Rigidbody3D>();
        ball.AddComponent<SphereCollider3D>().radius = 0.5f;
        var sounds = ball.AddComponent<BallSoundManager>();
        sounds.rollingBallSound = ball.AddComponent<AudioSource>();
        sounds.rollingBallSound.clip = AudioClip.Create("roll", 44100, 1, 44100);
        sounds.rollingBallSound.loop = true;
        sounds.impactBallSound = ball.AddComponent<AudioSource>();
        // 4410 samples at 44100 a second last 0.1 s, about six frames, so a test has to look for
        // the thud frame by frame.
        sounds.impactBallSound.clip = AudioClip.Create("thud", 4410, 1, 44100);
        return sounds;
    }

    private static GameObject Slab(string name, string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider3D>().size = size;
        return go;
    }

    private void StepUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so nothing is stepped if it already holds; the
        // limit keeps a ball that never gets there from looping forever.
        for (float t = 0; !done(); t += Dt)
        {
            Assert.True(t < seconds, "not within " + seconds + " s of game time");
            host.Rt.Step(Dt);
        }
    }

    [Theory]
    [InlineData(BallSoundManager.GrassTag, true)]
    [InlineData("Untagged", false)]
    [InlineData("Finish", false)]
    public void A_ball_dropped_onto_a_surface_thuds_only_when_the_surface_is_grass(string tag, bool thuds)
    {
        // Centred at -0.5 and 1 high, the slab has its top at 0, so a ball of radius 0.5 rests at
        // a height of 0.5.
        Slab("Ground", tag, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball(new Vector3(0, 1.5f, 0));
        var body = ball.GetComponent<Rigidbody3D>()!;
        bool heard = false;
        // Below 0.6 and almost without vertical speed means the ball has reached the surface, not
        // that it is merely passing.
        StepUntil(() => body.position.Y < 0.6f && Math.Abs(body.velocity.Y) < 0.2f, 3);
        for (int i = 0; i < 30; i++)
        {
            heard |= ball.impactBallSound!.isPlaying;
            host.Rt.Step(Dt);
        }
        heard |= ball.impactBallSound!.isPlaying;
        Assert.Equal(thuds, heard);
    }

    [Fact]
    public void Rolling_plays_while_the_ball_moves_faster_than_one_unit_a_second_and_stops_once_it_has_slowed_to_it()
    {
        Slab("Lawn", BallSoundManager.GrassTag, new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var body = ball.GetComponent<Rigidbody3D>()!;
        // From 4 down to 1 the drag alone takes about ln(4) / 0.8 = 1.7 s, well within the limit
        // of 10 s.
        body.drag = 0.8f;
        host.Rt.Steps(10);
        Assert.False(ball.rollingBallSound!.isPlaying);

        body.velocity = new Vector3(4, 0, 0);
        host.Rt.Step(Dt);
        Assert.True(ball.rollingBallSound.isPlaying);
        // Slowing down under its drag: playing as long as the speed is above 1, stopped from the frame it is not.
        StepUntil(() => body.velocity.Length() <= BallSoundManager.RollingSpeed, 10);
        // One more frame, because the speed may have dropped only after the manager looked at it
        // in the last step.
        host.Rt.Step(Dt);
        Assert.True(body.velocity.Length() <= BallSoundManager.RollingSpeed);
        Assert.False(ball.rollingBallSound.isPlaying);

        // Another axis and a negative sign: what counts is the length of the velocity, here 1.5.
        body.velocity = new Vector3(0, 0, -1.5f);
        host.Rt.Step(Dt);
        Assert.True(ball.rollingBallSound.isPlaying);
    }

    [Fact]
    public void Enabled_it_enables_both_of_its_sources()
    {
        var ball = Ball(Vector3.Zero);
        // There is no ground in this test, so the ball must not fall.
        ball.GetComponent<Rigidbody3D>()!.useGravity = false;
        ball.enabled = false;
        ball.rollingBallSound!.enabled = false;
        ball.impactBallSound!.enabled = false;
        host.Rt.Step(Dt);
        ball.enabled = true;
        // Read without a step in between: the sources are switched on by the enabling itself.
        Assert.True(ball.rollingBallSound.enabled && ball.impactBallSound.enabled);
    }

    [Fact]
    public void The_labirinth_ball_lands_on_its_maze_floor_with_the_impact_sound()
    {
        var maze = new GameObject("Maze").AddComponent<LabirinthMaze>();
        maze.plan = new[] { "#####", "#S..#", "#..F#", "#####" };
        maze.Build();
        var floor = maze.transform.Find("Floor")!.gameObject;
        // The impact sound depends on this tag, so the maze has to put it on the floor it builds.
        Assert.Equal(BallSoundManager.GrassTag, floor.tag);
        // Let go in the start cell, under the maze's lid.
        var ball = Ball(maze.CellCenter(1, 1) + new Vector3(0, 0.6f, 0));
        // The collider's radius of 0.5 shrinks with the scale to 0.3.
        ball.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        StepUntil(() => ball.impactBallSound!.isPlaying, 3);
    }
}
