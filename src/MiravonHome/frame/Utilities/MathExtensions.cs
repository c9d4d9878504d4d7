/*
 * Limits a value to a range or rescales it linearly from one range to another; the methods do not
 * call each other and hold no state.
 */
namespace MiravonHome.Frame.Utilities;

public static class MathExtensions
{
    public static T Clamp<T>(T val, T min, T max) where T : IComparable<T>
    {
        if (val.CompareTo(min) < 0) return min;
        if (val.CompareTo(max) <= 0) return val;
        return max;
    }

    public static float Clamp(float val, float min, float max)
    {
        // NaN fails both tests and comes out as max.
        if (val < min) return min;
        if (val <= max) return val;
        return max;
    }

    /// <summary>Maps a value of [leftMin, leftMax] onto [rightMin, rightMax] (reversed with <paramref name="inverse"/>), clamped at both ends.</summary>
    public static float LinearMap(float value, float leftMin, float leftMax, float rightMin, float rightMax, bool inverse)
    {
        if (value <= leftMin) return inverse ? rightMax : rightMin;
        if (value >= leftMax) return inverse ? rightMin : rightMax;
        // A number with equal left bounds has already returned above, so the divisor is not zero.
        // Mapping 25 from [0, 100] onto [0, 10] gives t = 0.25, hence 2.5, or 7.5 when reversed.
        float t = (value - leftMin) / (leftMax - leftMin);
        return inverse ? rightMax - t * (rightMax - rightMin) : rightMin + t * (rightMax - rightMin);
    }
}
