/*
 * Hands the value and both bounds unchanged to Utilities.MathExtensions.Clamp, which decides the
 * result.
 */
namespace MiravonHome.Frame.Extensions;

public static class MathExtensions
{
    public static T Clamp<T>(T value, T min, T max) where T : IComparable<T> =>
        Utilities.MathExtensions.Clamp(value, min, max);
}
