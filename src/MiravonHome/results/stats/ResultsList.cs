/*
 * Creates the results list's frame and the two row templates, but no result rows. Build registers
 * the templates with the current runtime, sets up the scrolling column and attaches
 * FillPatientResults to its content. Row wires its texts, bar and button into a StartResultPlan,
 * so code that fills a row needs no search by name. MainRow is the plainer variant with a single
 * text.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>
/// The results list as the results scene and the home's panel "Results" show it: a scrolling column of rows, each
/// with the exercise (and side), its score, a bar as long as the score and the repeat button.
/// </summary>
public static class ResultsList
{
    /// <summary>
    /// Height of one row and the space between two; the offsets in Row are worked out for 208.
    /// </summary>
    public const float RowHeight = 208, RowGap = 16;

    /// <summary>Fills <paramref name="area"/> with the scrolling list; the list fills itself when it starts.</summary>
    public static FillPatientResults Build(RectTransform area)
    {
        // Done first, so that both template names are known before the component that fills the
        // list exists.
        RegisterTemplate();
        var view = UiFactory.Child(area, "ResultsViewport");
        view.Stretch();
        var (content, _) = UiFactory.ScrollingColumn(view, "ResultsContent", RowGap);

        // Shown while the list has no row.
        var empty = Label(area, "NoResults", "No results yet: each exercise you do is listed here.", 32, Muted, TextAnchor.MiddleCenter,
            new Vector2(1400, 120), Vector2.Zero, key: "NO_RESULTS");
        empty.horizontalOverflow = HorizontalWrapMode.Wrap;
        var fill = content.gameObject.AddComponent<FillPatientResults>();
        // The hint sits in the area, outside the scrolling content, so it isn't counted or laid
        // out as a row; the component gets it to switch it.
        fill.emptyText = empty.gameObject;
        return fill;
    }

    private static void RegisterTemplate()
    {
        var templates = Runtime.Current.Templates;
        // Build can run more than once in the same runtime, for the scene and for the home's
        // panel, so a name already registered is skipped.
        if (!templates.IsRegistered(FillPatientResults.Template)) templates.Register(FillPatientResults.Template, Row);
        if (!templates.IsRegistered(FillPatientResultsMain.Template)) templates.Register(FillPatientResultsMain.Template, MainRow);
    }

    private static GameObject Row()
    {
        var row = new GameObject(FillPatientResults.Template);
        var r = row.AddComponent<RectTransform>();
        r.sizeDelta = new Vector2(0, RowHeight);
        var le = row.AddComponent<LayoutElement>();
        // Minimum and preferred height are equal and the flexible height is 0, so the column
        // neither squeezes nor stretches a row.
        le.preferredHeight = le.minHeight = RowHeight;
        le.flexibleHeight = 0;
        Panel(r, Ground);
        var plan = row.AddComponent<StartResultPlan>();
        // The name and the score on the first line, the repeat button at their right, the bar below.
        var titleBox = UiFactory.Child(r, "Text");
        // The three parts of the top line are measured from the right edge: the button takes 32 to
        // 344, the score 360 to 512, and the name ends at 528. That leaves gaps of 16, so a wider
        // button means shifting the other two.
        UiFactory.SetAnchors(titleBox, new Vector2(0, 1), Vector2.One, new Vector2(32, -88), new Vector2(-528, -16));
        var title = titleBox.gameObject.AddComponent<Text>();
        title.fontSize = 40;
        title.fontStyle = FontStyle.Bold;
        title.color = Ink;
        title.alignment = TextAnchor.MiddleLeft;
        title.raycastTarget = false;
        // A long exercise name shrinks from 40 to no less than 28 to fit its box.
        title.FitSizeBetween(28, 40);
        plan.Text = title;
        var scoreBox = UiFactory.Child(r, "ScoreText");
        UiFactory.SetAnchors(scoreBox, Vector2.One, Vector2.One, new Vector2(-512, -88), new Vector2(-360, -16));
        var score = scoreBox.gameObject.AddComponent<Text>();
        score.fontSize = 48;
        score.fontStyle = FontStyle.Bold;
        score.color = Strong;
        score.alignment = TextAnchor.MiddleRight;
        score.raycastTarget = false;
        plan.ScoreText = score;
        // The track takes its width from the same FillWidth as the bar, so a score of 100 fills it
        // exactly. Its top is at 24 + 67 = 91 from the row's lower edge, just under the button,
        // which ends at 96.
        var track = Box(r, "Track", new Vector2(0, 0), new Vector2(0, 0), new Vector2(FillPatientResults.FillWidth(100), 67), new Vector2(32, 24));
        Panel(track, Track, 33);
        // Pivoted at its left middle, so a larger width extends the bar to the right only; it
        // starts at the width for a score of 0.
        var fill = Box(track, "PanelFill", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(FillPatientResults.FillWidth(0), 67), Vector2.Zero);
        var shape = Panel(fill, Theme.secondaryColor, 33);
        shape.useGradient = true;
        shape.gradientTo = Theme.mainColor;
        shape.gradientVertical = false;
        plan.PanelFill = fill;
        var button = Box(r, "Button", new Vector2(1, 1), new Vector2(1, 1), new Vector2(312, 96), new Vector2(-32, -16));
        var bg = button.gameObject.AddComponent<Image>();
        bg.color = Strong;
        bg.cornerRadius = 48;
        var b = button.gameObject.AddComponent<Button>();
        // The button's state colours act on this image, including the grey set below for a
        // disabled button.
        b.targetGraphic = bg;
        var colors = b.colors;
        colors.disabledColor = new Color(0.62f, 0.66f, 0.72f, 1);
        // The changed set is assigned back as a whole so that the new disabled colour reaches the
        // button.
        b.colors = colors;
        var label = Label(button, "ButtonLabel", "Repeat", 32, Color.white, TextAnchor.MiddleCenter, new Vector2(288, 96), Vector2.Zero, bold: true, key: "REPEAT", upper: true);
        label.FitSizeBetween(28, 32);
        plan.Button = b;
        return row;
    }

    /// <summary>
    /// A row of 64 units with one line of text, without score, bar or button.
    /// </summary>
    private static GameObject MainRow()
    {
        var row = new GameObject(FillPatientResultsMain.Template);
        var r = row.AddComponent<RectTransform>();
        r.sizeDelta = new Vector2(0, 64);
        var le = row.AddComponent<LayoutElement>();
        le.preferredHeight = le.minHeight = 64;
        var text = Box(r, "Text", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(800, 64), new Vector2(24, 0)).gameObject.AddComponent<Text>();
        text.fontSize = 32;
        text.color = Ink;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        // Translation goes on the same object as the Text, after it, so the text it works on is
        // already there.
        row.transform.Find("Text")!.gameObject.AddComponent<Translation>();
        return row;
    }
}
