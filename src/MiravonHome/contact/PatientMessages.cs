using System.Globalization;
using System.Text.Json;

namespace MiravonHome.Contact;

/// <summary>
/// The clinician messages kept in "messages": the fetch request, storing an answer, the last-read time and the
/// unread count. A message is stored once: a record whose patient, creation time and text are already in the table
/// is not added again, so refetching never duplicates rows and a stored row keeps its "end_shown".
/// </summary>
public static class PatientMessages
{
    public const string Table = "messages";
    public const string ReadTable = "patients_messages";
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static string Url => Helper.ActualUrl(Helper.UserPrefix() + "/home_personal_sentences");

    public static string Body(string patientId) => new ResultBody().Text("patient_id", patientId).ToString();

    /// <summary>The fetch of the patient's messages; <paramref name="onAnswer"/> gets every answer.</summary>
    public static System.Collections.IEnumerator Fetch(Component host, Action<Response> onAnswer) =>
        new Post(User.email).do_call(Url, Body(User.id), onAnswer, host, -1);

    /// <summary>Stores the records of a 200/201 answer; returns how many were new. A malformed answer stores nothing.</summary>
    public static int Store(Response answer)
    {
        if (answer.code != 200 && answer.code != 201) return 0;
        MessageJson[] records;
        try { records = JsonHelper.FromJson<MessageJson>(answer.text); }
        catch (JsonException e)
        {
            Debug.LogError("The messages answer could not be read: " + e.Message);
            return 0;
        }
        int added = 0;
        var db = DB.Instance;
        db.RunInTransaction(() =>
        {
            foreach (var m in records)
            {
                if (m == null) continue;
                var key = new Dictionary<string, string>
                {
                    ["patient_id"] = m.patient_id.ToString(CultureInfo.InvariantCulture),
                    ["created_at"] = m.created_at ?? "",
                    ["code"] = m.code ?? "",
                };
                if (db.Get(Table, new[] { "code" }, key).Count > 0) continue;
                db.Insert(Table, new Dictionary<string, string>(key) { ["end_shown"] = "0", ["url"] = m.ThumbUrl }, false);
                added++;
            }
        });
        return added;
    }

    /// <summary>The patient's messages, newest first (code, created_at, url).</summary>
    public static List<Dictionary<string, string>> All(string patientId) =>
        DB.Instance.Get(Table, new[] { "code", "created_at", "url" }, new Dictionary<string, string> { ["patient_id"] = patientId }, "created_at", false);

    /// <summary>The patient's messages not yet listed on a session end, newest first.</summary>
    public static List<Dictionary<string, string>> NotYetShownAtEnd(string patientId) =>
        DB.Instance.Get(Table, new[] { "code", "created_at", "url" },
            new Dictionary<string, string> { ["patient_id"] = patientId, ["end_shown"] = "0" }, "created_at", false);

    public static void MarkShownAtEnd(string patientId, string code) =>
        DB.Instance.UpdateSet(Table, new Dictionary<string, string> { ["end_shown"] = "1" },
            new Dictionary<string, string> { ["patient_id"] = patientId, ["code"] = code });

    /// <summary>
    /// A server time without its blanks, fraction of seconds and zone. A time without a fraction is read whole; one
    /// that does not parse counts as the epoch.
    /// </summary>
    public static DateTime Normalise(string? text)
    {
        var t = (text ?? "").Replace(" ", "");
        int dot = t.IndexOf('.');
        if (dot >= 0) t = t[..dot];
        else if (t.Length > 19) t = t[..19];
        return DateTime.TryParseExact(t, "yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : Epoch;
    }

    public static DateTime LastRead(string patientId)
    {
        var rows = DB.Instance.Get(ReadTable, new[] { "last_message" }, new Dictionary<string, string> { ["uid"] = patientId });
        return rows.Count == 0 || rows[0]["last_message"].Length == 0 ? Epoch : Normalise(rows[0]["last_message"]);
    }

    public static int CountUnread(string patientId)
    {
        var last = LastRead(patientId);
        return All(patientId).Count(r => Normalise(r["created_at"]) > last);
    }

    /// <summary>Marks everything stored as read: the last-read time becomes the newest message's.</summary>
    public static void MarkAllRead(string patientId)
    {
        var all = All(patientId);
        if (all.Count == 0) return;
        var db = DB.Instance;
        db.RunInTransaction(() =>
        {
            db.Delete(ReadTable);
            db.Insert(ReadTable, new Dictionary<string, string> { ["uid"] = patientId, ["last_message"] = all[0]["created_at"] }, false);
        });
    }

    /// <summary>The local copy of an avatar path: "LocalAssets/Images/" and the path's file name.</summary>
    public static string AvatarPath(string url) =>
        Application.persistentDataPath + "/LocalAssets/Images/" + Path.GetFileName(url);

    /// <summary>The configured server's scheme and host (cut before its third "/"); the whole address when it has fewer.</summary>
    public static string Origin(string server)
    {
        int count = 0;
        for (int i = 0; i < server.Length; i++)
            if (server[i] == '/' && ++count == 3) return server[..i];
        return server.TrimEnd('/');
    }
}
