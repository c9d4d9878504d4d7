using System.Security.Cryptography;

namespace MiravonHome.Server.Auth;

/// <summary>Password hashes: PBKDF2 with SHA-256 and a random salt per password, stored as
/// "pbkdf2-sha256$iterations$salt$hash" (Base64), so that the cost can be raised later without breaking old hashes.</summary>
public static class Passwords
{
    public const int Iterations = 100_000;
    private const int SaltBytes = 16, HashBytes = 32;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return "pbkdf2-sha256$" + Iterations + "$" + Convert.ToBase64String(salt) + "$" + Convert.ToBase64String(hash);
    }

    private static long derivations;

    /// <summary>Hashes run at once: the rest wait their turn without holding a thread, so that thousands of sign-ins at
    /// once finish in the order they came and leave half the cores to the calls that carry results.</summary>
    private static readonly SemaphoreSlim Slots = new(Math.Max(1, Environment.ProcessorCount / 2));

    /// <summary>Runs <paramref name="work"/> (that hashes) when a hashing slot is free.</summary>
    public static async Task<T> InTurn<T>(Func<T> work)
    {
        await Slots.WaitAsync().ConfigureAwait(false);
        try { return work(); }
        finally { Slots.Release(); }
    }

    /// <summary>How many password hashes this process has checked (a refusal costs one, whatever the account).</summary>
    internal static long Derivations => Interlocked.Read(ref derivations);

    private static readonly Lazy<string> Nobody = new(() => Hash(Secrets.New()));

    /// <summary>Spends what a <see cref="Verify"/> spends and fails: a sign-in to an account that does not exist takes
    /// as long as one with a wrong password, so that the time does not tell which accounts exist.</summary>
    public static bool VerifyNone(string password)
    {
        var nobody = Nobody.Value;
        Verify(password, nobody);
        return false;
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out var iterations) || iterations < 1) return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            Interlocked.Increment(ref derivations);
            var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException) { return false; }
    }
}
