/*
 * Builds two full-size pages under the main menu's object: one with a question and a row for its
 * answers, one with a question and three mood faces. Each method works from back to front, adding
 * the page, its background, then the named children. The component that runs the page comes last,
 * so the objects it works with exist by then. Texts are created empty here, to be filled later.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Contact;

/// <summary>Builds the main menu's question page and mood page.</summary>
public static class PreSessionViews
{
    /// <summary>
    /// Draws a face as SVG text in a 128 by 128 box, with one colour for outline, eyes and mouth.
    /// Both arguments go into single-quoted attributes unescaped, so neither may contain a single
    /// quote.
    /// </summary>
    private static string Face(string mouth, string stroke) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 128 128'><circle cx='64' cy='64' r='58' fill='#FFFFFF' stroke='" + stroke +
        "' stroke-width='8'/><circle cx='44' cy='52' r='8' fill='" + stroke + "'/><circle cx='84' cy='52' r='8' fill='" + stroke +
        "'/><path d='" + mouth + "' fill='none' stroke='" + stroke + "' stroke-width='8' stroke-linecap='round'/></svg>";

    /// <summary>The page "questionPage": the question on a card and a row of answer buttons made from "AnswerButton".</summary>
    public static QuestionPage BuildQuestions(Transform menu)
    {
        var page = UiFactory.Child(RectTransform.Of(menu.gameObject), "questionPage");
        page.Stretch();
        page.gameObject.AddComponent<CanvasGroup>();
        page.gameObject.AddComponent<Image>().color = Ground;
        var card = UiFactory.Card(page.gameObject, "QuestionCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-720, -320), new Vector2(720, 320), Card, 24);
        card.GetComponent<Image>()!.raycastTarget = false;
        var question = UiFactory.Label(page.gameObject, "question", "", 56, Ink, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-656, 24), new Vector2(656, 288));
        question.fontStyle = FontStyle.Bold;
        question.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The row takes the lower part of the card, y -256 to -64, and the question the upper, 24
        // to 288, so they cannot overlap.
        var row = UiFactory.Anchored(page.gameObject, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-656, -256), new Vector2(656, -64));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 64;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The layout only places the buttons and leaves their size alone, so each keeps the
        // template's 480 by 128. Two with the gap take 480 + 64 + 480 = 1024 of the row's 1312
        // units.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;

        var template = UiFactory.Card(page.gameObject, "AnswerButton", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-240, -64), new Vector2(240, 64), Strong, 64);
        template.AddComponent<Button>().targetGraphic = template.GetComponent<Image>();
        var label = UiFactory.Label(template, "AnswerLabel", "", 40, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        label.fontStyle = FontStyle.Bold;
        template.AddComponent<QXButton>();
        // The template sits on the page, outside the row, and inactive, so it is neither shown nor
        // given a place among the answers.
        template.SetActive(false);
        return page.gameObject.AddComponent<QuestionPage>();
    }

    /// <summary>The page "smilePage": the question and three faces, each a button with its label under it.</summary>
    public static SmilePage BuildMood(Transform menu)
    {
        var page = UiFactory.Child(RectTransform.Of(menu.gameObject), SmilePage.PageId);
        page.Stretch();
        page.gameObject.AddComponent<CanvasGroup>();
        page.gameObject.AddComponent<Image>().color = Ground;
        var question = UiFactory.Label(page.gameObject, "question", "", 56, Ink, TextAnchor.MiddleCenter, new Vector2(0, 1), Vector2.One, new Vector2(160, -360), new Vector2(-160, -120));
        question.fontStyle = FontStyle.Bold;
        question.horizontalOverflow = HorizontalWrapMode.Wrap;
        // SVG's y grows downwards: the first mouth bends up to a control point at 72 from ends at
        // 94, a frown; the last bends down to 104 from 80, a smile.
        var faces = new[]
        {
            ("badButton", "badLabel", "M40 94 Q64 72 88 94", Color.FromBytes(180, 35, 24)),
            ("normButton", "normLabel", "M42 86 L86 86", Color.FromBytes(138, 92, 0)),
            ("goodButton", "goodLabel", "M40 80 Q64 104 88 80", Color.FromBytes(25, 118, 62)),
        };
        for (int i = 0; i < faces.Length; i++)
        {
            var (button, labelName, mouth, colour) = faces[i];
            // Centres fall at -480, 0 and 480; cards 360 wide leave gaps of 120.
            float x = (i - 1) * 480;
            var face = UiFactory.Card(page.gameObject, button, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x - 180, -220), new Vector2(x + 180, 220), Card, 24);
            face.AddComponent<Button>().targetGraphic = face.GetComponent<Image>();
            var art = UiFactory.Anchored(face, button + "Face", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-112, -272), new Vector2(112, -48)).AddComponent<SvgImage>();
            // The picture lets presses through to the card behind it, which carries the button.
            art.raycastTarget = false;
            art.LoadSvg(Face(mouth, MainSceneArt.Hex(colour)));
            UiFactory.Label(face, labelName, "", 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(1, 0), new Vector2(16, 32), new Vector2(-16, 144)).fontStyle = FontStyle.Bold;
            face.AddComponent<QXButton>();
        }
        return page.gameObject.AddComponent<SmilePage>();
    }
}
