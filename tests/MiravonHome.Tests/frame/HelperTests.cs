/*
 * Pins down the static helpers used across the frame code: locale choice, object look-up, server
 * URLs, online state, password protection, encodings, dates and sprites, along with the components
 * that show the log path and translated texts. Tests that depend on the environment open a
 * FrameHost first and dispose it at the end; its folders, log and configuration are what the
 * helpers then work on. Configuration, files and scene objects must be in place before the helper
 * under test is called, because the helpers take no host as a parameter. Pure conversions such as
 * hex, Base64 and random dates run without a host.
 */
using Platform.Scenes;
using Platform.Android;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

public class HelperTests
{
    /// <summary>
    /// The language is matched exactly, with neither case folding nor trimming: "it" gives it-IT,
    /// while "FR" and " it" miss and fall back to en-US, just as the unmapped "pt" does.
    /// CurrentCulture must agree with CurrentLocale in each case.
    /// </summary>
    [Theory]
    [InlineData("it", "it-IT")]
    [InlineData("en", "en-US")]
    [InlineData("de", "de-DE")]
    [InlineData("fr", "fr-FR")]
    [InlineData("zh", "zh-CN")]
    [InlineData("es", "es-ES")]
    [InlineData("sl", "sl-SI")]
    [InlineData("el", "el-GR")]
    [InlineData("FR", "en-US")]
    [InlineData("DE", "en-US")]
    [InlineData("pt", "en-US")]
    [InlineData("", "en-US")]
    [InlineData(" it", "en-US")]
    public void The_configured_language_gives_the_current_locale(string language, string locale)
    {
        using var h = new FrameHost();
        h.CreateConfig().configData.language = language;
        Assert.Equal(locale, Helper.CurrentLocale());
        Assert.Equal(locale, Helper.CurrentCulture().Name);
    }

    [Fact]
    public void Without_a_configuration_object_the_locale_is_en_US()
    {
        using var h = new FrameHost();
        // CreateConfig was not called, so Data() is null and the locale has to come from the
        // fallback, without reading the configuration.
        Assert.Null(Helper.Data());
        Assert.Equal("en-US", Helper.CurrentLocale());
    }

    [Fact]
    public void Find_sees_inactive_objects_and_FindAll_every_object_of_the_name()
    {
        using var h = new FrameHost();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var a = new GameObject("Twin");
        var b = new GameObject("Twin");
        // The second twin is active itself but sits under an inactive parent, so a search limited
        // to objects active in the hierarchy would miss it.
        b.transform.SetParent(hidden.transform);
        Assert.Same(hidden, Helper.Find("Hidden"));
        // The comparison covers order as well: the twin created first comes first.
        Assert.Equal(new[] { a, b }, Helper.FindAll("Twin"));
        // Names are case-sensitive, so a different first letter finds nothing.
        Assert.Null(Helper.Find("hidden"));
    }

