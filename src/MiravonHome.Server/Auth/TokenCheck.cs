namespace MiravonHome.Server.Auth;

/// <summary>A valid token's account, and the expiry it should slide to when that is due (null when not).</summary>
public sealed record TokenCheck(Account Account, long? SlideTo);
