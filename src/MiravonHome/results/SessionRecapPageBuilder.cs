/*
 * Lays out the recap page and returns its component, equipped with the two things it needs for its
 * notes: the holder and the Note method as template. Build makes no card itself; the page calls
 * Note for each entry when it is entered. Object names tie the two classes together, since the
 * page looks up its texts, its button and a card's icon by name, so a rename has to be made on
 * both sides.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>Builds the page "sessionRecap" under a menu: a trophy, the title, two note cards and the finish button.</summary>
public static class SessionRecapPageBuilder
{
    public static SessionRecapPage Build(Transform menu)
    {
        var page = UiFactory.Child(RectTransform.Of(menu.gameObject), SessionRecapPage.PageId);
        page.Stretch();
        page.gameObject.AddComponent<CanvasGroup>();
        page.gameObject.AddComponent<Image>().color = Ground;
        var p = page.gameObject.AddComponent<SessionRecapPage>();

        var hero = Box(page, "hero", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1920, 440), Vector2.Zero);
        var heroBg = hero.gameObject.AddComponent<ShapeGraphic>();
        heroBg.color = Strong;
        heroBg.useGradient = true;
        heroBg.gradientTo = Color.Lerp(Strong, Color.black, 0.15f) with { a = 1 };
        // Spans −710 to −410 from the band's centre; the title's box starts at 250 − 620 = −370,
        // which leaves 40 between them.
        var trophy = Centered(hero, "trophy", new Vector2(300, 300), new Vector2(-560, -10));
        trophy.gameObject.AddComponent<SvgImage>().LoadSvg(RecapArt.Trophy);
        trophy.gameObject.AddComponent<PopIn>().duration = 0.4f;
        // From the trophy's right to the band's edge; a long title (Greek, German) shrinks to stay on one line.
        var title = Label(hero, "title", "Well done!", 80, Color.white, TextAnchor.MiddleLeft, new Vector2(1240, 110), new Vector2(250, 50), bold: true);
        title.FitSizeBetween(56, 80);
        // Empty and without a key because the page's init writes it through Tr, as it does the
        // title and the footer.
        Label(hero, "subtitle", "", 40, Color.white, TextAnchor.MiddleLeft, new Vector2(1240, 70), new Vector2(250, -50));

        // Starts 48 below the 440 high band; two cards take 192 + 168 = 360 of its 380.
        var notes = Box(page, "notifParent", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1400, 380), new Vector2(0, -488));
        p.notifParent = notes;
        p.notifTemplate = Note;

        Pill(page, "finishButton", "FINISH", "Finish", new Vector2(420, 112), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 104));
        Label(page, "footer", "", 28, Muted, TextAnchor.MiddleCenter, new Vector2(1200, 40), new Vector2(0, -490));
        return p;
    }

    /// <summary>One note: the sender's picture in a round mask and the text; cards stack downwards.</summary>
    private static GameObject Note(Transform parent)
    {
        // The cards already in the holder decide name, place and delay: the second sits 192 down,
        // 24 below the first one's edge, and pops in after 0.55 instead of 0.3. The holder must be
        // empty before a new round, or the cards start too low.
        int index = parent.childCount;
        var card = Box(parent, "note" + index, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1400, 168), new Vector2(0, -index * 192));
        Panel(card, Card);
        var mask = Box(card, "icon_mask", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(112, 112), new Vector2(32, 0));
        Panel(mask, Track, 56).shape = ShapeGraphic.Shape.Circle;
        var icon = Centered(mask, "icon", new Vector2(112, 112), Vector2.Zero);
        icon.gameObject.AddComponent<SvgImage>().raycastTarget = false;
        // The page writes into the first Text it finds in the card, so a Text added ahead of this
        // one would receive the note instead.
        var text = Label(card, "noteText", "", 32, Ink, TextAnchor.MiddleLeft, new Vector2(1180, 140), new Vector2(90, 0));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var pop = card.gameObject.AddComponent<PopIn>();
        pop.delay = 0.3f + 0.25f * index;
        return card.gameObject;
    }
}
