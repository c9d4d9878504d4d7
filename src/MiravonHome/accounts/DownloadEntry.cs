namespace MiravonHome.Accounts;

/// <summary>One file of the download queue: its address, its target below the persistent data folder and what to do once it is written.</summary>
public sealed class DownloadEntry
{
    public string url { get; }
    public string target { get; }
    /// <summary>Run on the main thread after the file was written under its name (e.g. storing a translation's hash).</summary>
    public Action? onWritten { get; }

    public DownloadEntry(string url, string target, Action? onWritten = null)
    {
        this.url = url;
        this.target = target;
        this.onWritten = onWritten;
    }
}
