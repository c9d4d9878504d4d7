using Platform.Scenes;
namespace MiravonHome.Accounts;

/// <summary>
/// Link-code accounts: a patient who signs in with a six-character code has the account id code + "@" +
/// <see cref="MailDomain"/>. The domain is a setting shared with the server.
/// </summary>
public static class LinkCodeAccount
{
    public const int CodeLength = 6;

    /// <summary>The mail domain that marks link-code accounts.</summary>
    private static readonly Ambient<string> mailDomainValue = new(static () => "link.miravonhome.app");
    public static string MailDomain { get => mailDomainValue.Value; set => mailDomainValue.Value = value; }

    /// <summary>True for an id of the form six characters, "@", the link-code mail domain.</summary>
    public static bool IsLinkCodeId(string? uid) =>
        !string.IsNullOrEmpty(uid)
        && uid.EndsWith("@" + MailDomain, StringComparison.Ordinal)
        && uid.IndexOf('@') == CodeLength;
}
