using System.Security.Cryptography;
using System.Text;

namespace MiravonHome.Server.Auth;

/// <summary>Random secrets from the cryptographic generator, and the one-way form in which the store keeps them.</summary>
public static class Secrets
{
    /// <summary>A URL-safe random text of <paramref name="bytes"/> random bytes (43 characters for 32 bytes).</summary>
    public static string New(int bytes = 32) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>SHA-256 of the text as lower-case hex: tokens are long random values, so a plain hash is enough.</summary>
    public static string HashOf(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
