using System.Text;
using Fixtures;

namespace MiravonHome.Tests.Accounts;

/// <summary>
/// The content side of a scripted server: answers by path (query included), files as bytes; every path the test did
/// not give is answered 404. Answers can be replaced between refreshes.
/// </summary>
public sealed class ContentScript
{
    private readonly Dictionary<string, Func<ScriptedAnswer>> answers = new();
    private readonly string baseUrl;

    public ContentScript(ScriptedHttpServer server)
    {
        baseUrl = server.BaseUrl;
        server.Handler = r => answers.TryGetValue(r.Path, out var a) ? a() : ScriptedAnswer.Json(404, "{\"error\":\"not found\"}");
    }

    public ContentScript Json(string path, string body, int status = 200)
    {
        answers[path] = () => ScriptedAnswer.Json(status, body);
        return this;
    }

    public ContentScript File(string path, string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        answers[path] = () => ScriptedAnswer.File(bytes);
        return this;
    }

    /// <summary>Answers <paramref name="path"/> only once <paramref name="until"/> holds (checked on the server's side).</summary>
    public ContentScript HeldJson(string path, string body, Func<bool> until, int status = 200)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        answers[path] = () => new ScriptedAnswer
        {
            Status = status,
            Streamer = async (s, ct) =>
            {
                while (!until()) await Task.Delay(2, ct);
                await s.WriteAsync(bytes, ct);
            },
        };
        return this;
    }

    public ContentScript Answer(string path, Func<ScriptedAnswer> answer)
    {
        answers[path] = answer;
        return this;
    }

    /// <summary>The version answer with the translation files under "/files/".</summary>
    public ContentScript Versions(string locale, string genHash, string exeHash) =>
        Json("/api/commons/get_version?code=" + locale,
            "[{\"id\":1,\"language_id\":2,\"gen_server\":\"" + baseUrl + "files\",\"gen_hash\":\"" + genHash + "\",\"gen_file\":\"" + locale +
            ".json\",\"exe_server\":\"" + baseUrl + "files\",\"exe_hash\":\"" + exeHash + "\",\"exe_file\":\"" + locale +
            "_exe.json\",\"language\":{\"id\":2,\"code\":\"en\"}}]");

    /// <summary>The media address of a key on the scripted server.</summary>
    public static string MediaPath(string key) => "/media/" + key[..2] + "/" + key[2..4] + "/" + key;
}
