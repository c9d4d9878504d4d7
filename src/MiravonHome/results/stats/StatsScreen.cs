/*
 * Prepares what a screen needs before its panels exist, then returns the canvas for the caller to
 * fill. Build loads the translations and the bold font first, since the header's labels use them,
 * then creates the event system, the canvas, the background and the header.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>The frame shared by the results and statistics scenes: the ground, a header with the title and the way home.</summary>
public static class StatsScreen
{
    /// <summary>
    /// Public so that screens can keep their panels below the header.
    /// </summary>
    public const float HeaderHeight = 152;

    public static RectTransform Build(string titleKey, string title)
    {
        I18nMgr.instance.InitFromStore();
        // Added only when no font has that name yet and the file exists, so building a second
        // screen does not load it again.
        if (Font.Find(PatientScene.BoldFont) == null && File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"))
            _ = new Font(PatientScene.BoldFont, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().rectTransform;
        // A portrait window gets a canvas of its narrow side; the screens stack their panels in it.
        canvas.gameObject.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
        var ground = UiFactory.Child(canvas, "Background");
        ground.Stretch();
        ground.gameObject.AddComponent<Image>().color = Ground;

        var header = Box(canvas, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1920, HeaderHeight), Vector2.Zero);
        // Replaces the fixed width of 1920: anchored to both upper corners with a width difference
        // of 0, the header spans a canvas of any width, while its height stays at HeaderHeight.
        header.anchorMin = new Vector2(0, 1);
        header.anchorMax = Vector2.One;
        header.sizeDelta = new Vector2(0, HeaderHeight);
        header.gameObject.AddComponent<ShapeGraphic>().color = Strong;
        var titleText = Label(header, "Title", title, 56, Color.white, TextAnchor.MiddleLeft, new Vector2(1200, 80), Vector2.Zero, bold: true, key: titleKey);
        // Moves the title from the centre to the header's left edge, 64 in, mirroring the button's
        // margin on the right.
        UiFactory.Place(titleText.rectTransform, new Vector2(0, 0.5f), new Vector2(64, 0));

        var back = Box(header, "BackButton", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(400, 104), new Vector2(-64, 0));
        var bg = back.gameObject.AddComponent<Image>();
        bg.color = Card;
        bg.cornerRadius = 52;
        var button = back.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var home = back.gameObject.AddComponent<BackToMain>();
        button.onClick.AddListener(home.OnClick);
        var label = Label(back, "BackLabel", "Back to home", 32, Strong, TextAnchor.MiddleCenter, new Vector2(380, 104), Vector2.Zero, bold: true, key: "BACK_HOME");
        label.FitSizeBetween(28, 32);
        return canvas;
    }
}
