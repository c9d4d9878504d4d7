using Platform.Scenes;
using System.Net.Http;

namespace MiravonHome.Accounts;

/// <summary>
/// One plain GET of a file (no extra headers) streamed to a temporary file beside its target and moved into place only
/// when it arrived whole, so that a cut connection, a kill or a full disk never leaves a half file under the real name.
/// Runs on a worker thread; <see cref="isDone"/>, <see cref="error"/> and <see cref="downloadProgress"/> are read by the main thread.
/// </summary>
public sealed class DownloadRequest
{
    /// <summary>A download that receives nothing for this long counts as failed.</summary>
    private static readonly Ambient<TimeSpan> silenceValue = new(static () => TimeSpan.FromSeconds(60));
    public static TimeSpan Silence { get => silenceValue.Value; set => silenceValue.Value = value; }
    public const string PartSuffix = ".download";

    // The server calls' client: connection and answer time-outs, and a pause limit on the data besides this one.
    private static readonly HttpClient client = HttpCalls.CreateClient();

    private volatile bool done;
    private volatile string? failure;
    private volatile bool notWritten;
    private float progress;

    public string url { get; }
    /// <summary>The full path of the file.</summary>
    public string path { get; }
    public bool isDone => done;
    /// <summary>The network or HTTP error, or the write error; null after a success.</summary>
    public string? error => failure;
    /// <summary>True when the file arrived but could not be written.</summary>
    public bool writeFailed => notWritten;
    /// <summary>0 to 1; 1 once done.</summary>
    public float downloadProgress => Volatile.Read(ref progress);

    public DownloadRequest(string url, string path)
    {
        this.url = url;
        this.path = path;
    }

    public DownloadRequest Send()
    {
        _ = Task.Run(Run);
        return this;
    }

    private async Task Run()
    {
        var part = path + PartSuffix;
        try
        {
            using var answer = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                failure = "HTTP/1.1 " + (int)answer.StatusCode + " " + answer.ReasonPhrase;
                return;
            }
            long? length = answer.Content.Headers.ContentLength;
            using var body = await answer.Content.ReadAsStreamAsync().ConfigureAwait(false);
            FileStream file;
            try { file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 8192); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notWritten = true;
                failure = e.Message;
                return;
            }
            long got = 0;
            using (file)
            {
                var buffer = new byte[8192];
                while (true)
                {
                    int n;
                    using (var silence = new CancellationTokenSource(Silence))
                    {
                        try { n = await body.ReadAsync(buffer, silence.Token).ConfigureAwait(false); }
                        catch (OperationCanceledException) { throw new IOException("no data for " + Silence.TotalSeconds + " s"); }
                    }
                    if (n == 0) break;
                    try { await file.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false); }
                    catch (IOException e)
                    {
                        notWritten = true;
                        throw new IOException(e.Message, e);
                    }
                    got += n;
                    if (length is > 0) Volatile.Write(ref progress, (float)Math.Min(1.0, got / (double)length.Value));
                }
                try { await file.FlushAsync().ConfigureAwait(false); }
                catch (IOException) { notWritten = true; throw; }
            }
            if (length is { } l && got != l) throw new IOException("the connection ended after " + got + " of " + l + " bytes");
            try { File.Move(part, path, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notWritten = true;
                failure = e.Message;
                return;
            }
            Volatile.Write(ref progress, 1f);
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        finally
        {
            if (failure != null) TryDelete(part);
            done = true;
        }
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception) { /* a temporary name only: the next download of the file replaces it */ }
    }
}
