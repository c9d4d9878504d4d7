namespace MiravonHome.Accounts;

/// <summary>An offered update: the package's address, its SHA-256 (hex) and, where the build checks one, its signature (Base64).</summary>
public class Update
{
    public string? url;
    public string? sha256;
    public string? signature;
    public string? version;
    public bool unistall_required;
}