    [Fact]
    public void ActualUrl_appends_the_path_to_the_configured_server()
    {
        using var h = new FrameHost();
        h.CreateConfig();
        // The path is given without a leading slash; the configured server already ends in
        // "/api/v1/app/".
        Assert.Equal("https://prod.test/api/v1/app/commons/get_update_app", Helper.ActualUrl("commons/get_update_app"));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, false)]
    [InlineData(NetworkReachability.NotReachable, true, false)]
    public void Online_needs_the_network_and_the_users_switch(NetworkReachability net, bool switchOn, bool online)
    {
        using var h = new FrameHost();
        // The switch is a static delegate, so it is put back in the finally block; otherwise a
        // failed assertion would leave the replacement in force for later tests.
        var saved = Helper.onlineSwitch;
        try
        {
            Application.Settings.Reachability = net;
            Helper.onlineSwitch = () => switchOn;
            Assert.Equal(online, Helper.IsOnline());
        }
        finally { Helper.onlineSwitch = saved; }
    }

    [Fact]
    public void Hex_texts_are_lower_case_or_upper_case_without_separators()
    {
        // 0x02 shows that a leading zero is kept (two digits per byte), and 0xAB shows the letter
        // case.
        var bytes = new byte[] { 0x02, 0xAB };
        Assert.Equal("02ab", Helper.ByteArrayToString(bytes));
        Assert.Equal("02AB", Helper.BytesToHex(bytes));
        Assert.Equal("", Helper.BytesToHex(Array.Empty<byte>()));
    }

    [Fact]
    public void A_remembered_password_reads_back_and_is_not_stored_in_the_clear()
    {
        using var h = new FrameHost();
        const string password = "Sécret-Pa55!";
        var a = Helper.Obfuscate(password);
        var b = Helper.Obfuscate(password);
        // Equal passwords must give different texts, so stored texts can't be compared to find out
        // whether two passwords match; both still have to read back below.
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("Pa55", a);
        // Plain Base64 would hide the password from the check above, yet anyone could decode it,
        // so that form is ruled out separately.
        Assert.DoesNotContain(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(password)), a);
        Assert.Equal(password, Helper.Deobfuscate(a));
        Assert.Equal(password, Helper.Deobfuscate(b));
        Assert.Equal("", Helper.Deobfuscate(Helper.Obfuscate("")));
    }

    [Fact]
    public void The_key_is_made_on_first_use_in_a_private_file_outside_the_data_folder()
    {
        using var h = new FrameHost();
        Assert.False(Directory.Exists(h.Keys));
        var protectedText = Helper.Obfuscate("pw");
        var files = Directory.GetFiles(h.Keys);
        Assert.Single(files);
        Assert.Equal(KeyStore.KeySize, new FileInfo(files[0]).Length);
        if (!OperatingSystem.IsWindows())
        {
            // Read and write for the owner only (0600). The folder also needs the execute bit
            // (0700), without which its files can't be opened.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(files[0]));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(h.Keys));
        }
        Assert.Empty(Directory.GetFiles(h.Data, "*.key", SearchOption.AllDirectories));
        // The same key is used on the next start.
        Assert.Equal("pw", Helper.Deobfuscate(protectedText));
    }

    [Theory]
    [InlineData("not base64 ***")]
    [InlineData("AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public void Text_that_was_not_protected_here_reads_back_empty_with_an_error(string text)
    {
        using var h = new FrameHost();
        // With the key already made, the failure below is down to the text and not to a missing
        // key.
        Helper.Obfuscate("make the key");
        Assert.Equal("", Helper.Deobfuscate(text));
        Assert.True(h.LoggedContaining("remembered password", LogType.Error));
    }

    [Fact]
    public void A_damaged_key_file_is_left_alone_and_protection_fails_with_an_error()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(h.Keys);
        var keyFile = Path.Combine(h.Keys, Helper.PasswordKeyAlias + ".key");
        File.WriteAllText(keyFile, "short");
        Assert.Throws<PasswordProtectionException>(() => Helper.Obfuscate("pw"));
        // Replacing the damaged key would make passwords protected with the earlier one unreadable
        // for good, so the content has to stay untouched and the caller gets the exception.
        Assert.Equal("short", File.ReadAllText(keyFile));
        Assert.True(h.LoggedContaining("can't be protected", LogType.Error));
    }

    [Fact]
    public void ResetAll_drops_the_container_the_translations_and_the_centre()
    {
        using var h = new FrameHost();
        // The old centre and manager are held here, because after the reset the static properties
        // hand out new objects; only comparing references shows that they were replaced.
        var centre = EventNotification.center;
        var translations = I18nMgr.instance;
        Base.instance = new GameObject("Base").AddComponent<Base>();
        Helper.ResetAll();
        Assert.Null(Base.instance);
        Assert.NotSame(centre, EventNotification.center);
        Assert.NotSame(translations, I18nMgr.instance);
    }

    [Fact]
    public void RandomBase58_draws_only_from_its_alphabet()
    {
        Assert.Equal("", EncodeExtensions.RandomBase58(0));
        Assert.Equal("", EncodeExtensions.RandomBase58(-3));
        // 4000 draws give each of the 58 characters about 69 hits on average, so with even draws
        // the chance that one is missing from the distinct count below is negligible.
        var text = EncodeExtensions.RandomBase58(4000);
        Assert.Equal(4000, text.Length);
        Assert.DoesNotContain('0', text);
        Assert.DoesNotContain('I', text);
        Assert.DoesNotContain('O', text);
        Assert.DoesNotContain('l', text);
        Assert.Equal(58, text.Distinct().Count());
        // Eight characters allow 58^8, about 1.28e14, texts, so two equal ones in a row point to a
        // repeated seed rather than to chance.
        Assert.NotEqual(EncodeExtensions.RandomBase58(8), EncodeExtensions.RandomBase58(8));
    }

    [Fact]
    public void Base64_round_trips_UTF8_text()
    {
        // The accented letter takes two bytes in UTF-8 (C3 A9), which makes six bytes and hence
        // eight Base64 characters without padding. A single-byte encoding would give another text.
        Assert.Equal("w6ljaGFw", "échap".Base64Encode());
        Assert.Equal("échap", "w6ljaGFw".Base64Decode());
    }

    [Fact]
    public void Day_and_month_follow_the_device_locale()
    {
        using var h = new FrameHost();
        Application.Settings.DeviceLocale = "en-US";
        var dt = new DateTime(2025, 3, 5);
        Assert.Equal("5 March", dt.localizedDayMonthStr());
        Assert.Equal("5 March 2025", dt.localizedDayMonthYearStr());
        // The underscore form of a locale is accepted like the hyphen form, and the month name
        // takes the lower case of Italian.
        Application.Settings.DeviceLocale = "it_IT";
        Assert.Equal("5 marzo", dt.localizedDayMonthStr());
    }

    /// <summary>
    /// The range includes its lower end and excludes its upper one: 3 allows offsets of 0, 1 or 2
    /// days, and -3 allows -3, -2 or -1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-3)]
    public void A_random_date_stays_within_its_days(int days)
    {
        var dt = new DateTime(2025, 3, 5);
        for (int i = 0; i < 200; i++)
        {
            var r = dt.randomDate(days);
            var diff = (r - dt).TotalDays;
            // Zero needs a branch of its own: the half-open range from 0 to 0 is empty, so the
            // general check below could never pass.
            if (days == 0) Assert.Equal(0, diff);
            else
            {
                Assert.True(diff >= Math.Min(0, days) && diff < Math.Max(0, days), diff.ToString());
                // Offsets are whole days, so the time of day is kept.
                Assert.Equal(Math.Round(diff), diff);
            }
        }
    }
}

