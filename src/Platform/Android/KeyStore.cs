using Platform.Scenes;
using System.Security.Cryptography;

namespace Platform.Android;

/// <summary>
/// The protected per-user key store: one random 256-bit key per alias, made on first use and kept in a file readable
/// by the user alone (folder 0700, file 0600) in the user's configuration folder, apart from the data folder, so
/// that a copied data folder or database does not carry the key with it. The folder is
/// $MIRAVON_KEYSTORE_DIR, else $XDG_CONFIG_HOME/MiravonHome/keys, else ~/.config/MiravonHome/keys.
/// </summary>
public static class KeyStore
{
    public const int KeySize = 32;

    /// <summary>The store that protection asks; the private key files by default, a fake in tests.</summary>
    private static readonly Ambient<IKeyStore> currentValue = new(static () => new FileKeyStore());
    public static IKeyStore Current { get => currentValue.Value; set => currentValue.Value = value; }

    private static readonly object gate = new();
    private static readonly Ambient<string?> folderValue = new();
    private static ref string? folder => ref folderValue.Value;

    /// <summary>The folder of the key files; tests point it at a temporary folder.</summary>
    public static string Folder
    {
        get => folder ??= DefaultFolder();
        set => folder = value;
    }

    public static string DefaultFolder()
    {
        var own = Environment.GetEnvironmentVariable("MIRAVON_KEYSTORE_DIR");
        if (!string.IsNullOrEmpty(own)) return own;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(xdg, "MiravonHome", "keys");
    }

    /// <summary>The key of <paramref name="alias"/> from <see cref="Current"/>.</summary>
    public static byte[] GetOrCreateKey(string alias) => Current.GetOrCreateKey(alias);

    /// <summary>The key of <paramref name="alias"/> in the key folder, made and stored when there is none yet.</summary>
    /// <exception cref="CryptographicException">The key file exists but does not hold a key (it is left untouched).</exception>
    public static byte[] GetOrCreateFileKey(string alias)
    {
        if (string.IsNullOrEmpty(alias) || alias.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || alias.Contains(".."))
            throw new ArgumentException("invalid key alias", nameof(alias));
        lock (gate)
        {
            var path = Path.Combine(Folder, alias + ".key");
            if (File.Exists(path)) return ReadKey(path);
            CreateFolder(Folder);
            var key = RandomNumberGenerator.GetBytes(KeySize);
            // The key is written whole under a temporary name and then moved into place, so that a crash while
            // writing never leaves a short key file that would block every later protection.
            var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var fs = new FileStream(tmp, options))
                {
                    fs.Write(key);
                    fs.Flush(true);
                }
                File.Move(tmp, path, false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it first: use that one.
                TryDelete(tmp);
                return ReadKey(path);
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
            return key;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static byte[] ReadKey(string path)
    {
        var key = File.ReadAllBytes(path);
        if (key.Length != KeySize) throw new CryptographicException("the key file " + path + " does not hold a key");
        return key;
    }

    private static void CreateFolder(string dir)
    {
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
