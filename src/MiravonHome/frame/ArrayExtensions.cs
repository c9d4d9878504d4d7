/*
 * Formats an array as one line of text and compares arrays by the values they hold, ignoring
 * order.
 */
using System.Globalization;
using System.Text;

namespace MiravonHome.Frame;

public static class ArrayExtensions
{
    /// <summary>
    /// The invariant culture keeps numbers alike under every locale: {1, 2} gives "[ 1 2 ]", an
    /// empty array "[ ]".
    /// </summary>
    public static string ToStringExt<T>(this T[] array)
    {
        var sb = new StringBuilder("[ ");
        foreach (var e in array) sb.Append(Convert.ToString(e, CultureInfo.InvariantCulture)).Append(' ');
        return sb.Append(']').ToString();
    }

    /// <summary>True when every element of <paramref name="other"/> occurs in <paramref name="array"/>.</summary>
    public static bool containsArray(this int[] array, int[] other) => other.All(array.Contains);

    public static bool containsArray<T>(this T[] array, T[] other) => other.All(o => array.Contains(o));

    /// <summary>
    /// {1, 2} and {2, 1} match: equal lengths, two distinct values found.
    /// </summary>
    public static bool sameElements<T>(this T[] array, T[] other) =>
        array.Length == other.Length && array.Distinct().Count(other.Contains) == array.Length;
}
