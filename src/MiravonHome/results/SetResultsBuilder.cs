/*
 * Builds the panel under the result page, switched off, and hands ResultBioPage the parents, the
 * close button and two templates to fill it with. The templates do their work later: SetCard makes
 * the card of one set for the scrolling list, with figures chosen by exercise type, and PrevEntry
 * makes one bar for the earlier column. Both count the parent's children to name the new object,
 * and PrevEntry also derives its position from that count. Card sizes come from CardHeight and the
 * constants beside it, which SetCard also uses to place a card's inner parts, so the two have to
 * change together.
 */
using System.Numerics;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Widgets;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>
/// The result page's "set by set" panel: every set of the session as a result card (one card type per exercise
/// type) and, beside them, the earlier results of the same session as dated experience bars.
/// </summary>
public static class SetResultsBuilder
{
    /// <summary>The earlier times' band under the sets in a portrait window.</summary>
    public const float EarlierBand = 520;

    /// <summary>
    /// With one row of figures a card is 136 + 2 × 16 + 72 + 16 = 256 high with its header and 168
    /// without; with two rows and a header it is 392. PrevHeight is the step from one earlier entry
    /// to the next: 112 of entry and 16 of gap.
    /// </summary>
    public const float HeaderHeight = 72, FiguresHeight = 136, Pad = 16, PrevHeight = 128, ColumnWidth = 420;

    /// <summary>A card's height: with its number and name on the first set, without them on the later ones.</summary>
    public static float CardHeight(bool withHeader, int figureRows = 1) => FiguresHeight * figureRows + 2 * Pad + (withHeader ? HeaderHeight + Pad : 0);

    /// <summary>The height of <paramref name="card"/> with or without its number and name, for the rows its figures take.</summary>
    public static float CardHeight(bool withHeader, Transform card) =>
        CardHeight(withHeader, card.Find("figures") is RectTransform row ? Math.Max(1, (int)MathF.Round((row.offsetMax.Y - row.offsetMin.Y) / FiguresHeight)) : 1);

