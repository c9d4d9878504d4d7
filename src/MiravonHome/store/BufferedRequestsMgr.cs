using Platform.Scenes;
using System.Collections;
using System.Globalization;

namespace MiravonHome.Store;

/// <summary>
/// The offline upload queue over the table "requests": rows are added when a result is made or a post fails, and
/// drained one at a time in "sorting" order. A row leaves the table only once the server answered 200 or 201 for it
/// (or, for a row sent with its own sorting number, 401 or 404); a crash between sending and deleting may send a
/// row twice but never loses one. A row the server refused for good ("refused" counts its refusals, see
/// <see cref="RefusalLimit"/>) is kept aside: it stays in the table, unsent, and no longer holds back the rows behind it.
/// </summary>
public static class BufferedRequestsMgr
{
    public const string Table = "requests";
    private static readonly string[] AllColumns = { "sorting", "resource", "json", "email", "sender_id", "session_id", "refused" };

    /// <summary>After this many refusals for good a row is kept aside, and the drain goes past it.</summary>
    public const int RefusalLimit = 3;

    /// <summary>Answers that say the server will never take this body as it is (it can't read it, or it contradicts
    /// what the server holds). Authorisation, a wrong address, time-outs and rate limits say nothing about the row.</summary>
    public static bool IsRefusalForGood(long code) => code is 400 or 409 or 413 or 415 or 422;

    /// <summary>True for a row kept aside after <see cref="RefusalLimit"/> refusals.</summary>
    public static bool IsKeptAside(IReadOnlyDictionary<string, string> row) => Refusals(row) >= RefusalLimit;

