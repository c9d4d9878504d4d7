namespace MiravonHome.Accounts;

/// <summary>
/// Link-code accounts: a patient who signs in with a six-character code has the account id code + "@" +
/// <see cref="MailDomain"/> and the password code + <see cref="PasswordSuffix"/>. Both are settings of the server
/// environment in use (the environments file), shared with the server; the code holds no copy of them.
/// </summary>
public static class LinkCodeAccount
{
    public const int CodeLength = 6;

    internal static ServerEnvironment Environment() => EnvironmentSettings.Current.ForApplicationId(Application.identifier);

    /// <summary>The mail domain that marks link-code accounts; empty when the environment does not set it.</summary>
    public static string MailDomain => Environment().LinkCodeMailDomain ?? "";

    /// <summary>What follows the code in a link-code account's password.</summary>
    public static string PasswordSuffix => Environment().LinkCodePasswordSuffix ?? "";

    /// <summary>True for an id of the form six characters, "@", the link-code mail domain.</summary>
    public static bool IsLinkCodeId(string? uid)
    {
        var domain = MailDomain;
        return !string.IsNullOrEmpty(uid) && domain.Length > 0
            && uid.EndsWith("@" + domain, StringComparison.Ordinal)
            && uid.IndexOf('@') == CodeLength;
    }

    /// <summary>The pseudo e-mail of a code: the code in upper case, "@" and the mail domain.</summary>
    public static string PseudoEmail(string code)
    {
        var domain = MailDomain;
        if (domain.Length == 0) Debug.LogError("No link-code mail domain is set for the server environment");
        return (code ?? "").Trim().ToUpperInvariant() + "@" + domain;
    }

    /// <summary>The password of a code: the code in upper case followed by the suffix.</summary>
    public static string Password(string code)
    {
        var suffix = PasswordSuffix;
        if (suffix.Length == 0) Debug.LogError("No link-code password suffix is set for the server environment");
        return (code ?? "").Trim().ToUpperInvariant() + suffix;
    }
}
