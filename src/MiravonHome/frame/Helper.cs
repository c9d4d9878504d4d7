using Platform.Scenes;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace MiravonHome.Frame;

/// <summary>
/// The small lookups used everywhere: scene objects by name, the configuration record, server addresses, the online
/// test, the current locale, remembered-password protection and a few conversions. Static; main thread.
/// </summary>
public static partial class Helper
{
    /// <summary>The product name, recorded at start-up; it selects the edition ("Zuvo test" is the test edition).</summary>
    private static readonly Ambient<string> appNameValue = new(static () => "");
    public static ref string appName => ref appNameValue.Value;

    /// <summary>The key alias of remembered passwords in the protected key store.</summary>
    public const string PasswordKeyAlias = "remembered-passwords";

    public static GameObject? Find(string name) => GameObject.Find(name);

    public static GameObject[] FindAll(string name) => GameObject.FindAll(name);

    /// <summary>The record of the scene object "Config"; null when there is no such object.</summary>
    public static ConfigData Data() => Find(Config.ObjectName)?.GetComponent<Config>()?.configData!;

    public static string ActualUrl(string url) => (Data()?.server ?? "") + url;

    /// <summary>
    /// The user's online switch; on until the connectivity settings' toggle takes its place with its own state.
    /// </summary>
    private static readonly Ambient<Func<bool>> onlineSwitchValue = new(static () => () => true);
    public static ref Func<bool> onlineSwitch => ref onlineSwitchValue.Value;

    /// <summary>True when the network is reachable by any carrier and the user's online switch is on.</summary>
    public static bool IsOnline() =>
        Application.internetReachability != NetworkReachability.NotReachable && onlineSwitch();

    public static void LogV(string msg) => Debug.Log(msg);

    public static void ResetAll()
    {
        Base.Reset();
        I18nMgr.Reset();
        EventNotification.Reset();
    }

    /// <summary>Releases what nothing references any more.</summary>
    public static void FreeMem() => MemoryRelease.Now();

    /// <summary>Translates again every loaded text with a translation key, inactive ones included (after a change of
    /// language). Templates are translated when an instance of them is enabled.</summary>
    public static void Retranslate()
    {
        foreach (var t in GameObject.FindObjectsOfType<Translation>(true)) t.Retranslate();
    }

    /// <summary>The locale of a two-letter language; exact and case-sensitive, anything else is "en-US".</summary>
    public static string LocaleOf(string? language) => language switch
    {
        "it" => "it-IT",
        "en" => "en-US",
        "de" => "de-DE",
        "fr" => "fr-FR",
        "zh" => "zh-CN",
        "es" => "es-ES",
        "sl" => "sl-SI",
        "el" => "el-GR",
        _ => "en-US",
    };

    public static string CurrentLocale() => LocaleOf(Data()?.language);

    public static CultureInfo CurrentCulture() => CultureInfo.GetCultureInfo(CurrentLocale());

    /// <summary>Encrypts a password to remember with the key kept in the protected key store; Base64 text.</summary>
    /// <exception cref="PasswordProtectionException">The key store cannot give the key: the password must not be
    /// stored at all (nothing else is stored in its place).</exception>
    public static string Obfuscate(string input)
    {
        byte[] key;
        try { key = KeyStore.GetOrCreateKey(PasswordKeyAlias); }
        catch (Exception e)
        {
            Debug.LogError("The password can't be protected: the key store is not usable (" + e.Message + ")");
            throw new PasswordProtectionException("The password can't be protected: the key store is not usable (" + e.Message + ")", e);
        }
        var plain = Encoding.UTF8.GetBytes(input ?? "");
        var nonce = RandomNumberGenerator.GetBytes(AesGcm.NonceByteSizes.MaxSize);
        var tag = new byte[AesGcm.TagByteSizes.MaxSize];
        var cipher = new byte[plain.Length];
        using (var aes = new AesGcm(key, tag.Length)) aes.Encrypt(nonce, plain, cipher, tag);
        var all = new byte[nonce.Length + cipher.Length + tag.Length];
        nonce.CopyTo(all, 0);
        cipher.CopyTo(all, nonce.Length);
        tag.CopyTo(all, nonce.Length + cipher.Length);
        return Convert.ToBase64String(all);
    }

    /// <summary>The reverse of <see cref="Obfuscate"/>; an empty text (and a logged error) for text it did not make
    /// or whose key the key store cannot give.</summary>
    public static string Deobfuscate(string input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        try { return Unprotect(input) ?? Unreadable("the text was not protected here"); }
        catch (PasswordProtectionException e) { return Unreadable(e.Message); }

        static string Unreadable(string why)
        {
            Debug.LogError("A remembered password can't be read back: " + why);
            return "";
        }
    }

    /// <summary>
    /// The password of a protected text; null when the text is not in the protected form at all (it was never
    /// protected here). Throws <see cref="PasswordProtectionException"/> when it is in that form but its key is not
    /// available or does not open it (a key store that was lost, damaged or replaced).
    /// </summary>
    internal static string? Unprotect(string input)
    {
        byte[] all;
        try { all = Convert.FromBase64String(input); }
        catch (FormatException) { return null; }
        int n = AesGcm.NonceByteSizes.MaxSize, t = AesGcm.TagByteSizes.MaxSize;
        if (all.Length < n + t) return null;
        byte[] key;
        try { key = KeyStore.GetOrCreateKey(PasswordKeyAlias); }
        catch (Exception e) { throw new PasswordProtectionException("the key store is not usable (" + e.Message + ")", e); }
        var plain = new byte[all.Length - n - t];
        try
        {
            using var aes = new AesGcm(key, t);
            aes.Decrypt(all.AsSpan(0, n), all.AsSpan(n, plain.Length), all.AsSpan(n + plain.Length, t), plain);
        }
        catch (CryptographicException e)
        {
            throw new PasswordProtectionException("the key of the key store does not open it (" + e.GetType().Name + ")", e);
        }
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>A sprite of a whole PNG or JPEG file at its own size, pivot at the lower-left corner, 100 pixels per
    /// unit; none (and a logged error) when the file is missing or not an image.</summary>
    public static Platform.Ui.Sprite? LoadSprite(string fpath)
    {
        var tex = Texture2D.LoadFromFile(fpath);
        if (tex == null) return null;
        return Platform.Ui.Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), System.Numerics.Vector2.Zero, 100f);
    }

    /// <summary>Lower-case hexadecimal, two digits per byte, no separators.</summary>
    public static string ByteArrayToString(byte[] ba) => Convert.ToHexStringLower(ba);

    /// <summary>Upper-case hexadecimal, two digits per byte, no separators.</summary>
    public static string BytesToHex(byte[] bytes) => Convert.ToHexString(bytes);
}
