/*
 * Builds a complete offline demo scene in code, with no scene asset behind it. Build first sets
 * the reachability setting and the texts, then lays out header, hidden panel and support card on
 * one canvas, and hands the finished objects to the components that drive them. Those components
 * get their references and button listeners after the parts exist, so the order of the steps
 * matters. Pill makes the buttons for both the panel and the card, and Themed ties a surface to
 * the theme's main colour.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Showcase.Frame;

/// <summary>
/// A development scene for the connectivity panels, with the tablet taken offline: the watcher's no-connection panel
/// (retry, continue, exit), and the support card with the reference code and the diagnostics mail button.
/// </summary>
public static class ConnectivityDemoScene
{
    public const string Name = "ConnectivityDemo";

    private static readonly Color Ink = Color.FromBytes(33, 37, 41);
    private static readonly Color Muted = Color.FromBytes(73, 80, 87);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);

    // A router with its signal arcs struck through, in the accent colour.
    private const string OfflineSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='200' viewBox='0 0 200 200'>" +
        "<circle cx='100' cy='100' r='96' fill='#E9ECEF'/>" +
        "<path d='M40 92 a84 84 0 0 1 120 0' fill='none' stroke='#495057' stroke-width='12' stroke-linecap='round'/>" +
        "<path d='M62 114 a54 54 0 0 1 76 0' fill='none' stroke='#495057' stroke-width='12' stroke-linecap='round'/>" +
        "<circle cx='100' cy='140' r='12' fill='#495057'/>" +
        "<path d='M48 48 L152 152' stroke='#C92A2A' stroke-width='14' stroke-linecap='round'/></svg>";

    public static void Build(Scene scene)
    {
        // Set before any component is added, so that whatever reads the setting finds the network
        // unreachable from the start. The value belongs to the application, not to this scene's
        // objects.
        Application.Settings.Reachability = NetworkReachability.NotReachable;
        ShowcaseTexts.Use(Name);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(1920, 1080);
        UiFactory.Fill(canvas, "Background").AddComponent<Image>().color = Paper;

        var header = UiFactory.Anchored(canvas, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -128), Vector2.Zero);
        Themed(header.AddComponent<Image>());
        UiText.Label(header, "Title", "NO_CONNECTION_TITLE", 40, Contrast.TextOn(Theme.mainColor, 40), TextAnchor.MiddleLeft,
            Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-64, 0));

        // The watcher's first child is its image: "continue" hides it.
        var watcherGo = UiFactory.Anchored(canvas, "NoConnection", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-600, -200), new Vector2(600, 320));
        var image = UiFactory.Card(watcherGo, "NoConnectionImage", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.white);
        // The icon box is 200 units square (64 to 264), the same as the SVG's own size. The texts
        // start at 320, which leaves 56 between.
        var icon = UiFactory.Anchored(image, "Icon", new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -264), new Vector2(264, -64));
        icon.AddComponent<SvgImage>().LoadSvg(OfflineSvg);
        UiText.Label(image, "PanelTitle", "NO_CONNECTION_TITLE", 56, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(320, -150), new Vector2(-64, -64));
        UiText.Label(image, "PanelText", "NO_CONNECTION_TEXT", 32, Muted, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(320, -330), new Vector2(-64, -166));
        // Retry and continue hang from the right corner, each 320 wide with 24 between them; exit
        // hangs from the left corner.
        var retry = Pill(image, "RetryButton", "RETRY", new Vector2(1, 0), new Vector2(-384, 48), new Vector2(-64, 144), primary: true);
        var cont = Pill(image, "ContinueButton", "CONTINUE", new Vector2(1, 0), new Vector2(-728, 48), new Vector2(-408, 144), primary: false);
        var exit = Pill(image, "ExitButton", "EXIT", new Vector2(0, 0), new Vector2(64, 48), new Vector2(344, 144), primary: false);
        // Hidden before the watcher is added; the watcher holds it through noConnectionImg.
        image.SetActive(false);
        var watcher = watcherGo.AddComponent<NoConnection>();
        watcher.noConnectionImg = image;
        watcher.retry = retry;
        retry.onClick.AddListener(watcher.Retry);
        cont.onClick.AddListener(watcher.Continue);
        exit.onClick.AddListener(watcher.Exit);

        var support = UiFactory.Card(canvas, "Support", new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 64), new Vector2(-64, 208), Color.white);
        // The label starts empty and stops 520 from the right edge, 56 short of the mail button,
        // which begins at 464.
        UiText.Label(support, "RefCode", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(48, 0), new Vector2(-520, 0)).gameObject.AddComponent<RefCode>();
        var send = Pill(support, "SendMailButton", "SEND_EMAIL", new Vector2(1, 0), new Vector2(-464, 24), new Vector2(-48, 120), primary: true);
        var mail = send.gameObject.AddComponent<SendMail>();
        // The label is a child that Pill has already made; true also finds it if it is inactive.
        mail.text = send.GetComponentInChildren<Translation>(true);
    }

    /// <summary>
    /// The one anchor serves as both corners, so the two offsets alone give the button's size.
    /// </summary>
    private static Button Pill(GameObject parent, string name, string key, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax, bool primary)
    {
        var go = UiFactory.Anchored(parent, name, anchor, anchor, offsetMin, offsetMax);
        var face = go.AddComponent<Image>();
        // Half the height gives round ends: offsets 48 to 144 make 96, so the radius is 48.
        face.cornerRadius = (offsetMax.Y - offsetMin.Y) / 2;
        Color ink;
        if (primary)
        {
            Themed(face);
            // The 32 must match the label's font size below.
            ink = Contrast.TextOn(Theme.mainColor, 32);
        }
        else
        {
            face.color = Color.FromBytes(233, 236, 239);
            ink = Ink;
        }
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        UiText.Label(go, name + "Label", key, 32, ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0));
        return button;
    }

    private static void Themed(Image image)
    {
        var assigner = image.gameObject.AddComponent<ColorAssigner>();
        assigner.selectedColor = ColorAssigner.Colors.mainColor;
        assigner.selectedComponents = ColorAssigner.Components.Image;
    }
}
