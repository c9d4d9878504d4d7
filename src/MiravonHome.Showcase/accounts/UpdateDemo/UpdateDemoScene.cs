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

    public static string TranslationsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "UpdateDemo", "Translations") + "/";

    public static void Build(Scene scene)
    {
        var i18n = I18nMgr.instance;
        i18n._localePath = TranslationsFolder;
        i18n.init(Base.AppTag, Helper.CurrentLocale());

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        Child(canvas, "Background").AddComponent<Image>().color = Paper;

        var header = Child(canvas, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), Vector2.Zero);
        var headerImage = header.AddComponent<Image>();
        var assigner = header.AddComponent<ColorAssigner>();
        assigner.selectedColor = ColorAssigner.Colors.mainColor;
        assigner.selectedComponents = ColorAssigner.Components.Image;
        Place(Label(header, "Title", "UPDATE_DEMO_TITLE", 56, Color.white, TextAnchor.MiddleLeft), Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-64, 0));

        var card = Child(canvas, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-640, -330), new Vector2(640, 250));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Color.white;
        cardImage.cornerRadius = 24;
        Place(Label(card, "Explanation", "UPDATE_DEMO_TEXT", 32, Muted, TextAnchor.UpperLeft), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -176), new Vector2(-64, -56));
        var install = Label(card, "InstallText", "", 40, Ink, TextAnchor.MiddleLeft);
        Place(install, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -264), new Vector2(-64, -200));
        var done = Label(card, "DoneText", "UPDATE_DONE", 40, Ink, TextAnchor.MiddleLeft);
        Place(done, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -264), new Vector2(-64, -200));
        done.gameObject.SetActive(false);

        // The start button of the home with the bar inside it: bar → its parent → the button.
        var start = Child(card, "StartButton", new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 64), new Vector2(-64, 224));
        var startImage = start.AddComponent<Image>();
        startImage.cornerRadius = 80;
        startImage.color = Color.FromBytes(118, 131, 173);
        var startButton = start.AddComponent<Button>();
        startButton.targetGraphic = startImage;
        var status = Label(start, "Status", "", 40, Color.white, TextAnchor.UpperCenter);
        Place(status, Vector2.Zero, Vector2.One, new Vector2(48, 20), new Vector2(-48, -16));
        var barArea = Child(start, "BarArea", new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 28), new Vector2(-64, 60));
        var bar = Child(barArea, "DownloadBar");
        var barImage = bar.AddComponent<Image>();
        barImage.color = Track;
        barImage.cornerRadius = 16;
        var fillArea = Child(bar, "FillArea");
        var fill = Child(fillArea, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = Color.white;
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.cornerRadius = 16;

        var host = new GameObject("UpdateAssets");
        var updater = host.AddComponent<AssetsUpdater>();
        var display = host.AddComponent<UpdateAssets>();
        display.Text = status;
        display.DownloadBar = barImage;
        new GameObject("BlockImage").transform.SetParent(host.transform, false);
        host.AddComponent<DemoClinicianSignIn>();
        var driver = host.AddComponent<UpdateDemoDriver>();
        driver.updater = updater;
        driver.progressText = install;
        driver.doneText = done;
    }

    private static Text Label(GameObject parent, string name, string key, float size, Color color, TextAnchor alignment)
    {
        var go = Child(parent, name);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.raycastTarget = false;
        if (key.Length > 0) go.AddComponent<Translation>().code = key;
        return text;
    }

    private static GameObject Child(GameObject parent, string name) =>
        Child(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = UiFactory.Child(RectTransform.Of(parent), name);
        Anchor(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        return rt.gameObject;
    }

    private static void Place(Text text, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        Anchor(text.rectTransform, anchorMin, anchorMax, offsetMin, offsetMax);

    private static void Anchor(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
    }
}
