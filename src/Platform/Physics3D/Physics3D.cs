using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics3D;

/// <summary>
/// The 3D physics of the running scene, a small engine of our own: one world per runtime, stepped on the runtime's
/// fixed step. Dynamic bodies are integrated with semi-implicit Euler and their contacts solved by sequential impulses
/// with Coulomb friction (a ball on a slope rolls, or slides once the slope is steeper than its friction holds); a step
/// is cut into sub-steps short enough that nothing moves more than a part of the thinnest shape in one, so a fast
/// ball can't pass through a wall. Everything runs in a fixed order, so a run repeats exactly.
/// </summary>
public static class Physics3D
{
    private static readonly Ambient<Physics3DWorld?> worldValue = new();

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }

    internal static Physics3DWorld World
    {
        get
        {
            var rt = Runtime.Current;
            var w = worldValue.Value;
            if (w == null || !ReferenceEquals(w.runtime, rt))
            {
                w?.Detach();
                w = new Physics3DWorld(rt);
                worldValue.Value = w;
            }
            return w;
        }
    }

    /// <summary>Runs one step of <paramref name="seconds"/> at once (tests; the runtime steps the world by itself).</summary>
    public static void Simulate(float seconds) => World.Step(seconds);

    /// <summary>The sub-steps the last step was cut into.</summary>
    public static int lastSubsteps => World.lastSubsteps;

    /// <summary>
    /// The first collider along the ray from <paramref name="origin"/> (direction normalised here) within
    /// <paramref name="maxDistance"/>, nearest first; a ray starting inside a shape hits it at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit3D hit, bool hitTriggers = true) =>
        World.Raycast(origin, direction, maxDistance, out hit, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit3D hit) =>
        Raycast(origin, direction, float.PositiveInfinity, out hit);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit3D[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers = true) =>
        World.RaycastAll(origin, direction, maxDistance, hitTriggers);

    /// <summary>The colliders overlapping a sphere.</summary>
    public static Collider3D[] OverlapSphere(Vector3 center, float radius) => World.Overlap(ShapePose.Sphere(center, radius));
}
