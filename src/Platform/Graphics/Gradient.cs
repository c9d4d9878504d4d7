namespace Platform.Graphics;

public readonly record struct GradientColorKey(Color color, float time);
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// Colour along 0..1 from colour keys and alpha keys (each sorted by time, blended linearly between neighbours, held
/// before the first and after the last key). With no keys it is white.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys { get; private set; } = Array.Empty<GradientColorKey>();
    public GradientAlphaKey[] alphaKeys { get; private set; } = Array.Empty<GradientAlphaKey>();

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = (colors ?? Array.Empty<GradientColorKey>()).OrderBy(k => k.time).ToArray();
        alphaKeys = (alphas ?? Array.Empty<GradientAlphaKey>()).OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float t)
    {
        var c = Blend(colorKeys, t, k => k.time, k => k.color, Color.Lerp, Color.white);
        float a = Blend(alphaKeys, t, k => k.time, k => k.alpha, (x, y, u) => x + (y - x) * u, 1f);
        return c with { a = a };
    }

    private static V Blend<K, V>(K[] keys, float t, Func<K, float> time, Func<K, V> value, Func<V, V, float, V> lerp, V none)
    {
        if (keys.Length == 0) return none;
        if (!float.IsFinite(t) || t <= time(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > time(keys[i])) continue;
            float span = time(keys[i]) - time(keys[i - 1]);
            float u = span <= 0 ? 1 : (t - time(keys[i - 1])) / span;
            return lerp(value(keys[i - 1]), value(keys[i]), u);
        }
        return value(keys[^1]);
    }
}
