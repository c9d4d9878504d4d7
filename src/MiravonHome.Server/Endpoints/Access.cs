using System.Globalization;
using MiravonHome.Server.Http;

namespace MiravonHome.Server.Endpoints;

/// <summary>Whose rows a call may read or write: a patient only their own, a clinician those of their patients.</summary>
internal static class Access
{
    /// <summary>The patient a call names (an id, or an account or patient e-mail); the caller's own patient when it names
    /// none. Refuses (403/404) a patient the caller may not reach.</summary>
    public static long Patient(ApiRequest r, string? idOrEmail)
    {
        var me = r.Me;
        var key = (idOrEmail ?? "").Trim();
        long id;
        if (key.Length == 0)
        {
            if (me.PatientId is { } own) return own;
            throw new RefusedException(422, "Name the patient");
        }
        if (long.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) id = n;
        else
        {
            var found = r.U.Long("SELECT id FROM patients WHERE email = $0 COLLATE NOCASE", key)
                        ?? r.U.Long("SELECT patient_id FROM accounts WHERE email = $0 AND patient_id IS NOT NULL", key);
            if (found == null) throw new RefusedException(me.IsProfessional ? 404 : 403, "This patient is not yours");
            id = found.Value;
        }
        if (me.PatientId == id) return id;
        if (me.IsProfessional)
        {
            var pro = r.U.Long("SELECT professional_id FROM patients WHERE id = $0", id);
            if (pro == null) throw new RefusedException(404, "No such patient");
            if (pro == me.ProfessionalId) return id;
        }
        throw new RefusedException(403, "This patient is not yours");
    }

    public static void Professional(ApiRequest r)
    {
        if (!r.Me.IsProfessional) throw new RefusedException(403, "Only a clinician can do this");
    }
}
