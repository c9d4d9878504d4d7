/*
 * Builds the surroundings for tests that talk to a server: process-wide settings on a temporary
 * folder, one store and a scripted local server. A test scripts answers on Server, starts work
 * with Post or as a routine on Caller, steps the runtime with Until, and then reads Tokens,
 * Requests or Lines. Application.Settings, KeyStore.Folder, DB.Instance, User and
 * BufferClass.buffer are static, so two fixtures alive at once would overwrite each other's state.
 */
using Fixtures;
using Platform.Android;
using Platform.Scenes;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

/// <summary>
/// A headless runtime on a temporary data folder with the store, the configuration object pointing at a scripted
/// server on 127.0.0.1, a host component for the calls and the log captured.
/// </summary>
public sealed class ServerFixture : IDisposable
{
    public string Folder { get; }
    public Runtime Rt { get; }
    public ScriptedHttpServer Server { get; } = new();
    public Config Config { get; }
    public Host Caller { get; }
    private readonly List<string> log = new();

    public sealed class Host : Component { }

    private readonly string oldKeys;

    public ServerFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "miravon-http-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.Settings = new HostSettings
        {
            PersistentDataPath = Folder, ExternalMediaPath = Path.Combine(Folder, "media"),
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        };
        // Drops a store left by an earlier test before CreateKept makes this one.
        DB.ResetForTests();
        // Protected bodies use a key of this test's own, never the user's key store.
        oldKeys = KeyStore.Folder;
        KeyStore.Folder = Path.Combine(Folder, "keys");
        // Subscribed before the runtime and the store exist, so that their opening messages are
        // captured too.
        Debug.logMessageReceivedThreaded += OnLog;
        Rt = Runtime.CreateHeadless();
        DB.CreateKept();
        Config = new GameObject("Config").AddComponent<Config>();
        Config.configData.server = Server.BaseUrl;
        Caller = new GameObject("Caller").AddComponent<Host>();
        Rt.Step();
        // The buffer is static, and a body left in it can hold back an equal request of the next
        // test.
        BufferClass.buffer.Clear();
        User.email = "pat@example.com";
        User.id = "57";
        User.uid = null;
    }

    public DB Db => DB.Instance;

    public string Url(string path) => Server.BaseUrl + path;

    public void StoreTokens(string access = "tok-0", string client = "cli-0", string email = "pat@example.com", string uid = "pat@example.com") =>
        Db.Edit("session", new Dictionary<string, string>
        {
            ["token_type"] = "Bearer", ["uid"] = uid, ["expiry"] = "1800000000", ["access_token"] = access,
            ["client"] = client, ["LinkCode"] = "", ["email"] = email,
        }, null);

    /// <summary>
    /// Null means that the session table has no row.
    /// </summary>
    public Dictionary<string, string>? Tokens()
    {
        var rows = Db.Get("session", new[] { "token_type", "uid", "expiry", "access_token", "client", "LinkCode", "email" });
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>
    /// Rows come in ascending numeric sorting (9 before 12), so tests can take the newest one with
    /// [^1].
    /// </summary>
    public List<Dictionary<string, string>> Requests() =>
        Db.Get("requests", new[] { "sorting", "resource", "json", "email", "sender_id", "session_id" }, null, "sorting", true);

    /// <summary>
    /// Writes the row directly instead of through BufferedRequestsMgr.Add, so a test can pick the
    /// sorting, leave gaps and name another sender.
    /// </summary>
    public void Queue(int sorting, string path, string json, string session = "", string sender = "pat@example.com") =>
        Db.Insert("requests", new Dictionary<string, string>
        {
            ["sorting"] = sorting.ToString(), ["resource"] = Url(path), ["json"] = json, ["email"] = sender,
            ["sender_id"] = sender, ["session_id"] = session,
        }, false);

    /// <summary>Starts a post and steps until its callback ran (or the limit passed); the response, or null.</summary>
    public Response? Post(string path, string? json, int sorting = -1, string email = "pat@example.com")
    {
        // Stays null only while the callback has not run; a dropped connection still gives a
        // Response, with null headers.
        Response? got = null;
        Caller.StartRoutine(new Post(email).do_call(Url(path), json, r => got = r, Caller, sorting));
        Rt.StepUntilAnswered(() => got != null);
        return got;
    }

    public bool Until(Func<bool> condition) => Rt.StepUntilAnswered(condition);

    public string[] Lines() { lock (log) return log.ToArray(); }

    private void OnLog(string text, string stack, LogType type) { lock (log) log.Add(text); }

    public void Dispose()
    {
        Debug.logMessageReceivedThreaded -= OnLog;
        KeyStore.Folder = oldKeys;
        Server.Dispose();
        DB.ResetForTests();
        // Comes after the store is reset, as an open database file can block the deletion. A
        // folder that cannot be removed does not fail the test.
        try { Directory.Delete(Folder, true); } catch { }
    }
}
