/*
 * Assembles the whole message page in one call and returns its MessagePage component, already
 * holding the title, picture, name, message and fade that it fills on each showing. The two ways
 * onward are not handed over: MessagePage.init looks them up by the names "nextButton" and
 * "ExtendNextButtonPanelMessagePage" and gives both the same command, so those names must stay in
 * step with it. Nothing here loads a message or a picture; that happens in MessagePage.enter.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Contact;

/// <summary>Builds the page "messagePage" under a menu: the clinician's picture and name, the title and the message card, a next button.</summary>
public static class MessagePageBuilder
{
    public static MessagePage Build(Transform menu)
    {
        var page = UiFactory.Child(RectTransform.Of(menu.gameObject), MessagePage.PageId);
        page.Stretch();
        page.gameObject.AddComponent<CanvasGroup>();
        page.gameObject.AddComponent<Image>().color = Ground;
        // An invisible button of 1920 by 1080: the clear image gives it something to be tapped on,
        // so a tap beside the card moves on just as the next button does.
        var extend = Box(page, "ExtendNextButtonPanelMessagePage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1920, 1080), Vector2.Zero);
        var hit = extend.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        extend.gameObject.AddComponent<Button>().targetGraphic = hit;
        extend.gameObject.AddComponent<QXButton>();
        var p = page.gameObject.AddComponent<MessagePage>();

        var header = Box(page, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1920, 152), Vector2.Zero);
        header.gameObject.AddComponent<ShapeGraphic>().color = Strong;
        var title = Label(header, "title", "A message from your clinician", 56, Color.white, TextAnchor.MiddleLeft, new Vector2(1600, 80), new Vector2(-96, 0),
            bold: true, key: MessagePage.TitleAfter);
        // The key given above is just the starting one: MessagePage.enter sets the code for
        // "before" or "after" mode and translates again whenever it has a text to show.
        p.title = title.GetComponent<Translation>();

        var disc = Centered(page, "clinicianDisc", new Vector2(280, 280), new Vector2(-600, 60));
        Panel(disc, Theme.secondaryColor, 140).shape = ShapeGraphic.Shape.Circle;
        Centered(disc, "placeholder", new Vector2(160, 160), Vector2.Zero).gameObject.AddComponent<SvgImage>().LoadSvg(Avatar);
        p.clinicianPicture = Centered(disc, "clinicianPicture", new Vector2(260, 260), Vector2.Zero).gameObject.AddComponent<RawImage>();
        p.clinicianPicture.raycastTarget = false;
        p.clinicianPicture.scaleMode = RawImage.ScaleMode.Fill;
        // Stays off until MessagePage has a texture for it, so that the placeholder drawn in the
        // disc is seen meanwhile.
        p.clinicianPicture.enabled = false;
        p.clinicianName = Label(page, "clinicianName", "", 36, Ink, TextAnchor.MiddleCenter, new Vector2(560, 50), new Vector2(-600, -130), bold: true);

        var card = Centered(page, "messageCard", new Vector2(1040, 480), new Vector2(240, 60));
        Panel(card, Card);
        p.message = Label(card, "message", "", 40, Ink, TextAnchor.UpperLeft, new Vector2(960, 420), Vector2.Zero);
        p.message.horizontalOverflow = HorizontalWrapMode.Wrap;

        Pill(page, "nextButton", "NEXT", "Continue", new Vector2(360, 104), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-64, 64));

        var fade = Box(page, "fade", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1920, 1080), Vector2.Zero);
        var fadeImage = fade.gameObject.AddComponent<Image>();
        fadeImage.color = Ground;
        // The cover spans the page, so it must let taps through to the buttons under it.
        fadeImage.raycastTarget = false;
        var fadeOut = fade.gameObject.AddComponent<FadeOut>();
        fadeOut.FadeOutImage = fadeImage;
        fadeOut.FadeSpeed = 4;
        p.fadeImage = fadeOut;
        return p;
    }

    private const string Avatar =
        "<svg xmlns='http://www.w3.org/2000/svg' width='160' height='160' viewBox='0 0 160 160'><circle cx='80' cy='58' r='34' fill='#FFFFFF'/>" +
        "<path d='M22 150 Q24 98 80 98 Q136 98 138 150 Z' fill='#FFFFFF'/></svg>";
}
