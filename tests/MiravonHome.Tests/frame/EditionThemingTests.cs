/*
 * Checks how the product name selects the theme colours, sprites, logo and button scale, and how
 * ColorAssigner and ScaleButtonSanvorix apply them. UseProduct sets the name and resets Theme, so
 * it has to run before objects are built. Objects are then assembled inside Runtime.Construct, and
 * the results are read from their images and transforms. The product name, the theme and the log
 * event are static, which is why Dispose puts them back after each test.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using Application = Platform.Android.Application;
using Color = Platform.Graphics.Color;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

public class EditionThemingTests : IDisposable
{
    private readonly string oldProduct = Application.Settings.ProductName;
    private readonly Runtime rt;
    private readonly List<(string text, LogType type)> log = new();

    public EditionThemingTests()
    {
        rt = Runtime.CreateHeadless();
        Debug.logMessageReceivedThreaded += OnLog;
    }

    /// <summary>
    /// The event can be raised from other threads, so additions to the list are locked.
    /// </summary>
    private void OnLog(string t, string _, LogType type) { lock (log) log.Add((t, type)); }

    public void Dispose()
    {
        // The event is static: without this, the handler would keep receiving messages from later
        // tests and keep this instance alive.
        Debug.logMessageReceivedThreaded -= OnLog;
        Application.Settings.ProductName = oldProduct;
        Theme.ResetForTests();
    }

    private static void UseProduct(string name)
    {
        // The name has to change before the reset, so that whatever Theme works out next starts
        // from the new product.
        Application.Settings.ProductName = name;
        Theme.ResetForTests();
    }

    /// <summary>
    /// The name serves as a marker: the asserts compare it to tell which of several otherwise
    /// identical sprites ended up in an image.
    /// </summary>
    private static Sprite NamedSprite(string name)
    {
        var s = Sprite.Create(new Texture2D(2, 2));
        s.name = name;
        return s;
    }

    /// <summary>
    /// ToHtmlRGBA gives RRGGBBAA, and the first six digits leave out the alpha.
    /// </summary>
    private static string Hex(Color c) => c.ToHtmlRGBA()[..6];

    /// <summary>
    /// The rules differ in strictness. "NorquelsApp Clinic" still gets that edition's colours but
    /// not the other logo, which needs the exact name. "norquelsapp" falls back to the default
    /// colours and the scene's switcher image, yet still gets the sanvorix image and the larger
    /// button, so those two ignore case. "Rehab" shows the fallback for a name that matches
    /// nothing: the switcher leaves the scene's sprite, while the assigner still puts in its
    /// miravon one.
    /// </summary>
    [Theory]
    //          product name            main      secondary graph     switcher      assigner     logo      scaled
    [InlineData("NorquelsApp",          "00A1DF", "FFD100", "00A1DF", "norquels",   "sanvorix",  "other",  true)]
    [InlineData("NorquelsApp Clinic",   "00A1DF", "FFD100", "00A1DF", "norquels",   "sanvorix",  "scene",  true)]
    [InlineData("norquelsapp",          "0048EA", "A778FF", "50E1BC", "scene",      "sanvorix",  "scene",  true)]
    [InlineData("Zuvo",                 "0048EA", "A778FF", "50E1BC", "zuvo",       "miravon",   "scene",  false)]
    [InlineData("Zuvo test",            "0048EA", "A778FF", "50E1BC", "zuvo",       "miravon",   "scene",  false)]
    [InlineData("Rehab",                "0048EA", "A778FF", "50E1BC", "scene",      "miravon",   "scene",  false)]
    public void The_product_name_chooses_colours_images_logo_and_button_size(
        string product, string main, string secondary, string graph, string switched, string assigned, string logo, bool scaled)
    {
        UseProduct(product);
        Assert.Equal(main, Hex(Theme.mainColor));
        Assert.Equal(secondary, Hex(Theme.secondaryColor));
        Assert.Equal(graph, Hex(Theme.graphColor));

        GameObject sw, ia, lg, btn;
        Image mainImage;
        // Fields are filled in after AddComponent, so the components must not act on them before
        // the Construct block ends.
        using (rt.Construct())
        {
            sw = new GameObject("Switcher");
            sw.AddComponent<Image>().sprite = NamedSprite("scene");
            var s = sw.AddComponent<ImageSwitcher>();
            s.zuvoImage = NamedSprite("zuvo");
            s.norquelsAppImage = NamedSprite("norquels");

            ia = new GameObject("Assigner");
            ia.AddComponent<Image>().sprite = NamedSprite("scene");
            var a = ia.AddComponent<ImageAssigner>();
            a.ImageMiravon = NamedSprite("miravon");
            a.ImageSanvorix = NamedSprite("sanvorix");

            lg = new GameObject("Logo");
            lg.AddComponent<Image>().sprite = NamedSprite("scene");
            lg.AddComponent<AppLogo>().otherLogo = NamedSprite("other");

            btn = new GameObject("Button");
            btn.AddComponent<ScaleButtonSanvorix>();

            var themed = new GameObject("Header");
            mainImage = themed.AddComponent<Image>();
            themed.AddComponent<ColorAssigner>().selectedComponents = ColorAssigner.Components.Image;
        }
        rt.Step();

        Assert.Equal(switched, sw.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(assigned, ia.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(logo, lg.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(main, Hex(mainImage.color));

        // Switching the button off and on must not scale it again: a second enlargement would give
        // 1.2 × 1.2 = 1.44. The tag "scaled" marks a button that has been enlarged.
        for (int i = 0; i < 3; i++) { btn.SetActive(false); btn.SetActive(true); }
        var expectedScale = scaled ? 1.2f : 1f;
        Assert.Equal(expectedScale, btn.transform.localScale.X, 4);
        Assert.Equal(expectedScale, btn.transform.localScale.Y, 4);
        Assert.Equal(scaled ? "scaled" : "Untagged", btn.tag);
    }

    [Fact]
    public void An_image_kind_takes_the_images_alpha_in_8_bit_steps_and_an_alpha_image_keeps_it_exactly()
    {
        UseProduct("Zuvo");
        ColorAssigner imageKind, alphaKind;
        Image image, alphaImage;
        using (rt.Construct())
        {
            var a = new GameObject("A");
            image = a.AddComponent<Image>();
            image.color = new Color(1, 1, 1, 0.5f);
            imageKind = a.AddComponent<ColorAssigner>();
            imageKind.selectedComponents = ColorAssigner.Components.Image;

            var b = new GameObject("B");
            alphaImage = b.AddComponent<Image>();
            alphaImage.color = new Color(1, 1, 1, 0.5f);
            alphaKind = b.AddComponent<ColorAssigner>();
            alphaKind.selectedComponents = ColorAssigner.Components.AlphaImage;
            alphaKind.selectedColor = ColorAssigner.Colors.secondaryColor;
        }
        // An alpha of 0.5 is 127.5 of 255 and rounds to 128, hex 80, so it comes back as about
        // 0.502. The asserts follow the Construct block directly, so no frame step is needed for
        // the colours to be applied.
        Assert.Equal("0048EA80", image.color.ToHtmlRGBA());
        Assert.Equal(128f / 255f, image.color.a, 6);
        Assert.Equal("A778FF", Hex(alphaImage.color));
        // The AlphaImage kind changes the colour alone: the image keeps exactly 0.5, while the
        // assigner's own colour stays opaque.
        Assert.Equal(0.5f, alphaImage.color.a);
        Assert.Equal(1f, alphaKind.color.a);
    }

    [Fact]
    public void A_graph_kind_on_an_object_without_a_graph_warns_and_changes_nothing()
    {
        UseProduct("Zuvo");
        Image image;
        using (rt.Construct())
        {
            var go = new GameObject("NoGraph");
            image = go.AddComponent<Image>();
            image.color = Color.red;
            go.AddComponent<ColorAssigner>().selectedComponents = ColorAssigner.Components.Graph;
        }
        Assert.Equal(Color.red, image.color);
        // The warning has to name both the object and the missing kind, so that the wrong setting
        // can be found in a scene.
        Assert.Contains(log, l => l.type == LogType.Warning && l.text.Contains("NoGraph") && l.text.Contains("Graph"));
    }

    [Fact]
    public void The_toast_colours_are_indexed_by_the_toast_type()
    {
        Assert.Equal(Colors.ToastWarning, Colors.ToastColors[(int)GUIMgr.ToastType.WARNING]);
        Assert.Equal(Colors.ToastSuccess, Colors.ToastColors[(int)GUIMgr.ToastType.SUCCESS]);
        Assert.Equal("BD362FC8", Colors.ToastColors[(int)GUIMgr.ToastType.ERROR].ToHtmlRGBA());
        // Each read returns a new array, so a caller that changes an entry does not alter what
        // others read.
        Assert.NotSame(Colors.ToastColors, Colors.ToastColors);
    }

    [Fact]
    public void An_enlarged_button_keeps_the_edges_its_layout_puts_nearest_the_panel_sides()
    {
        UseProduct("NorquelsApp");
        var parent = new GameObject("Panel");
        var prt = parent.AddComponent<RectTransform>();
        prt.sizeDelta = new Vector2(800, 600);
        var go = new GameObject("Button");
        // Kept inactive until the panel has its final size, so that the scaling on activation
        // works from the resized layout.
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        // This is the button's centre: 224 - 320 / 2 = 64 px from the left and 140 - 80 / 2 = 100
        // px from the bottom. Both anchors sit in the panel's lower left corner, so the distances
        // hold when the panel grows.
        rt.anchoredPosition = new Vector2(224, 140);
        rt.sizeDelta = new Vector2(320, 80);
        // batchDepth is static, so the finally block must lower it again even if the resize
        // throws.
        RectTransform.batchDepth++;   // the canvas resizes itself this way when it fits the window
        try { prt.sizeDelta = new Vector2(1280, 800); } finally { RectTransform.batchDepth--; }
        go.AddComponent<ScaleButtonSanvorix>();
        go.SetActive(true);
        // Laid out 64 px from the left and 100 px from the bottom of the resized panel: a fifth larger, it grows
        // right and up from those edges (by 64 × 16 px), so the enlarged button stays inside its margins.
        Assert.Equal(new Vector2(224 + 32, 140 + 8), rt.anchoredPosition);
        Assert.Equal(1.2f, rt.localScale.X, 4);
    }
}
