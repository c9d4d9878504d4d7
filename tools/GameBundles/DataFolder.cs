namespace GameBundles;

/// <summary>Where the program keeps its data when started without --data-dir.</summary>
public static class DataFolder
{
    public const string BundlesFolder = "LocalAssets/GamesBundles/";

    public static string Default() => Platform.Android.HostSettings.DefaultDataDir("MiravonHome");

    public static string Bundles(string dataDir) => Path.Combine(dataDir, BundlesFolder);
}
