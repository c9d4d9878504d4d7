/*
 * Downloads one file per call of AddAndDownload: the target path is checked, the headers are
 * awaited, and the body is then streamed to a part file that is moved into place once complete.
 * The shared tables and counters are updated along the way for progress displays. A request
 * cancelled before its headers arrive is either started again at once or parked in
 * failedWebRequest. Parked entries are picked up one at a time, as other transfers end.
 */
using Platform.Scenes;
using System.Net;
using System.Net.Http;

namespace MiravonHome.Accounts;

/// <summary>
/// A second, streaming downloader with a deferred retry of downloads that were cancelled or timed out while too many
/// were running. Nothing in the application starts a download through it, so <see cref="IsDownloading"/>, which the
/// patient home and the code sign-in wait on, stays false. Each file is streamed to a temporary name and moved into
/// place when complete. Its continuations resume on the thread that started them (the main thread).
/// </summary>
public static class AssetsDownloader
{
    /// <summary>
    /// Not a cap on new downloads, which start without looking at it. It decides whether a
    /// cancelled request is retried at once (three or fewer in progress) or parked, and when a
    /// parked one may start (fewer than three).
    /// </summary>
    public const int minConcurrentDownloadInProgress = 3;
    public const int ChunkSize = 8192;

    /// <summary>
    /// Requests are made with ResponseHeadersRead, so this timeout covers the wait for the headers
    /// and not the later body reads. When it expires, GetAsync throws TaskCanceledException, which
    /// leads to the retry or parking below.
    /// </summary>
    public static HttpClient clientDownloader { get; } = new() { Timeout = TimeSpan.FromMinutes(10) };
    private static readonly Ambient<Dictionary<string, float>> downloadsInProgressValue = new(static () => new());
    /// <summary>
    /// Percent received by URL, from 0 to 100. An entry appears only after a successful status, so
    /// requests still waiting for headers are not counted, and it stays at 0 when the server gives
    /// no length.
    /// </summary>
    public static Dictionary<string, float> downloadsInProgress => downloadsInProgressValue.Value;
    private static readonly Ambient<Dictionary<string, string>> failedWebRequestValue = new(static () => new());
    /// <summary>
    /// Parked requests, URL to relative target path. Parking the same URL twice keeps one entry.
    /// </summary>
    public static Dictionary<string, string> failedWebRequest => failedWebRequestValue.Value;
    private static readonly Ambient<long> downloadedBytesValue = new();
    public static ref long downloadedBytes => ref downloadedBytesValue.Value;
    private static readonly Ambient<long> allBytesToDownloadValue = new();
    public static ref long allBytesToDownload => ref allBytesToDownloadValue.Value;
    private static readonly Ambient<int> TotalFileToDownloadValue = new();
    public static ref int TotalFileToDownload => ref TotalFileToDownloadValue.Value;
    private static readonly Ambient<int> TotalFileDownloadedValue = new();
    public static ref int TotalFileDownloaded => ref TotalFileDownloadedValue.Value;

    public static bool IsDownloading => downloadsInProgress.Count > 0 || failedWebRequest.Count > 0;
    public static int CurrentDownloadNum => downloadsInProgress.Count;
    /// <summary>
    /// A fraction, unlike the percentages in downloadsInProgress: 4096 of 16384 bytes give 0.25.
    /// With no announced bytes it returns 1, which also avoids dividing by zero.
    /// </summary>
    public static float CurrentDownloadPercentage => allBytesToDownload <= 0 ? 1f : (float)downloadedBytes / allBytesToDownload;

