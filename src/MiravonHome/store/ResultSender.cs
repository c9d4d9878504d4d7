using System.Globalization;

namespace MiravonHome.Store;

/// <summary>
/// Ends a session: records it as done, flushes the upload queue, removes the resume point unless the session was
/// left abruptly, and tells the server when the patient at home has no next session. Added afresh to the result
/// page's object for each session end.
/// </summary>
public class ResultSender : Component
{
    /// <summary>
    /// Ends the session; <paramref name="callback"/> runs once the upload queue has been worked through (or at once
    /// when nothing can be sent). A single-plan run only clears the bonus exercise and calls back.
    /// </summary>
    public void CreateResultSequence(Action? callback)
    {
        if (!string.IsNullOrEmpty(User.singlePlan))
        {
            User.singlePlan = null;
            callback?.Invoke();
            return;
        }
        bool home = !string.IsNullOrEmpty(User.email);
        if (home) SessionNumberText.RecordSession();
        var runner = Base.instance?.activityMgr;
        bool abrupt = runner != null && runner.activities.Any(a => a.abruptExit);

        var host = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        Component runsPosts = host != null ? host : this;
        StartRoutine(BufferedRequestsMgr.Process(callback, runsPosts));

        int user = int.TryParse(User.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u) ? u : 0;
        if (!abrupt) new PatientSession().RemoveSession(runner?.currSessionId ?? "", user);
        if (!home) return;

        var sequences = DB.Instance.Get("sequences", new[] { "session_done" }, new Dictionary<string, string> { ["patient_id"] = User.id });
        if (sequences.Count == 0)
        {
            Debug.LogWarning("No programme of the patient " + User.id + " to tell the server about its next session");
            return;
        }
        int index = int.TryParse(sequences[0]["session_done"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) ? d : 0;
        var sessions = DB.Instance.Get("seq_sessions", new[] { "session_number", "code" });
        string? type;
        if (index + 1 < sessions.Count)
            type = index >= 0 && sessions[index]["code"].Length > 0 && sessions[index + 1]["code"].Length > 0 ? null : "no_next_session";
        else type = "no_more_session";
        if (type == null) return;

        var body = new ResultBody().Text("patient_id", User.id).Text("notification_type", type).ToString();
        var url = Helper.ActualUrl(Helper.UserPrefix() + "/accept_notification");
        StartRoutine(new Post(User.email).do_call(url, body,
            r => Debug.Log("Accept notification answer " + r.code + " " + r.text), this, -1));
    }
}
