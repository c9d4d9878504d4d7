/*
 * Builds the rows that Triage lists and reads their state back. Create registers the row template
 * if needed, instances it under the list and returns a record that ties the row to its symptom
 * code. IsOn reads the live toggle, so a tick needs no copying into the record.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>One symptom row of a triage list: its place under the list, its text and code, and the row's toggle.</summary>
public sealed record SymptomToggle(int Index, string SymptomText, string Code)
{
    public const string Template = "SymptomToggle";
    public const float RowHeight = 96;

    /// <summary>The row object under the list.</summary>
    public GameObject? Row { get; init; }

    /// <summary>
    /// Looked up at each call; a record without a row gives null here and false from IsOn.
    /// </summary>
    public Toggle? Toggle => Row?.GetComponent<Toggle>();

    public bool IsOn => Toggle?.isOn == true;

    /// <summary>
    /// Instances the packaged row at the origin under <paramref name="list"/>, its text set to <paramref name="text"/>
    /// at <paramref name="fontSize"/>.
    /// </summary>
    public static SymptomToggle Create(Transform list, int index, string text, string code, int fontSize)
    {
        // Must come before Instantiate, which takes the template by name; once registered, the
        // call returns at once.
        Register(Runtime.Current.Templates);
        var row = Runtime.Current.Templates.Instantiate(Template, list, false);
        row.transform.localPosition = Vector3.Zero;
        var label = row.GetComponentInChildren<Text>();
        if (label != null)
        {
            label.text = text;
            label.fontSize = fontSize;
        }
        return new SymptomToggle(index, text, code) { Row = row };
    }

    public static void Register(Templates templates)
    {
        if (templates.IsRegistered(Template)) return;
        templates.Register(Template, () =>
        {
            var row = new GameObject(Template);
            var rt = RectTransform.Of(row);
            rt.sizeDelta = new Vector2(1000, RowHeight);
            var layout = row.AddComponent<LayoutElement>();
            // The layout group of the triage list controls its children's heights, so the row
            // states its height here as well; the minimum keeps a long list from squeezing the
            // rows.
            layout.preferredHeight = RowHeight;
            layout.minHeight = RowHeight;
            var hit = row.AddComponent<Image>();
            hit.color = Color.FromBytes(244, 246, 248);
            hit.cornerRadius = 24;
            // The box is 56 by 56: it runs from 24 to 80 across and is centred in the 96 high row,
            // with 20 above and below.
            var box = UiFactory.Anchored(row, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, -28), new Vector2(80, 28));
            UiFactory.AddOutline(box, 12, 3, ExerciseScreens.ScreenKit.Muted);
            var mark = UiFactory.Anchored(box, "Checkmark", Vector2.Zero, Vector2.One, new Vector2(7, 7), new Vector2(-7, -7));
            var tick = mark.AddComponent<Image>();
            tick.color = Theme.mainColor;
            tick.cornerRadius = 7;
            // Tick and label take no taps, so that a tap on them falls to the row's background
            // image, the toggle's target.
            tick.raycastTarget = false;
            var toggle = row.AddComponent<Toggle>();
            toggle.targetGraphic = hit;
            toggle.graphic = tick;
            toggle.isOn = false;
            // The text starts at 112, which leaves 32 after the box's right edge at 80.
            var label = UiFactory.Anchored(row, "Label", Vector2.Zero, Vector2.One, new Vector2(112, 0), new Vector2(-24, 0)).AddComponent<Text>();
            // Only a starting size: Create replaces it with the caller's.
            label.fontSize = 32;
            label.color = ExerciseScreens.ScreenKit.Ink;
            label.alignment = TextAnchor.MiddleLeft;
            label.raycastTarget = false;
            return row;
        });
    }
}