    /// <summary>Downloads <paramref name="url"/> to the persistent data folder + "/" + <paramref name="localAssetsPath"/>, then calls back.</summary>
    public static async void AddAndDownload(string url, string localAssetsPath, Action? callback)
    {
        // The trailing separator matters: without it a sibling such as "/data/app2" would pass as
        // being inside "/data/app". GetFullPath resolves ".." first, and an empty path yields the
        // folder itself, which fails the test too.
        var root = Path.GetFullPath(Application.persistentDataPath) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(Application.persistentDataPath, localAssetsPath ?? ""));
        if (!path.StartsWith(root, StringComparison.Ordinal))
        {
            Debug.LogError("ASSETSDOWNLOADER - refused a target outside the data folder: " + localAssetsPath);
            return;
        }
        if (File.Exists(path))
        {
            // The callback is not invoked here, nor on the other early returns; it runs only after
            // a body transfer was attempted.
            Debug.LogWarning("ASSETSDOWNLOADER - there is already a file in " + path);
            return;
        }
        TotalFileToDownload++;
        Debug.Log("ASSETSDOWNLOADER - downloading " + url);
        HttpResponseMessage answer;
        try
        {
            // Returns as soon as the headers are in, so the body can be written chunk by chunk
            // instead of being held in memory.
            answer = await clientDownloader.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (TaskCanceledException e)
        {
            Debug.LogError(e.Message);
            if (downloadsInProgress.Count <= minConcurrentDownloadInProgress) AddAndDownloadAgain(url, localAssetsPath!, callback);
            else failedWebRequest[url] = localAssetsPath!;
            return;
        }
        catch (WebException)
        {
            Debug.LogError("WebException: in url " + url);
            return;
        }
        catch (HttpRequestException e)
        {
            Debug.LogError(string.Format("HttpRequestException for url {0}.\n {1} - {2}", url, e.Message, e.InnerException?.Message));
            return;
        }
        catch (Exception e)
        {
            // The method is async void, so no caller could catch an exception that got past this
            // point.
            Debug.LogError(string.Format("An unhandle exception. That is: {0}", e));
            return;
        }
        using (answer)
        {
            if (!answer.IsSuccessStatusCode)
            {
                Debug.LogWarning("ASSETSDOWNLOADER - error in getting " + url + " assets");
                Debug.LogWarning("ASSETSDOWNLOADER - error code: " + (int)answer.StatusCode);
                TotalFileToDownload--;
                return;
            }
            // Zero stands for an answer without a Content-Length; it switches off both the
            // percentage and the completeness check.
            long length = answer.Content.Headers.ContentLength ?? 0;
            allBytesToDownload += length;
            downloadsInProgress[url] = 0;
            Debug.Log("Downloading " + url);
            var part = path + DownloadRequest.PartSuffix;
            long got = 0;
            try
            {
                using (var body = await answer.Content.ReadAsStreamAsync())
                using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize))
                {
                    var buffer = new byte[ChunkSize];
                    int n;
                    while ((n = await body.ReadAsync(buffer)) > 0)
                    {
                        // Only the first n bytes belong to this read; the rest of the buffer may
                        // hold an earlier chunk.
                        await file.WriteAsync(buffer.AsMemory(0, n));
                        got += n;
                        downloadedBytes += n;
                        if (length > 0) downloadsInProgress[url] = got / (float)length * 100f;
                    }
                }
                if (length > 0 && got != length) throw new IOException("the connection ended after " + got + " of " + length + " bytes");
                // Runs after the using block has closed the part file, which was opened with
                // FileShare.None.
                File.Move(part, path, true);
                TotalFileDownloaded++;
            }
            catch (Exception e)
            {
                Debug.LogError(string.Format("Exception in {0}:\n{1}", url, e.Message), e);
                try { if (File.Exists(part)) File.Delete(part); } catch (Exception) { }
            }
            finally { downloadedBytes -= got; }
        }
        // Also reached after a failed transfer, because the catch above ends the error, so the
        // callback must not take the file's presence for granted. Its own exceptions are logged so
        // that the clean-up below still happens.
        try { callback?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        downloadsInProgress.Remove(url);
        // With four in progress, the first to end leaves three and starts nothing; the next leaves
        // two and starts one parked request.
        if (downloadsInProgress.Count < minConcurrentDownloadInProgress && failedWebRequest.Count > 0)
        {
            var parked = failedWebRequest.First();
            failedWebRequest.Remove(parked.Key);
            AddAndDownload(parked.Key, parked.Value, callback);
        }
    }

    private static void AddAndDownloadAgain(string url, string localAssetsPath, Action? callback)
    {
        // AddAndDownload counts the file again, so this keeps a retried file from being counted
        // twice.
        TotalFileToDownload--;
        AddAndDownload(url, localAssetsPath, callback);
    }
}
