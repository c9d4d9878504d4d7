/*
 * Checks how a Translation component fills the Text beside it: case options, the fallback for an
 * unknown key, retranslation, a customer key, and labels built by UiText.Label. Each test first
 * opens a folder through Folder, which writes the language files and initialises the shared
 * I18nMgr. It then builds an object while inactive, sets it up and activates it, because the text
 * is looked up on enabling. The folder has to stay open until the last assertion, since disposing
 * it resets the manager.
 */
using Platform.Scenes;
using Platform.Ui;
using Platform.Graphics;
using MiravonHome.Frame;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Frame;

public class TranslationComponentTests
{
    private static Text Translated(string code, Action<Translation>? setUp = null)
    {
        var go = new GameObject("Label");
        // Inactive during set-up, so that the code and the options are already in place when
        // activation enables the component.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var t = go.AddComponent<Translation>();
        t.code = code;
        setUp?.Invoke(t);
        go.SetActive(true);
        return text;
    }

    private static TranslationsTestFolder Folder()
    {
        var f = new TranslationsTestFolder();
        f.Write("en-US.json", "{\"TITLE\": \"hello World\", \"K\": \"standard\", \"K_NORQUELSAPP\": \"customer\"}");
        f.Write("en-US_exe.json", "{}");
        // Both language files are written before init, so they exist by the time the manager can
        // read them.
        I18nMgr.instance.init("QX-MOBILE-APP", "en-US");
        return f;
    }

    /// <summary>
    /// The source text is "hello World". With upper and lower both set the result is "hello world",
    /// so lower acts after upper. Capitalised alone gives "Hello world": it raises the h and also
    /// lowers the W.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "hello World")]
    [InlineData(true, false, false, "HELLO WORLD")]
    [InlineData(true, true, false, "hello world")]
    [InlineData(false, false, true, "Hello world")]
    public void The_case_options_apply_in_order_upper_lower_capitalised(bool upper, bool lower, bool cap, string shown)
    {
        using var f = Folder();
        var text = Translated("TITLE", t => { t.uppercase = upper; t.lowercase = lower; t.capitalized = cap; });
        Assert.Equal(shown, text.text);
        Assert.True(text.GetComponent<Translation>()!.IsTranslated);
    }

    [Fact]
    public void A_missing_key_shows_the_fallback_text_or_else_the_key()
    {
        using var f = Folder();
        var withFallback = Translated("NO_SUCH_KEY", t => t.noasset_tr = "Fallback");
        Assert.Equal("Fallback", withFallback.text);
        Assert.False(withFallback.GetComponent<Translation>()!.IsTranslated);
        Assert.Equal("NO_SUCH_KEY", Translated("NO_SUCH_KEY").text);
    }

    [Fact]
    public void Reenabling_retranslates_in_the_language_now_current()
    {
        using var f = Folder();
        f.Write("it-IT.json", "{\"TITLE\": \"ciao\"}");
        f.Write("it-IT_exe.json", "{}");
        var text = Translated("TITLE");
        I18nMgr.instance.setLocale("it-IT");
        // Changing the locale leaves a label that is already enabled as it was; the lookup is
        // repeated only by the disable and enable below.
        Assert.Equal("hello World", text.text);
        text.gameObject.SetActive(false);
        text.gameObject.SetActive(true);
        Assert.Equal("ciao", text.text);
    }

    [Theory]
    [InlineData("NorquelsApp", "customer")]
    [InlineData("my norquelsapp", "customer")]
    [InlineData("Zuvo", "standard")]
    public void The_customer_edition_switches_to_its_own_key_before_the_first_frame(string product, string shown)
    {
        using var f = Folder();
        // The product name is shared by the whole process, so it is put back in the finally block
        // even when an assertion fails.
        var old = Application.Settings.ProductName;
        try
        {
            Application.Settings.ProductName = product;
            var text = Translated("K", t => t.gameObject.AddComponent<SanvorixTranslation>());
            Runtime.Current.Step();
            Runtime.Current.Step();
            Assert.Equal(shown, text.text);
        }
        finally { Application.Settings.ProductName = old; }
    }

    [Theory]
    [InlineData("TITLE", null, false, "hello World")]
    [InlineData("TITLE", null, true, "HELLO WORLD")]
    [InlineData("NO_SUCH_KEY", "Fallback", false, "Fallback")]
    [InlineData("", "Plain", false, "Plain")]
    public void A_screen_label_shows_its_keys_translation_or_its_fallback_once_enabled(string key, string? fallback, bool upper, string shown)
    {
        using var f = Folder();
        var holder = new GameObject("Holder");
        RectTransform.Of(holder);
        holder.SetActive(false);
        var label = UiText.Label(holder, "Label", key, 32, Color.black, TextAnchor.MiddleLeft,
            System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, fallback, upper);
        holder.SetActive(true);
        Assert.Equal(shown, label.text);
        // An empty key yields a label without a Translation component, so its plain text is not
        // tied to any lookup.
        Assert.Equal(key.Length > 0, label.GetComponent<Translation>() != null);
        Assert.False(label.raycastTarget);
    }
}
