/*
 * Serves the update demo's content over HTTP on the loopback address, from construction until it
 * is disposed. One background loop accepts requests and gives each its own task, which sends
 * either a slow dummy file or a small JSON body. The separate tasks are needed, because the
 * catalogue's answer waits until the media lists have been requested. The cancellation source is
 * shared by the loop, the waits and the writes, so disposing ends them together.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;


namespace MiravonHome.Showcase.Accounts.UpdateDemo;

/// <summary>
/// A small content server on 127.0.0.1 for the update demo: the translation versions, the media and catalogue lists
/// and the files they name, the files sent slowly enough that a person sees each one arrive. Nothing leaves the machine.
/// </summary>
public sealed class DemoContentSource : IDisposable
{
    /// <summary>The demo's media keys; their files are removed at each start so that every run downloads them.</summary>
    public static readonly string[] Keys = { "demo0001", "demo0002", "demo0003", "demo0004", "demo0005" };
    /// <summary>
    /// 327,680 bytes, sent as 20 chunks of 16,384. At the default pause of 70 ms a file takes at
    /// least 1.4 seconds.
    /// </summary>
    public const int FileSize = 320 * 1024;
    public const int Chunk = 16 * 1024;

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly string translations;

    public string BaseUrl { get; }
    public string Api => BaseUrl + "api/";
    public string Media => BaseUrl + "media/";
    /// <summary>The pause between two chunks of a file.</summary>
    public TimeSpan ChunkPause { get; set; } = TimeSpan.FromMilliseconds(70);

    public DemoContentSource(string translationsFolder)
    {
        translations = translationsFolder;
        // Port 0 makes the system choose a free port. The listener needs a number in its prefix,
        // so the probe learns one and releases it before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = "http://127.0.0.1:" + port + "/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // This wait takes no token. Stopping the listener makes it throw, and that is how the
            // loop ends on disposal.
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            string path = ctx.Request.Url?.AbsolutePath ?? "";
            string query = ctx.Request.Url?.Query ?? "";
            // Any path under /media/ gets the same bytes, whatever key it names.
            if (path.StartsWith("/media/"))
            {
                await SendFile(res).ConfigureAwait(false);
                return;
            }
            // Counts list requests as they arrive, not distinct lists. The count is not reset, so
            // once it has reached three, later catalogue requests wait only the fixed half second.
            if (path.StartsWith("/api/commons/get_generic_")) Interlocked.Increment(ref listsAnswered);
            else if (path.EndsWith("/get_used_exercises")) await AfterTheLists().ConfigureAwait(false);
            string? body = path switch
            {
                "/api/commons/get_version" => Versions(System.Net.WebUtility.UrlDecode(query.Replace("?code=", ""))),
                "/api/commons/get_generic_videos" => "[{\"code\":\"DEMO_WELCOME\",\"video_file\":\"demo0001\"}]",
                "/api/commons/get_generic_images" => "[{\"code\":\"DEMO_LOGO\",\"image_file\":\"demo0002\"}]",
                "/api/commons/get_generic_audios" => "[{\"code\":\"DEMO_HELLO\"" + string.Concat(
                    new[] { "eng", "ita", "de", "fr", "zh", "es", "sl", "el" }.Select(l => ",\"audio_file_" + l + "\":\"demo0003\"")) + "}]",
                "/api/professionals/get_used_exercises" => "[{\"id\":1,\"code\":\"DEMO_SQUAT\",\"video\":\"demo0004\"" + string.Concat(
                    new[] { "ita", "eng", "de", "fr", "zh", "es", "sl", "el" }.Select(l => ",\"audio_" + l + "\":\"demo0005\"")) +
                    ",\"imag_small\":\"\",\"exercise_typology\":{\"id\":1,\"code\":\"TYPE_ACTIVITY_REPETITION\"},\"tools\":[]}]",
                _ when path.StartsWith("/files/") => Translation(path["/files/".Length..]),
                _ => null,
            };
            // A null body stands for an unknown path or a missing translation and becomes a 404.
            var bytes = Encoding.UTF8.GetBytes(body ?? "{\"error\":\"not found\"}");
            res.StatusCode = body == null ? 404 : 200;
            res.ContentType = "application/json";
            res.ContentLength64 = bytes.Length;
            await res.OutputStream.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
            res.Close();
        }
        catch (Exception)
        {
            // Reached when the client has gone or the server is being disposed; the connection is
            // dropped, and Abort may itself throw.
            try { res.Abort(); } catch (Exception) { }
        }
    }

    private int listsAnswered;

    /// <summary>
    /// The catalogue is answered after the three media lists and a moment for the program to handle them, so that
    /// the media step of the demo finds every file queued (a list handled later would wait for the next refresh).
    /// </summary>
    private async Task AfterTheLists()
    {
        // Gives up after 500 turns of 10 ms, about five seconds, and answers anyway, so a missing
        // list delays the catalogue but does not block it.
        for (int waited = 0; Volatile.Read(ref listsAnswered) < 3 && waited < 5000; waited += 10)
            await Task.Delay(10, stop.Token).ConfigureAwait(false);
        await Task.Delay(500, stop.Token).ConfigureAwait(false);
    }

    /// <summary>
    /// For "it-IT" the files named are it-IT.json and it-IT_exe.json, both fetched under /files/.
    /// The hashes are the same for every locale.
    /// </summary>
    private string Versions(string locale) =>
        "[{\"id\":1,\"language_id\":1,\"gen_server\":\"" + BaseUrl + "files\",\"gen_hash\":\"demo-gen-1\",\"gen_file\":\"" + locale +
        ".json\",\"exe_server\":\"" + BaseUrl + "files\",\"exe_hash\":\"demo-exe-1\",\"exe_file\":\"" + locale + "_exe.json\"}]";

    private string? Translation(string file)
    {
        var name = Path.GetFileName(file);
        var path = Path.Combine(translations, name);
        // A locale without its own file gets the English one of the same kind: a missing
        // fr-FR_exe.json is answered with en-US_exe.json.
        if (!File.Exists(path)) path = Path.Combine(translations, name.EndsWith("_exe.json") ? "en-US_exe.json" : "en-US.json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private async Task SendFile(HttpListenerResponse res)
    {
        res.StatusCode = 200;
        res.ContentType = "application/octet-stream";
        res.ContentLength64 = FileSize;
        var chunk = new byte[Chunk];
        for (int sent = 0; sent < FileSize; sent += Chunk)
        {
            // The chunk is never filled, so the file is all zero bytes. The total must match the
            // length declared above, hence the shorter last chunk if the size stops being a
            // multiple.
            await res.OutputStream.WriteAsync(chunk.AsMemory(0, Math.Min(Chunk, FileSize - sent)), stop.Token).ConfigureAwait(false);
            // Sends the chunk out before the pause, so that progress is seen step by step.
            await res.OutputStream.FlushAsync(stop.Token).ConfigureAwait(false);
            await Task.Delay(ChunkPause, stop.Token).ConfigureAwait(false);
        }
        res.Close();
    }

    public void Dispose()
    {
        // Cancelling first stops the answers under way; stopping the listener then releases the
        // loop from its wait.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
