namespace Platform.Ble;

/// <summary>The plug-in's package download of the self-update, on a radio that offers one (the simulator's).</summary>
public interface IPluginDownloads
{
    void StartDownload(string path, string package);

    /// <summary>Percent done; negative before any download.</summary>
    int DownloadProgress { get; }
}
