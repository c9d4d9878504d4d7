namespace GameBundles;

/// <summary>Where a data folder keeps the games' bundles.</summary>
public static class DataFolder
{
    public const string BundlesFolder = "LocalAssets/GamesBundles/";

    public static string Bundles(string dataDir) => Path.Combine(dataDir, BundlesFolder);
}
