namespace MiravonHome.Games;

/// <summary>
/// The games' random draws (mazes, bombs, impulses): integer ranges exclude their maximum, float ranges include both
/// ends. One generator for the scene's main thread; <see cref="InitState"/> reseeds it, so a game played on a fixed
/// seed draws the same numbers every time.
/// </summary>
public static class GameRandom
{
    private static readonly Ambient<System.Random> generator = new(static () => new System.Random());

    public static void InitState(int seed) => generator.Value = new System.Random(seed);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Value.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 equally spaced steps reach both ends in single precision.
        const int steps = 1 << 24;
        return min + (max - min) * (generator.Value.Next(steps + 1) / (float)steps);
    }

    public static float value => Range(0f, 1f);
}
