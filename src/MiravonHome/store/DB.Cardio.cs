namespace MiravonHome.Store;

public partial class DB
{
    /// <summary>
    /// Rewrites the queued cardio-sequence body of one session in the upload queue. Errors are logged, not raised:
    /// the body stays queued as it was.
    /// </summary>
    public void UPdateCardioSequenceJson(string json, string sessionId)
    {
        try
        {
            var resource = Helper.ActualUrl("cardio/sequences").Replace("app/", "", StringComparison.Ordinal);
            var s = new DBStatement("UPDATE requests SET json = ").Value("json", json)
                .Text(" WHERE resource = ").Value("resource", resource)
                .Text(" AND json LIKE ").Value("json", "%" + LikeLiteral(sessionId ?? "") + "%").Text(" ESCAPE '\\'");
            Run(s);
        }
        catch (Exception e)
        {
            Debug.LogError("Error updating cardio sequence JSON: " + e);
        }
    }

    // The session id is matched as it is: "%" and "_" in it must not widen the match to other sessions' bodies.
    private static string LikeLiteral(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);
}
