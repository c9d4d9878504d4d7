using System.Text.Json.Serialization;

namespace MiravonHome.Frame;

/// <summary>
/// One server environment: the JSON API's base address (ending "/api/v1/app/"), the media host root, and the two
/// link-code account settings the application and the clinic server share (a link code's pseudo e-mail is the code,
/// "@" and the mail domain; its password is the code followed by the suffix).
/// </summary>
public sealed class ServerEnvironment
{
    [JsonPropertyName("api")] public string Api { get; set; } = "";
    [JsonPropertyName("media")] public string Media { get; set; } = "";
    [JsonPropertyName("link_code_mail_domain")] public string LinkCodeMailDomain { get; set; } = "";
    [JsonPropertyName("link_code_password_suffix")] public string LinkCodePasswordSuffix { get; set; } = "";
    /// <summary>The maker's web page for setting a new password (https); empty when there is none.</summary>
    [JsonPropertyName("password_reset_url")] public string PasswordResetUrl { get; set; } = "";
}
