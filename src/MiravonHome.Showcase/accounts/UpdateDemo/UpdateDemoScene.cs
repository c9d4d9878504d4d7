/*
 * Builds the object tree of the update demo in one pass, with nothing kept in static state:
 * canvas, header, card, the labels and the button with its bar, then a host object that carries
 * the logic. Build ends by handing the labels and the bar image to the components on that host.
 * From there UpdateDemoDriver runs the rounds: it watches the shared AssetsUpdater, shows the done
 * label when a refresh is over and starts the next one.
 */
using System.Numerics;
using Platform.Ui;


namespace MiravonHome.Showcase.Accounts.UpdateDemo;

/// <summary>
/// A development scene that runs a content refresh against a local demo source and shows its progress as the patient
/// home does: the queue's "INSTALL" text with the file counter, the "UPDATING" status and the bar inside the start
/// button, which stays unusable while files arrive. Its texts are the demo's own translations.
/// </summary>
public static class UpdateDemoScene
{
    public const string Name = "UpdateDemo";

    private static readonly Color Ink = Color.FromBytes(33, 37, 41);
    private static readonly Color Muted = Color.FromBytes(73, 80, 87);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);
    private static readonly Color Track = Color.FromBytes(222, 226, 230);

    /// <summary>
    /// The slash is appended by hand because Path.Combine returns the path without a trailing
    /// separator.
    /// </summary>
    public static string TranslationsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "UpdateDemo", "Translations") + "/";

    public static void Build(Scene scene)
    {
        // The text set is chosen before the labels are made, since they are given keys such as
        // UPDATE_DEMO_TITLE rather than finished wording.
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use("UpdateDemo");

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        UiFactory.Fill(canvas, "Background").AddComponent<Image>().color = Paper;

        var header = UiFactory.Anchored(canvas, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), Vector2.Zero);
        var headerImage = header.AddComponent<Image>();
        // The header image gets no colour here; the assigner is told to apply the main colour to
        // Image components.
        var assigner = header.AddComponent<ColorAssigner>();
        assigner.selectedColor = ColorAssigner.Colors.mainColor;
        assigner.selectedComponents = ColorAssigner.Components.Image;
        UiText.Label(header, "Title", "UPDATE_DEMO_TITLE", 56, Color.white, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-64, 0));

        // Both anchors sit at the centre, so the offsets are the size: 1280 wide and 580 high, 40
        // units below the middle.
        var card = UiFactory.Anchored(canvas, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-640, -330), new Vector2(640, 250));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Color.white;
        cardImage.cornerRadius = 24;
        UiText.Label(card, "Explanation", "UPDATE_DEMO_TEXT", 32, Muted, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -176), new Vector2(-64, -56));
        var install = UiText.Label(card, "InstallText", "", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -264), new Vector2(-64, -200));
        // It has the same rectangle as the install text, so the two would overlap if both showed
        // text; this one starts hidden and the driver switches it on after a refresh and off
        // before the next.
        var done = UiText.Label(card, "DoneText", "UPDATE_DONE", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -264), new Vector2(-64, -200));
        done.gameObject.SetActive(false);

        // The start button of the home with the bar inside it: bar → its parent → the button.
        var start = UiFactory.Anchored(card, "StartButton", new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 64), new Vector2(-64, 224));
        var startImage = start.AddComponent<Image>();
        // The button is 224 - 64 = 160 high, so a radius of 80 gives fully round ends; the bar, 32
        // high with radius 16, follows the same rule.
        startImage.cornerRadius = 80;
        startImage.color = Color.FromBytes(118, 131, 173);
        var startButton = start.AddComponent<Button>();
        startButton.targetGraphic = startImage;
        var status = UiText.Label(start, "Status", "", 40, Color.white, TextAnchor.UpperCenter, Vector2.Zero, Vector2.One, new Vector2(48, 20), new Vector2(-48, -16));
        var barArea = UiFactory.Anchored(start, "BarArea", new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 28), new Vector2(-64, 60));
        var bar = UiFactory.Fill(barArea, "DownloadBar");
        var barImage = bar.AddComponent<Image>();
        barImage.color = Track;
        barImage.cornerRadius = 16;
        var fillArea = UiFactory.Fill(bar, "FillArea");
        var fill = UiFactory.Fill(fillArea, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = Color.white;
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.cornerRadius = 16;

        var host = new GameObject("UpdateAssets");
        var updater = host.AddComponent<AssetsUpdater>();
        var display = host.AddComponent<UpdateAssets>();
        display.Text = status;
        // The display receives the track image, not the white fill, which lies two levels below it
        // under FillArea. Keep that nesting when changing the bar.
        display.DownloadBar = barImage;
        new GameObject("BlockImage").transform.SetParent(host.transform, false);
        host.AddComponent<DemoClinicianSignIn>();
        var driver = host.AddComponent<UpdateDemoDriver>();
        driver.updater = updater;
        driver.progressText = install;
        driver.doneText = done;
    }
}
