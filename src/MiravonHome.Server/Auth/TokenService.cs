using MiravonHome.Server.Store;

namespace MiravonHome.Server.Auth;

/// <summary>
/// Sign-in tokens: a random access token and client id per sign-in, kept only as the token's hash. Tokens are not
/// rotated per request; the expiry slides forward with use and is sent back in "expiry".
/// </summary>
public static class TokenService
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);

    /// <summary>The expiry is written again only when it would move by at least this much.</summary>
    public static readonly TimeSpan SlideStep = TimeSpan.FromMinutes(1);

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static Account Issue(Unit u, long accountId, string kind, string email, long? patientId, long? professionalId)
    {
        var token = Secrets.New();
        var client = Secrets.New(16);
        long expiry = Now() + (long)Lifetime.TotalSeconds;
        u.Exec("INSERT INTO tokens (account_id, token_hash, client, expiry) VALUES ($0, $1, $2, $3)", accountId, Secrets.HashOf(token), client, expiry);
        return new Account(accountId, kind, email, patientId, professionalId, u.LastId(), token, client, expiry);
    }

    /// <summary>The account of the request's token headers, or null when they are missing, unknown, expired or do not
    /// belong together (client and uid must be the ones the token was given with). Only reads: when the expiry is due
    /// to slide, the check says to what (<see cref="TokenCheck.SlideTo"/>) and the caller writes it.</summary>
    public static TokenCheck? Check(Unit u, string? accessToken, string? client, string? uid)
    {
        if (string.IsNullOrEmpty(accessToken) || string.IsNullOrEmpty(client) || string.IsNullOrEmpty(uid)) return null;
        var row = u.First(
            "SELECT t.id AS tid, t.client, t.expiry, a.id, a.kind, a.email, a.patient_id, a.professional_id FROM tokens t " +
            "JOIN accounts a ON a.id = t.account_id WHERE t.token_hash = $0", Secrets.HashOf(accessToken));
        if (row == null) return null;
        if (!string.Equals(row.S("client"), client, StringComparison.Ordinal)) return null;
        if (!string.Equals(row.S("email"), uid, StringComparison.OrdinalIgnoreCase)) return null;
        long now = Now();
        long expiry = row.L("expiry");
        if (expiry <= now) return null;
        long slid = now + (long)Lifetime.TotalSeconds;
        var account = new Account(row.L("id"), row.S("kind"), uid, row["patient_id"] == null ? null : row.L("patient_id"),
            row["professional_id"] == null ? null : row.L("professional_id"), row.L("tid"), accessToken, client, expiry);
        return new TokenCheck(account, slid - expiry >= SlideStep.TotalSeconds ? slid : null);
    }

    /// <summary>Writes the account's (slid) expiry; a token revoked meanwhile stays revoked.</summary>
    public static void Slide(Unit u, Account account) =>
        u.Exec("UPDATE tokens SET expiry = MAX(expiry, $0) WHERE id = $1", account.Expiry, account.TokenId);

    public static void Revoke(Unit u, long tokenId) => u.Exec("DELETE FROM tokens WHERE id = $0", tokenId);
}