    private static int Refusals(IReadOnlyDictionary<string, string> row) =>
        int.TryParse(row.GetValueOrDefault("refused"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The post routine of the drain step under way; a drain is under way while it runs.</summary>
    private static readonly Ambient<Routine?> currentStepValue = new();

    /// <summary>True while a drain (either kind) has a post on the wire or is handling its answer.</summary>
    public static bool Draining => currentStepValue.Value is { IsDone: false };

    /// <summary>The sorting of the row being sent by the drain under way.</summary>
    private static readonly Ambient<string> currentSortingValue = new(static () => "");
    public static ref string currentSorting => ref currentSortingValue.Value;
    private static readonly Ambient<Action?> currentCallbackValue = new();
    public static ref Action? currentCallback => ref currentCallbackValue.Value;
    private static readonly Ambient<Component?> currentMbValue = new();
    public static ref Component? currentMb => ref currentMbValue.Value;

    // ---- writing ----

    public static void Add(string resource, string json, string? sessionid)
    {
        int sorting = NextSorting();
        string sender = Sender();
        string email = User.email ?? "";
        string session = sessionid ?? "";
        var filter = new Dictionary<string, string>
        {
            ["resource"] = resource, ["email"] = email, ["sender_id"] = sender, ["session_id"] = session,
        };
        // A body without secrets is stored as it is, so only rows holding that very text can match it.
        bool plain = !QueuedBody.HasPassword(json);
        if (plain) filter["json"] = json;
        bool exists = DB.Instance.Get(Table, new[] { "json" }, filter, null, true)
            .Exists(r => plain || QueuedBody.Matches(r.GetValueOrDefault("json"), json));
        string line = string.Format("{0} {1} {2} {3} {4}", sorting, resource, LogMask.Body(json), sender, session);
        if (exists)
        {
            Debug.Log("Skipped: " + line);
            return;
        }
        DB.Instance.Insert(Table, new Dictionary<string, string>
        {
            ["sorting"] = sorting.ToString(CultureInfo.InvariantCulture),
            ["resource"] = resource,
            ["json"] = plain ? json : Protected(json, resource),
            ["email"] = email,
            ["sender_id"] = sender,
            ["session_id"] = session,
        }, false);
        Debug.Log("Added: " + line);
    }

    public static void Update(string resource, string json, string oldJson)
    {
        int sorting = NextSorting();
        string sender = Sender();
        string email = User.email ?? "";
        var filter = new Dictionary<string, string> { ["resource"] = resource, ["email"] = email, ["sender_id"] = sender };
        var stored = DB.Instance.Get(Table, new[] { "json" }, filter, null, true)
            .Select(r => r.GetValueOrDefault("json") ?? "")
            .Where(s => QueuedBody.Matches(s, oldJson))
            .Distinct()
            .ToList();
        if (stored.Count == 0)
        {
            Debug.Log("Called update on unesisting buffered request");
            return;
        }
        var protectedJson = Protected(json, resource);
        foreach (var s in stored)
        {
            DB.Instance.UpdateSet(Table, new Dictionary<string, string>
            {
                ["sorting"] = sorting.ToString(CultureInfo.InvariantCulture),
                ["resource"] = resource,
                ["json"] = protectedJson,
                ["email"] = email,
                ["sender_id"] = sender,
                // A new body: what the server said of the old one says nothing of it.
                ["refused"] = "0",
            }, new Dictionary<string, string> { ["resource"] = resource, ["json"] = s, ["email"] = email, ["sender_id"] = sender });
        }
        Debug.Log(string.Format("Updated: {0} {1} {2} {3}", sorting, resource, LogMask.Body(json), sender));
    }

    /// <summary>
    /// A stored row that was sent with its own sorting number and failed goes to the end of the queue, now without
    /// session id. Done as one statement on the row itself, so that it is never absent from the table meanwhile; the
    /// row keeps its e-mail and sender, so that it stays in the queue of whoever made it.
    /// </summary>
    internal static void MoveToEnd(int sorting, string resource, string json)
    {
        var sortText = sorting.ToString(CultureInfo.InvariantCulture);
        var own = DB.Instance.Get(Table, new[] { "email", "sender_id" }, new Dictionary<string, string> { ["sorting"] = sortText }, null, true);
        if (own.Count == 0)
        {
            Add(resource, json, null);
            return;
        }
        string email = own[0].GetValueOrDefault("email") ?? "";
        string sender = own[0].GetValueOrDefault("sender_id") ?? "";
        bool twin = DB.Instance.Get(Table, new[] { "sorting", "json" }, new Dictionary<string, string>
        {
            ["resource"] = resource, ["email"] = email, ["sender_id"] = sender, ["session_id"] = "",
        }, null, true).Exists(r => r.GetValueOrDefault("sorting") != sortText && QueuedBody.Matches(r.GetValueOrDefault("json"), json));
        string line = string.Format("{0} {1} {2} {3} {4}", sorting, resource, LogMask.Body(json), sender, "");
        if (twin)
        {
            // Another row already holds this request without session id: that one stays, this copy goes.
            DB.Instance.DeleteBasedOnID(Table, sorting);
            Debug.Log("Skipped: " + line);
            return;
        }
        int next = NextSorting();
        DB.Instance.UpdateSetNumericFilter(Table, new Dictionary<string, string>
        {
            ["sorting"] = next.ToString(CultureInfo.InvariantCulture),
            ["resource"] = resource,
            ["json"] = Protected(json, resource),
            ["session_id"] = "",
        }, new Dictionary<string, string> { ["sorting"] = sortText });
        Debug.Log(string.Format("Added: {0} {1} {2} {3} {4}", next, resource, LogMask.Body(json), sender, ""));
    }

    /// <summary>The stored body of a row made ready for sending (protected passwords restored).</summary>
    /// <exception cref="PasswordProtectionException">A protected value can't be read back; the row stays as it is.</exception>
    public static string ForSending(string storedJson) => QueuedBody.Unprotect(storedJson);

    /// <summary>The body in its stored form; when a secret in it can't be protected the request is not queued at
    /// all (a password is never stored as something else), and the caller gets the error.</summary>
    private static string Protected(string json, string resource)
    {
        try { return QueuedBody.Protect(json); }
        catch (PasswordProtectionException e)
        {
            Debug.LogError("The request to " + LogMask.Url(resource) + " is not queued: " + e.Message);
            throw;
        }
    }

    // ---- draining ----

    /// <summary>Sends the current sender's rows in "sorting" order while online; stops at the first answer other
    /// than 200 or 201 (or none) and then, or when nothing is left, calls <paramref name="callback"/>. A row refused
    /// for good for the <see cref="RefusalLimit"/>th time is kept aside instead, and the drain goes on.</summary>
    public static IEnumerator Process(Action? callback, Component mb)
    {
        var rows = QueuedRows(long.MinValue, callback);
        if (rows == null) yield break;
        rows.RemoveAll(IsKeptAside);
        Debug.Log("res " + rows.Count);
        if (rows.Count > 0 && Helper.IsOnline())
        {
            var row = rows[0];
            Keep(row, callback, mb);
            Debug.Log("res no " + rows.Count);
            var step = new DrainStep(row, currentSorting, callback, mb, logout: false);
            // A row that can't be made ready stays where it is, and the drain stops as after a failed answer.
            if (!Send(row, step)) callback?.Invoke();
        }
        else callback?.Invoke();
        yield break;
    }

    /// <summary>The drain of a patient's logout: every row of the sender is sent once, in order, whatever the
    /// answers. A row the server accepted is deleted; one it did not accept stays for the next drain (the logout's
    /// wipe removes it once the sign-out itself succeeded).</summary>
    public static IEnumerator ProcessLogout(Action? callback, Component mb) => ProcessLogout(callback, mb, long.MinValue);

    private static IEnumerator ProcessLogout(Action? callback, Component mb, long after)
    {
        var rows = QueuedRows(after, callback);
        if (rows == null) yield break;
        Debug.Log("res " + rows.Count);
        if (rows.Count > 0 && Helper.IsOnline())
        {
            var row = rows[0];
            Keep(row, callback, mb);
            Debug.Log("res no " + rows.Count);
            var step = new DrainStep(row, currentSorting, callback, mb, logout: true);
            if (!Send(row, step)) Continue(ProcessLogout(callback, mb, step.Sent), mb, callback);
        }
        else callback?.Invoke();
        yield break;
    }

    /// <summary>Answer of a drain step for the drain under way.</summary>
    public static void EndPost(Response response) => CurrentStep(false, false).Handle(response);

    public static void EndDailySequence(Response response) => CurrentStep(true, false).Handle(response);

    public static void EndPostLogout(Response response) => CurrentStep(false, true).Handle(response);

    private static DrainStep CurrentStep(bool daily, bool logout)
    {
        var row = DB.Instance.Get(Table, AllColumns, new Dictionary<string, string> { ["sorting"] = currentSorting }).FirstOrDefault()
            ?? new Dictionary<string, string> { ["sorting"] = currentSorting, ["resource"] = daily ? "daily_sequence" : "" };
        if (daily && !(row.GetValueOrDefault("resource") ?? "").Contains("daily_sequence")) row["resource"] = "daily_sequence";
        return new DrainStep(row, currentSorting, currentCallback, currentMb, logout);
    }

    /// <summary>
    /// One step of a drain: the post of one row and what its answer does. <see cref="Record"/> runs inside the store
    /// transaction of the answer (with the token refresh): it removes a sent row, takes over the experience points
    /// of a daily sequence, counts a refusal for good. <see cref="Answer"/> then goes on with the drain or stops it.
    /// </summary>
    private sealed class DrainStep
    {
        private enum Outcome { None, Sent, Failed, Refused, KeptAside }

        private readonly string sorting;
        private readonly string resource;
        private readonly int refusals;
        private readonly bool daily;
        private readonly bool logout;
        private readonly Action? callback;
        private readonly Component? mb;
        private Outcome outcome;

        public long Sent { get; }

        public DrainStep(Dictionary<string, string> row, string sorting, Action? callback, Component? mb, bool logout)
        {
            this.sorting = sorting;
            resource = row.GetValueOrDefault("resource") ?? "";
            refusals = Refusals(row);
            daily = !logout && resource.Contains("daily_sequence");
            this.logout = logout;
            this.callback = callback;
            this.mb = mb;
            Sent = SortingOf(row);
        }

        /// <summary>Records the answer in the queue; a store error undoes it and reaches the caller.</summary>
        public void Record(Response response)
        {
            if (logout)
            {
                Debug.Log("Entered EndPostLogout");
                if (response.IsSuccess) DeleteRow(sorting);
                outcome = response.IsSuccess ? Outcome.Sent : Outcome.Failed;
                return;
            }
            if (response.IsSuccess)
            {
                if (!daily) Debug.Log("Entered EndPost");
                DeleteRow(sorting);
                if (daily) TakeOverExperience(response);
                outcome = Outcome.Sent;
                return;
            }
            if (!IsRefusalForGood(response.code))
            {
                outcome = Outcome.Failed;
                return;
            }
            int n = refusals + 1;
            DB.Instance.UpdateSetNumericFilter(Table, new Dictionary<string, string> { ["refused"] = n.ToString(CultureInfo.InvariantCulture) },
                new Dictionary<string, string> { ["sorting"] = sorting });
            if (n < RefusalLimit)
            {
                Debug.LogWarning("The queued request " + sorting + " to " + LogMask.Url(resource) + " was refused (" + response.code +
                                 "), refusal " + n + " of " + RefusalLimit + "; it keeps its place");
                outcome = Outcome.Refused;
                return;
            }
            Debug.LogError("The queued request " + sorting + " to " + LogMask.Url(resource) + " was refused " + n + " times (last " +
                           response.code + ": " + LogMask.Body(response.text) + "); it is kept aside in the upload queue, unsent, and the rows behind it go on");
            outcome = Outcome.KeptAside;
        }

        /// <summary>The drain's answer callback: the next step, or the end of the drain with its callback.</summary>
        public void Answer(Response response)
        {
            if (outcome == Outcome.None && response.IsSuccess)
                // The server has the row but the store refused to record it: the row may be sent again.
                Debug.LogError("The sent request " + sorting + " could not be removed from the queue");
            if (logout)
            {
                if (response.IsSuccess && outcome != Outcome.Sent)
                {
                    callback?.Invoke();
                    return;
                }
                Continue(ProcessLogout(callback, mb!, Sent), mb, callback);
                return;
            }
            if (outcome is Outcome.Sent or Outcome.KeptAside) Continue(Process(callback, mb!), mb, callback);
            else callback?.Invoke();
        }

        /// <summary>Both halves at once, in one transaction (the answer callbacks called directly).</summary>
        public void Handle(Response response)
        {
            try { DB.Instance.RunInTransaction(() => Record(response)); }
            catch (Exception e) { Debug.LogError("The answer of the queued request " + sorting + " could not be recorded: " + e.Message); }
            Answer(response);
        }

        private static void TakeOverExperience(Response response)
        {
            DailySequenceResponse? record;
            try
            {
                var records = JsonHelper.FromJson<DailySequenceResponse>(response.text);
                record = records != null && records.Length > 0 ? records[0] : null;
                if (record?.patient == null) throw new FormatException("no daily sequence record in the answer");
            }
            catch (Exception e)
            {
                // The server has the result; only the experience points could not be taken over.
                Debug.LogError("The daily sequence answer could not be read: " + e.Message);
                return;
            }
            Debug.Log("END DAILY SEQUENCE " + record.patient.xp);
            DB.Instance.UpdateSet("sequences",
                new Dictionary<string, string> { ["patient_xp"] = record.patient.xp.ToString(CultureInfo.InvariantCulture) },
                new Dictionary<string, string> { ["patient_id"] = record.patient_id.ToString(CultureInfo.InvariantCulture) });
        }
    }

    // ---- helpers ----

    private static void Keep(Dictionary<string, string> row, Action? callback, Component mb)
    {
        currentSorting = row.GetValueOrDefault("sorting") ?? "";
        currentCallback = callback;
        currentMb = mb;
    }

    /// <summary>Posts a stored row; false (and the row untouched) when its protected values can't be read back.</summary>
    private static bool Send(Dictionary<string, string> row, DrainStep step)
    {
        string body;
        try { body = ForSending(row.GetValueOrDefault("json") ?? ""); }
        catch (PasswordProtectionException e)
        {
            Debug.LogError("The queued request " + row.GetValueOrDefault("sorting") + " is kept and not sent: " + e.Message);
            return false;
        }
        var post = new Post(row.GetValueOrDefault("email") ?? "") { FromQueue = true, RecordAnswer = step.Record };
        var mb = currentMb!;
        currentStepValue.Value = mb.StartRoutine(post.do_call(row.GetValueOrDefault("resource") ?? "", body, step.Answer, mb, -1));
        return true;
    }

    private static void Continue(IEnumerator next, Component? mb, Action? callback)
    {
        if (mb == null || mb.IsDestroyed) return;
        mb.StartRoutine(next);
    }

    private static void DeleteRow(string sorting) =>
        DB.Instance.Delete(Table, new Dictionary<string, string> { ["sorting"] = sorting });

    private static long SortingOf(Dictionary<string, string> row) =>
        long.TryParse(row.GetValueOrDefault("sorting"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : long.MinValue;

    /// <summary>The current sender's rows after <paramref name="after"/>; null, with the drain's callback run, when the
    /// store cannot be read, so that the flow waiting for the drain still goes on.</summary>
    private static List<Dictionary<string, string>>? QueuedRows(long after, Action? callback)
    {
        try
        {
            var rows = SenderRows(Sender());
            return after == long.MinValue ? rows : rows.Where(r => SortingOf(r) > after).ToList();
        }
        catch (Exception e)
        {
            Debug.LogError("The upload queue could not be read: " + e.Message);
            callback?.Invoke();
            return null;
        }
    }

    private static List<Dictionary<string, string>> SenderRows(string sender) =>
        DB.Instance.Get(Table, AllColumns, new Dictionary<string, string> { ["sender_id"] = sender }, "sorting", true);

    /// <summary>One more than the largest stored sorting, over every sender; 0 for an empty table.</summary>
    internal static int NextSorting()
    {
        var last = DB.Instance.Last(Table, "sorting");
        if (last == null) return 0;
        if (int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n + 1;
        return DB.Instance.Get(Table, new[] { "sorting" }).Count;
    }

    /// <summary>Whose queue a row belongs to: the current user, or in clinic mode the signed-in clinician of "pt".</summary>
    /// <summary>The rows of the current sender still in the queue (0 when the queue can't be read: nothing is known unsent).</summary>
    public static int UnsentCount()
    {
        try { return SenderRows(Sender()).Count; }
        catch (Exception e)
        {
            Debug.LogError("The upload queue could not be read: " + e.Message);
            return 0;
        }
    }

    internal static string Sender()
    {
        if (!string.IsNullOrEmpty(User.email)) return User.email;
        var pt = DB.Instance.Get("pt", new[] { "email" }, null, null, true);
        return pt.Count > 0 ? pt[0].GetValueOrDefault("email") ?? "" : "";
    }
}