    public static RectTransform Build(RectTransform page, ResultBioPage p)
    {
        var panel = UiFactory.Child(page, "setResultsPanel");
        panel.Stretch();
        panel.gameObject.AddComponent<Image>().color = Ground;
        var header = Box(panel, "setsHeader", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1920, 152), Vector2.Zero);
        // Stretches the fixed 1920 box across the panel: with the anchors at both top corners, a
        // width of 0 in sizeDelta means the full span, so the header follows a window of another
        // width.
        header.anchorMin = new Vector2(0, 1);
        header.anchorMax = Vector2.One;
        header.sizeDelta = new Vector2(0, 152);
        header.gameObject.AddComponent<ShapeGraphic>().color = Strong;
        var title = Label(header, "setsTitle", "Set by set", 56, Color.white, TextAnchor.MiddleLeft, new Vector2(1300, 80), Vector2.Zero, bold: true, key: "SET_RESULTS");
        // Label centres whatever it makes, so the title is moved to the header's left edge
        // afterwards.
        UiFactory.Place(title.rectTransform, new Vector2(0, 0.5f), new Vector2(64, 0));
        title.FitSizeBetween(40, 56);
        var close = Pill(header, "setsCloseBtn", "BACK", "Back", new Vector2(360, 104), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-64, 0), primary: false);
        p.setsCloseButton = close;

        // The sets on the left, scrolling; the earlier results in a column at the right.
        var list = UiFactory.Child(panel, "setsList");
        list.Stretch();
        list.offsetMin = new Vector2(64, 48);
        // Leaves room at the right for the margin, the earlier column and a gap, 64 + 420 + 32 =
        // 516, and at the top for the 152 high header and a gap of 32.
        list.offsetMax = new Vector2(-64 - ColumnWidth - 32, -152 - 32);
        var (content, _) = UiFactory.ScrollingColumn(list, "setsContent", 16);
        p.setsParent = content;

        var earlier = UiFactory.Child(panel, "earlierColumn");
        earlier.anchorMin = new Vector2(1, 0);
        earlier.anchorMax = Vector2.One;
        earlier.pivot = new Vector2(1, 1);
        // Both horizontal anchors are at the right edge, so the column runs from −484 to −64 and
        // keeps its 420 at any window width.
        earlier.offsetMin = new Vector2(-64 - ColumnWidth, 48);
        earlier.offsetMax = new Vector2(-64, -152 - 32);
        var earlierTitle = Label(earlier, "earlierTitle", "Earlier times", 40, Ink, TextAnchor.MiddleLeft, new Vector2(ColumnWidth, 112), Vector2.Zero, bold: true, key: "EARLIER_RESULTS");
        UiFactory.Place(earlierTitle.rectTransform, new Vector2(0, 1), new Vector2(0, 0), new Vector2(ColumnWidth, 112), new Vector2(0, 1));
        earlierTitle.horizontalOverflow = HorizontalWrapMode.Wrap;
        earlierTitle.FitSizeBetween(28, 40);
        var prevParent = UiFactory.Child(earlier, "prevResParent");
        prevParent.Stretch();
        // Clears the 112 high title and leaves 16 under it.
        prevParent.offsetMax = new Vector2(0, -128);
        p.prevResParent = prevParent;
        // The entries place themselves by their index; unlike the sets, they stand in a plain
        // rectangle that does not scroll.
        p.prevResTemplate = PrevEntry;
        var none = Label(earlier, "noEarlier", "The next times you do this session, their results show here.", 32, Muted, TextAnchor.UpperLeft,
            new Vector2(ColumnWidth, 200), Vector2.Zero, key: "NO_EARLIER_RESULTS");
        // Takes the same spot as the first earlier entry, 128 below the column's top, so the two
        // would overlap if shown together.
        UiFactory.Place(none.rectTransform, new Vector2(0, 1), new Vector2(0, -128), new Vector2(ColumnWidth, 200), new Vector2(0, 1));
        none.horizontalOverflow = HorizontalWrapMode.Wrap;
        p.noEarlierText = none.gameObject;

        p.setResultTemplate = SetCard;
        // In a portrait window the sets take the width, the earlier times a band under them.
        var portrait = panel.gameObject.AddComponent<OrientationLayout>();
        // The list's bottom rises to 48 + 520 + 32 = 600, just above the band of earlier times,
        // and its right margin shrinks to 64.
        portrait.Add(list, Vector2.Zero, Vector2.One, new Vector2(64, 48 + EarlierBand + 32), new Vector2(-64, -152 - 32));
        // Both vertical anchors are at the bottom, so the band runs from 48 to 568. Under its
        // title 392 remain, enough for three entries (2 × 128 + 112 = 368).
        portrait.Add(earlier, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 48), new Vector2(-64, 48 + EarlierBand));
        // Everything above is built before the panel is switched off; it stays hidden until it is
        // activated.
        panel.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The card of one set for an activity's type, or null for a type that has no per-set figures.</summary>
    public static AbsResult? SetCard(Transform parent, Activity.Typology type)
    {
        (string obj, string key, string fallback)[] figures;
        switch (type)
        {
            case Activity.Typology.REPETITION:
            case Activity.Typology.ISOMETRIC:
                // Each entry names the object of the value, then the object of its label, then
                // gives the label's English text. Both exercise types show the same five figures
                // and differ only in the component added at the end.
                figures = new[]
                {
                    ("quality", "qualityLabel", "Movement quality"), ("points", "pointsLabel", "Points"), ("midAngle", "midAngleLabel", "Mean angle"),
                    ("maxAngle", "maxAngleLabel", "Maximum angle"), ("rep", "repLabel", "Repetitions done"),
                };
                break;
            case Activity.Typology.STABILITY:
                figures = new[]
                {
                    ("quality", "qualityLabel", "Movement quality"), ("points", "pointsLabel", "Points"),
                    ("frontDist", "frontDistLabel", "Front-back sway"), ("sagDist", "sagDistLabel", "Side-to-side sway"),
                };
                break;
            case Activity.Typology.MOVEMENT:
                figures = new[] { ("quality", "qualityLabel", "Movement quality"), ("move", "moveLabel", "Movements done") };
                break;
            default:
                // Leaves before any object is made, so the parent is unchanged; a caller has to
                // expect null.
                return null;
        }
        int index = parent.childCount;
        // A portrait window's card is too narrow for five figures in a row: they take two rows.
        int perRow = OrientationLayout.PortraitAt(parent) ? (figures.Length + 1) / 2 : figures.Length;
        // Rounds up. Five figures in portrait give 3 per row and (5 + 3 − 1) / 3 = 2 rows, the
        // second holding two; two figures give 1 per row and again 2 rows. In landscape the result
        // is 1. The choice is made once, when the card is built.
        int rows = (figures.Length + perRow - 1) / perRow;
        var card = UiFactory.Child(RectTransform.Of(parent.gameObject), type + "Result" + index);
        card.sizeDelta = new Vector2(0, CardHeight(true, rows));
        var le = card.gameObject.AddComponent<LayoutElement>();
        // Equal minimum and preferred heights without flexibility keep the scrolling column from
        // squeezing or stretching the card. The height includes the header; once that is hidden,
        // CardHeight(false, card) gives the smaller one.
        le.preferredHeight = le.minHeight = CardHeight(true, rows);
        le.flexibleHeight = 0;
        Panel(card, Card);

        // The number and the name: their holder is hidden on the later sets of an exercise.
        var holder = UiFactory.Child(card, "numberHolder");
        // Hangs from the card's top while the figures stand on its bottom, so a card that loses
        // its header can shrink by 72 + 16 = 88 without its figures being moved.
        UiFactory.SetAnchors(holder, new Vector2(0, 1), Vector2.One, new Vector2(24, -Pad - HeaderHeight), new Vector2(-24, -Pad));
        var disc = Box(holder, "numberDisc", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(64, 64), Vector2.Zero);
        Panel(disc, Strong).shape = ShapeGraphic.Shape.Circle;
        var number = Label(holder, "numberLabel", "", 32, Color.white, TextAnchor.MiddleCenter, new Vector2(64, 64), Vector2.Zero, bold: true);
        UiFactory.Place(number.rectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(64, 64), new Vector2(0, 0.5f));
        // Begins 24 after the 64 wide disc and ends 300 before the right edge, where the side
        // label takes 284; that leaves 16 between the two texts.
        var name = UiFactory.Child(holder, "exerName", new Vector2(0, 0), Vector2.One, new Vector2(88, 0), new Vector2(-300, 0)).gameObject.AddComponent<Text>();
        name.fontSize = 40;
        name.fontStyle = FontStyle.Bold;
        name.color = Ink;
        name.alignment = TextAnchor.MiddleLeft;
        name.raycastTarget = false;
        name.FitSizeBetween(28, 40);
        var side = UiFactory.Child(holder, "sideLabel", new Vector2(1, 0), Vector2.One, new Vector2(-284, 0), Vector2.Zero).gameObject.AddComponent<Text>();
        side.fontSize = 32;
        side.fontStyle = FontStyle.Bold;
        side.color = Muted;
        side.alignment = TextAnchor.MiddleRight;
        side.raycastTarget = false;
        side.FitSizeBetween(28, 32);

        // The set's label, then one cell per figure: its label over its value.
        var row = UiFactory.Child(card, "figures");
        // Both vertical anchors are 0, so the offsets differ by exactly the row height: 272 for
        // two rows. The CardHeight overload that takes a card divides this by FiguresHeight to get
        // the row count back, and finds the object by the name "figures".
        UiFactory.SetAnchors(row, Vector2.Zero, new Vector2(1, 0), new Vector2(24, Pad), new Vector2(-24, Pad + FiguresHeight * rows));
        var set = UiFactory.Child(row, "setLabel", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(176, 0)).gameObject.AddComponent<Text>();
        set.fontSize = 32;
        set.fontStyle = FontStyle.Bold;
        set.color = Strong;
        set.alignment = TextAnchor.MiddleLeft;
        set.raycastTarget = false;
        // Hidden at first, but its 176 stay reserved because the cells begin at 184 either way, so
        // the figures line up between cards with and without it.
        set.gameObject.SetActive(false);
        var cells = UiFactory.Child(row, "cells", Vector2.Zero, Vector2.One, new Vector2(184, 0), Vector2.Zero);
        for (int i = 0; i < figures.Length; i++)
        {
            var (obj, labelObj, fallback) = figures[i];
            int col = i % perRow, line = i / perRow;
            var cell = UiFactory.Child(cells, obj + "Cell", new Vector2((float)col / perRow, 1 - (float)(line + 1) / rows),
                new Vector2((float)(col + 1) / perRow, 1 - (float)line / rows), new Vector2(4, 0), new Vector2(-4, 0));
            // The label takes the upper 76 of a 136 high cell and the value the lower 56, leaving
            // 4 between them; a change to FiguresHeight has to keep room for both.
            var label = UiFactory.Child(cell, labelObj, new Vector2(0, 1), Vector2.One, new Vector2(0, -76), Vector2.Zero).gameObject.AddComponent<Text>();
            label.text = fallback;
            label.fontSize = 28;
            label.color = Muted;
            label.alignment = TextAnchor.LowerLeft;
            label.horizontalOverflow = HorizontalWrapMode.Wrap;
            label.raycastTarget = false;
            var value = UiFactory.Child(cell, obj, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 56)).gameObject.AddComponent<Text>();
            value.fontSize = 44;
            value.fontStyle = FontStyle.Bold;
            value.color = Ink;
            value.alignment = TextAnchor.MiddleLeft;
            value.raycastTarget = false;
            value.FitSizeBetween(32, 44);
        }
        // Only the four types let through above get here, so the last arm means MOVEMENT. A type
        // added to the first switch needs its own arm here too, or its card would get a MovRes.
        AbsResult result = type switch
        {
            Activity.Typology.REPETITION => card.gameObject.AddComponent<RepRes>(),
            Activity.Typology.ISOMETRIC => card.gameObject.AddComponent<IsoRes>(),
            Activity.Typology.STABILITY => card.gameObject.AddComponent<StabRes>(),
            _ => card.gameObject.AddComponent<MovRes>(),
        };
        return result;
    }

    /// <summary>One earlier result: its day above, the bar and the XP marker riding its end.</summary>
    public static GameObject PrevEntry(Transform parent)
    {
        int index = parent.childCount;
        // The index alone sets the height: the third entry starts 2 × 128 = 256 below the parent's
        // top. An entry removed from the middle would leave its gap, and the next one added would
        // land on the last.
        var entry = Box(parent, "PrevRes" + index, new Vector2(0, 1), new Vector2(0, 1), new Vector2(ColumnWidth, PrevHeight - 16), new Vector2(0, -index * PrevHeight));
        var p = entry.gameObject.AddComponent<PrevRes>();
        // The first child image carries the bar's material; its children draw it.
        var track = Box(entry, "barTrack", new Vector2(0, 0), new Vector2(0, 0), new Vector2(ColumnWidth - 140, 28), new Vector2(0, 12));
        var trackImg = track.gameObject.AddComponent<Image>();
        trackImg.color = new Color(1, 1, 1, 0);
        trackImg.raycastTarget = false;
        // Starts the bar empty; the view added below takes this image as its source and the fill
        // shape as what it draws with.
        trackImg.material.SetFloat("_Fill", 0);
        var back = UiFactory.Child(track, "track");
        back.Stretch();
        Panel(back, Track, 14);
        // Anchored to the track's left edge over its full height and pivoted there, with no width
        // yet, so it grows to the right. Made after the grey background, it lies over it.
        var fill = UiFactory.Box(track, "fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillShape = Panel(fill, Theme.secondaryColor, 14);
        fillShape.useGradient = true;
        fillShape.gradientTo = Theme.mainColor;
        fillShape.gradientVertical = false;
        var view = track.gameObject.AddComponent<MiravonHome.ExerciseScreens.TimeBarView>();
        view.source = trackImg;
        view.fill = fill;
        // The marker: the XP value, left of centre at the bar's end, beside it.
        var marker = Box(track, "prevExpMarker", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(130, 40), Vector2.Zero);
        var slider = marker.gameObject.AddComponent<RectSlider>();
        slider.slideDirection = new Vector2(1, 0);
        slider.IsHorizontal = true;
        var xp = Label(marker, "prevExp", "0 XP", 28, Ink, TextAnchor.MiddleLeft, new Vector2(130, 40), Vector2.Zero, bold: true);
        xp.horizontalOverflow = HorizontalWrapMode.Overflow;
        var date = Label(entry, "date", "", 28, Muted, TextAnchor.MiddleLeft, new Vector2(ColumnWidth, 40), Vector2.Zero);
        // Sits 4 below the entry's top and ends at 44, clear of the bar, whose upper edge is 112 −
        // 40 = 72 down.
        UiFactory.Place(date.rectTransform, new Vector2(0, 1), new Vector2(0, -4), new Vector2(ColumnWidth, 40), new Vector2(0, 1));
        return entry.gameObject;
    }
}
