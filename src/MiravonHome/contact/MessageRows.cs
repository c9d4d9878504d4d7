/*
 * Registers the templates for message rows and list headers, and turns one stored message into a
 * finished row. Row calls Register itself before it instantiates, so a caller that wants just rows
 * need not prepare anything. The template and Row are tied by child order and child names: "Body"
 * has to be the first child and hold "Text", "DateText" and "UnreadImageFeedback". A renamed text
 * child is skipped without an error, leaving that text unfilled.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>The packaged message row ("MessagePanel") and list header ("MessageText"), and how a row is filled.</summary>
public static class MessageRows
{
    public const string PanelTemplate = "MessagePanel", HeaderTemplate = "MessageText";
    public const string DisplayPattern = "hh:mm dd MMMM yyyy";

    public static void Register(Templates templates)
    {
        // Each template is checked on its own, so repeated calls add nothing and one already
        // registered under the name is kept.
        if (!templates.IsRegistered(PanelTemplate))
            templates.Register(PanelTemplate, () =>
            {
                var row = new GameObject(PanelTemplate);
                var rt = RectTransform.Of(row);
                rt.sizeDelta = new Vector2(1100, 150);
                row.AddComponent<PatientMessage>();
                var body = new GameObject("Body");
                body.transform.SetParent(row.transform, false);
                var brt = RectTransform.Of(body);
                brt.Stretch();
                var bg = body.AddComponent<Image>();
                bg.color = Color.white;
                bg.cornerRadius = 24;
                // Both texts run from -490 to 410 across the row, which leaves the right end free
                // for the unread mark, 28 wide around 500.
                RowText(body, "Text", new Vector2(-40, 18), new Vector2(900, 80), 32, MiravonHome.Results.ResultsLook.Ink);
                RowText(body, "DateText", new Vector2(-40, -44), new Vector2(900, 40), 28, MiravonHome.Results.ResultsLook.Muted);
                var mark = new GameObject("UnreadImageFeedback");
                mark.transform.SetParent(body.transform, false);
                var mrt = RectTransform.Of(mark);
                mrt.sizeDelta = new Vector2(28, 28);
                mrt.anchoredPosition = new Vector2(500, 0);
                var dot = mark.AddComponent<ShapeGraphic>();
                dot.shape = ShapeGraphic.Shape.Circle;
                dot.color = Theme.mainColor;
                return row;
            });
        if (!templates.IsRegistered(HeaderTemplate))
            templates.Register(HeaderTemplate, () =>
            {
                var header = new GameObject(HeaderTemplate);
                RectTransform.Of(header).sizeDelta = new Vector2(1100, 64);
                var t = header.AddComponent<Text>();
                t.fontSize = 32;
                t.fontStyle = FontStyle.Bold;
                t.color = MiravonHome.Results.ResultsLook.Ink;
                return header;
            });
    }

    /// <summary>One text of a message row: a left-aligned block of <paramref name="size"/> that wraps and cuts what does not fit.</summary>
    private static void RowText(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = TextAnchor.MiddleLeft;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Truncate;
    }

    /// <summary>The longest text a row shows in its two lines; a longer one ends in an ellipsis.</summary>
    public const int RowChars = 110;

    /// <summary>
    /// A text of 110 characters stays whole. One of 111 is cut to its first 109, loses any spaces
    /// at that end and gets the one-character ellipsis, so the result is never over 110. The text
    /// must not be null.
    /// </summary>
    public static string Ellipsis(string text) => text.Length <= RowChars ? text : text[..(RowChars - 1)].TrimEnd() + "…";

    /// <summary>A row for one stored message under <paramref name="parent"/>, its mark shown for an unread one.</summary>
    public static GameObject Row(Transform parent, Dictionary<string, string> message, bool unread)
    {
        Register(Runtime.Current.Templates);
        var row = Runtime.Current.Templates.Instantiate(PanelTemplate, parent, false);
        row.transform.localPosition = Vector3.Zero;
        var body = row.transform.GetChild(0);
        var text = body.Find("Text")?.GetComponent<Text>();
        // The message needs the keys "code" and "created_at": the dictionary throws on a missing
        // one.
        if (text != null) text.text = Ellipsis(message["code"]);
        var date = body.Find("DateText")?.GetComponent<Text>();
        // The stored date is text, so PatientMessages.Normalise parses it first; the culture then
        // decides the language of the month name.
        if (date != null) date.text = PatientMessages.Normalise(message["created_at"]).ToString(DisplayPattern, Helper.CurrentCulture());
        var pm = row.GetComponent<PatientMessage>()!;
        pm.UnreadImageFeedback = body.Find("UnreadImageFeedback")?.gameObject;
        // The template's mark starts out visible, so just a read message needs a call, made after
        // the row has been given its mark.
        if (!unread) pm.hideUnreadImgFeedback();
        return row;
    }
}
