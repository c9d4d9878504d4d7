using System.Collections.Concurrent;
using Platform.Bundles;

namespace GameBundles;

/// <summary>
/// Each bundle's archive, packed once per process: its pictures, sounds and templates are made here from fixed
/// recipes, so every later copy (a test's fresh data folder, a second output) is the same bytes written again.
/// </summary>
public static class Packed
{
    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> archives = new();

    /// <summary>The archive of the bundle <paramref name="fileName"/>, made by <paramref name="writer"/> on first use.</summary>
    public static byte[] Of(string fileName, Func<BundleWriter> writer) =>
        archives.GetOrAdd(fileName, _ => new Lazy<byte[]>(() => writer().Pack())).Value;
}
