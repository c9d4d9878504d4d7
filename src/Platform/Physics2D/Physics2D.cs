using nkast.Aether.Physics2D.Dynamics;
using Platform.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform.Physics2D;

/// <summary>
/// The 2D physics of the running scene on Aether.Physics2D: one world per runtime, stepped on the runtime's fixed step.
/// Before a step the bodies that follow their transform (kinematic and static ones, and any body whose transform was
/// moved) are placed; after it the dynamic bodies write their transform back and the contacts that began, lasted or
/// ended in the step are reported to the components of both objects.
/// </summary>
public static class Physics2D
{
    private static readonly Ambient<Physics2DWorld?> worldValue = new();

    public static System.Numerics.Vector2 gravity
    {
        get { var g = World.world.Gravity; return new(g.X, g.Y); }
        set => World.world.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>The world of the current runtime, made and hooked to its fixed step on first use.</summary>
    internal static Physics2DWorld World
    {
        get
        {
            var rt = Runtime.Current;
            var w = worldValue.Value;
            if (w == null || !ReferenceEquals(w.runtime, rt))
            {
                w?.Detach();
                w = new Physics2DWorld(rt);
                worldValue.Value = w;
            }
            return w;
        }
    }

    /// <summary>Runs one step of <paramref name="seconds"/> at once (tests; the runtime steps the world by itself).</summary>
    public static void Simulate(float seconds) => World.Step(seconds);

    internal static AVector2 A(System.Numerics.Vector2 v) => new(v.X, v.Y);
    internal static System.Numerics.Vector2 N(AVector2 v) => new(v.X, v.Y);
    internal const float Deg = MathF.PI / 180f;
    internal static Body? BodyOf(Fixture f) => f.Body;
}
