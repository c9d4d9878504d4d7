using System.Text;

namespace MiravonHome.Frame;

public static class EncodeExtensions
{
    public const string Base58Alphabet = "123456789abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ";

    public static string Base64Encode(this string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText));

    public static string Base64Decode(this string base64EncodedData) =>
        Encoding.UTF8.GetString(Convert.FromBase64String(base64EncodedData));

    /// <summary>
    /// <paramref name="lenght"/> characters drawn uniformly from the Base58 alphabet; empty below 1. The shared
    /// generator is used so that two calls within one clock tick do not yield the same identifier.
    /// </summary>
    public static string RandomBase58(int lenght)
    {
        if (lenght < 1) return "";
        var chars = new char[lenght];
        for (int i = 0; i < lenght; i++) chars[i] = Base58Alphabet[Random.Shared.Next(Base58Alphabet.Length)];
        return new string(chars);
    }
}
