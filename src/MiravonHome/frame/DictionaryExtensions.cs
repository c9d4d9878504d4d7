/*
 * Copies a dictionary's values into a new array, which later additions leave unchanged.
 */
namespace MiravonHome.Frame;

public static class DictionaryExtensions
{
    public static V[] valuesToArray<K, V>(this Dictionary<K, V> dict) where K : notnull => dict.Values.ToArray();
}
