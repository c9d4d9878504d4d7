using System.Text.Json;

namespace MiravonHome.Server;

/// <summary>
/// How a link-code account is named: pseudo e-mail CODE@domain, password CODE + suffix. Read from an environment record
/// of the environments file that the application reads too ("link_code_mail_domain", "link_code_password_suffix").
/// </summary>
public sealed record LinkCodeSettings(string MailDomain, string PasswordSuffix)
{
    public string EmailOf(string code) => code.ToUpperInvariant() + "@" + MailDomain;

    public string PasswordOf(string code) => code.ToUpperInvariant() + PasswordSuffix;

    /// <summary>The record <paramref name="environment"/> of <paramref name="path"/>; the file must name both members.</summary>
    public static LinkCodeSettings Load(string path, string environment = "production")
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (!doc.RootElement.TryGetProperty(environment, out var env) || env.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("The environments file " + path + " has no record \"" + environment + "\"");
        string Member(string name) =>
            env.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s
                : throw new InvalidDataException("The environments file " + path + " gives no \"" + name + "\" for \"" + environment + "\"");
        return new LinkCodeSettings(Member("link_code_mail_domain"), Member("link_code_password_suffix"));
    }

    /// <summary>The environments file beside the server's program (a copy of the application's packaged file).</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "environments.json");
}