public class HelperImageTests
{
    [Fact]
    public void LoadSprite_covers_the_whole_image_with_its_pivot_at_the_lower_left()
    {
        using var h = new FrameHost();
        var path = Path.Combine(h.Root, "pic.png");
        // Width and height differ so that swapped dimensions would show. The image lives in
        // unmanaged memory and is unloaded by hand once it has been exported.
        var img = Raylib_cs.Raylib.GenImageColor(6, 4, Raylib_cs.Color.Red);
        Raylib_cs.Raylib.ExportImage(img, path);
        Raylib_cs.Raylib.UnloadImage(img);

        var sprite = Helper.LoadSprite(path)!;
        Assert.Equal(6, sprite.texture.width);
        Assert.Equal(4, sprite.texture.height);
        Assert.Equal((0f, 0f, 6f, 4f), (sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height));
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.pivot);
        Assert.Equal(100f, sprite.pixelsPerUnit);
    }

    [Fact]
    public void LoadSprite_of_a_file_that_is_no_image_gives_none_and_an_error()
    {
        using var h = new FrameHost();
        var path = Path.Combine(h.Root, "broken.png");
        File.WriteAllText(path, "not an image");
        Assert.Null(Helper.LoadSprite(path));
        // The error has to name the file, since the caller only gets null.
        Assert.True(h.LoggedContaining(path, LogType.Error));
    }
}

public class LogPathTests
{
    [Fact]
    public void The_label_shows_the_data_folder_before_its_first_frame()
    {
        using var h = new FrameHost();
        var go = new GameObject("LogPath");
        var text = go.AddComponent<Platform.Ui.Text>();
        go.AddComponent<LogPath>();
        // A single step is enough for the component to find the Text on its own object and fill it
        // in.
        h.Rt.Step();
        Assert.Equal(h.Data, text.text);
    }
}

public class RetranslateTests
{
    [Fact]
    public void Retranslate_reaches_inactive_texts_too()
    {
        using var h = new FrameHost();
        var go = new GameObject("Title");
        var text = go.AddComponent<Platform.Ui.Text>();
        go.AddComponent<Translation>().code = "HELLO";
        // The object is switched off before the translation files are written, so "Hi" can't have
        // reached the text while it was active.
        go.SetActive(false);
        var folder = Path.Combine(h.Data, "LocalAssets", "Translations");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "en-US.json"), "{\"HELLO\":\"Hi\"}");
        // The exercise file is needed even when empty: a locale with one of its two files missing
        // is not taken over.
        File.WriteAllText(Path.Combine(folder, "en-US_exe.json"), "{}");
        I18nMgr.instance.init(Base.AppTag, "en-US");

        Helper.Retranslate();

        Assert.Equal("Hi", text.text);
    }
}
