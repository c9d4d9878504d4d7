using System.Globalization;
using MiravonHome.Server.Http;

namespace MiravonHome.Server.Endpoints;

/// <summary>
/// Keeps what the tablets send in "received", once per idempotence key: a body sent again (the tablet retries after a
/// lost answer) finds its key and changes nothing; a body that is rewritten while the session runs replaces the kept
/// one only when it is at least as recent (its stamp).
/// </summary>
internal static class Received
{
    public static string Now() => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>Stores the body once; true when it is new, false when the key was already there.</summary>
    public static bool Once(ApiRequest r, string kind, string key, long? patientId, string sessionId)
    {
        return r.U.Exec("INSERT OR IGNORE INTO received (kind, idem_key, account_id, patient_id, session_id, stamp, body, received_at) " +
                        "VALUES ($0, $1, $2, $3, $4, 0, $5, $6)", kind, key, r.Me.Id, patientId, sessionId, r.RawBody, Now()) == 1;
    }

    /// <summary>Stores or replaces the body under its key, keeping the latest by <paramref name="stamp"/>; true when this
    /// body is now the kept one.</summary>
    public static bool Latest(ApiRequest r, string kind, string key, long? patientId, string sessionId, double stamp)
    {
        return r.U.Exec("INSERT INTO received (kind, idem_key, account_id, patient_id, session_id, stamp, body, received_at) " +
                        "VALUES ($0, $1, $2, $3, $4, $5, $6, $7) ON CONFLICT (kind, idem_key) DO UPDATE SET " +
                        "body = excluded.body, stamp = excluded.stamp, received_at = excluded.received_at, account_id = excluded.account_id " +
                        "WHERE excluded.stamp >= received.stamp", kind, key, r.Me.Id, patientId, sessionId, stamp, r.RawBody, Now()) == 1;
    }

    public static long IdOf(ApiRequest r, string kind, string key) =>
        r.U.Long("SELECT id FROM received WHERE kind = $0 AND idem_key = $1", kind, key) ?? 0;

    /// <summary>The parts of a key joined so that no part can run into the next.</summary>
    public static string Key(params object?[] parts) =>
        string.Join("|", parts.Select(p => (Convert.ToString(p, CultureInfo.InvariantCulture) ?? "").Replace("\\", "\\\\").Replace("|", "\\|")));

    public static string Digest(string text) => Auth.Secrets.HashOf(text)[..32];
}
