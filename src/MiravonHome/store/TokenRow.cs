namespace MiravonHome.Store;

/// <summary>The one row of "session" that holds the token headers of the signed-in account.</summary>
internal static class TokenRow
{
    public const string Table = "session";

    /// <summary>Request header name → column of "session", in the order the headers are sent.</summary>
    public static readonly (string header, string column)[] RequestHeaders =
    {
        ("token-type", "token_type"),
        ("uid", "uid"),
        ("expiry", "expiry"),
        ("access-token", "access_token"),
        ("client", "client"),
    };

    public static readonly string[] Columns = { "token_type", "uid", "expiry", "access_token", "client", "LinkCode", "email" };

    /// <summary>The stored row, or null when there is none.</summary>
    public static Dictionary<string, string>? Read()
    {
        var rows = DB.Instance.Get(Table, Columns, null, null, true);
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>Replaces the table's content by this one row.</summary>
    public static void Write(string tokenType, string uid, string expiry, string accessToken, string client, string linkCode, string email)
    {
        var row = new Dictionary<string, string>
        {
            ["token_type"] = tokenType,
            ["uid"] = uid,
            ["expiry"] = expiry,
            ["access_token"] = accessToken,
            ["client"] = client,
            ["LinkCode"] = linkCode,
            ["email"] = email,
        };
        // One batch: the old row goes only together with the new one being written.
        DB.Instance.Edit(Table, row, null);
    }
}
