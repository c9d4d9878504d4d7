/*
 * Joins a list's values with commas, formatting numbers culture-independently: 1.5 and 2 give
 * "1.5,2".
 */
using System.Globalization;

namespace MiravonHome.Frame.Extensions;

public static class ListExtensions
{
    public static string ToStringValues<T>(this List<T> list) =>
        string.Join(",", list.Select(e => Convert.ToString(e, CultureInfo.InvariantCulture)));
}
