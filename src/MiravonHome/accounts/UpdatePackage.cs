using System.Security.Cryptography;

namespace MiravonHome.Accounts;

/// <summary>
/// The checks an update must pass before anything of it is kept: the offer came over HTTPS or from a server on this
/// machine, the package is named by HTTPS or loopback too, its SHA-256 is the announced one and, when the build has a
/// public key for updates (the file named by MIRAVONHOME_UPDATE_KEY, PEM), its signature verifies with that key.
/// </summary>
public static class UpdatePackage
{
    public const string KeyVariable = "MIRAVONHOME_UPDATE_KEY";

    /// <summary>True for an https address, or an http address of this machine (loopback).</summary>
    public static bool TrustedAddress(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    /// <summary>Why an offer can't be taken, or null when it can.</summary>
    public static string? Refusal(Update? offer, string serverUrl)
    {
        if (!TrustedAddress(serverUrl)) return "the update check did not come over HTTPS or from this machine";
        if (offer == null || string.IsNullOrWhiteSpace(offer.url)) return "the answer names no package";
        if (!TrustedAddress(offer.url)) return "the package address is neither HTTPS nor on this machine";
        if (offer.sha256 == null || offer.sha256.Length != 64 || !offer.sha256.All(Uri.IsHexDigit)) return "the answer carries no SHA-256 of the package";
        if (PublicKeyPem() != null && string.IsNullOrWhiteSpace(offer.signature)) return "the answer carries no signature, and this build checks one";
        return null;
    }

    /// <summary>The SHA-256 of a file, lower-case hex.</summary>
    public static string HashOf(string path)
    {
        using var s = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(s));
    }

    /// <summary>Why a downloaded package is refused, or null when it matches the offer.</summary>
    public static string? Verify(string path, Update offer)
    {
        var hash = HashOf(path);
        if (!string.Equals(hash, offer.sha256, StringComparison.OrdinalIgnoreCase))
            return "the package's SHA-256 " + hash + " is not the announced " + offer.sha256;
        var pem = PublicKeyPem();
        if (pem == null) return null;
        byte[] signature;
        try { signature = Convert.FromBase64String(offer.signature ?? ""); }
        catch (FormatException) { return "the package's signature is not Base64"; }
        var data = File.ReadAllBytes(path);
        try
        {
            if (pem.Contains("RSA") || TryRsa(pem, out _))
            {
                using var rsa = RSA.Create();
                rsa.ImportFromPem(pem);
                return rsa.VerifyData(data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1) ? null : "the package's signature does not verify";
            }
            using var ec = ECDsa.Create();
            ec.ImportFromPem(pem);
            return ec.VerifyData(data, signature, HashAlgorithmName.SHA256) ? null : "the package's signature does not verify";
        }
        catch (CryptographicException e) { return "the update key can't check the signature: " + e.Message; }
    }

    private static bool TryRsa(string pem, out RSA? rsa)
    {
        rsa = RSA.Create();
        try { rsa.ImportFromPem(pem); return true; }
        catch (Exception) { rsa.Dispose(); rsa = null; return false; }
    }

    /// <summary>The build's public key for updates, or null when none is configured (or it can't be read, which is logged).</summary>
    public static string? PublicKeyPem()
    {
        var path = Environment.GetEnvironmentVariable(KeyVariable);
        if (string.IsNullOrWhiteSpace(path)) return null;
        try { return File.ReadAllText(path); }
        catch (Exception e)
        {
            Debug.LogError("The update key " + path + " can't be read (" + e.Message + "): every update is refused");
            return "unreadable";
        }
    }
}
