/*
 * Builds the result screens' elements in code: each helper adds a child object under the given
 * parent and returns the rectangle or component the caller goes on to configure. Placement runs
 * through Box; Centered fixes its anchor and pivot to the middle, Label and Ring build on
 * Centered, and Pill combines Box with Label. The builders of the recap page and of the set panel
 * draw on these helpers, while SessionRecapPage takes its texts from Tr. Nothing here changes
 * after start-up except the accent, which is worked out from Theme at each use.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>Palette and building blocks of the result screens (cards, labels, pill buttons, rings), at 1920×1080.</summary>
public static class ResultsLook
{
    public static readonly Color Ground = Color.FromBytes(241, 244, 248);
    public static readonly Color Card = Color.white;
    public static readonly Color Ink = Color.FromBytes(30, 38, 51);
    public static readonly Color Muted = Color.FromBytes(84, 94, 110);
    public static readonly Color Track = Color.FromBytes(226, 231, 238);
    public static readonly Color Gold = Color.FromBytes(245, 184, 46);

    /// <summary>The edition's accent, darkened enough for white text on it.</summary>
    public static Color Strong => Color.Lerp(Theme.mainColor, Color.black, 0.25f) with { a = 1 };

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 pos) =>
        UiFactory.Box(RectTransform.Of(parent.gameObject), name, anchor, pivot, size, pos);

    /// <summary>
    /// The position is the offset of the child's centre from the parent's centre, y upwards: (250,
    /// 50) lies 250 right of the middle and 50 above it.
    /// </summary>
    public static RectTransform Centered(Transform parent, string name, Vector2 size, Vector2 pos) =>
        Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, pos);

    public static ShapeGraphic Panel(RectTransform r, Color color, float radius = 24)
    {
        var g = r.gameObject.AddComponent<ShapeGraphic>();
        g.color = color;
        g.cornerRadius = radius;
        // A panel is decoration: taking no raycasts, it lets a press reach what lies behind it.
        g.raycastTarget = false;
        return g;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor align,
        Vector2 boxSize, Vector2 pos, bool bold = false, string? key = null, bool upper = false)
    {
        var r = Centered(parent, name, boxSize, pos);
        var t = r.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        if (bold) t.fontStyle = FontStyle.Bold;
        // Only a label with a key gets a Translation, which is also handed the given text; without
        // a key, upper has no effect.
        if (key != null)
        {
            var tr = r.gameObject.AddComponent<Translation>();
            tr.code = key;
            tr.noasset_tr = text;
            tr.uppercase = upper;
        }
        return t;
    }

    /// <summary>A pill button with a <see cref="QXButton"/> whose command the page sets.</summary>
    public static QXButton Pill(Transform parent, string name, string key, string fallback, Vector2 size, Vector2 anchor, Vector2 pivot, Vector2 pos, bool primary = true)
    {
        var r = Box(parent, name, anchor, pivot, size, pos);
        var bg = r.gameObject.AddComponent<Image>();
        bg.color = primary ? Strong : Card;
        // Half the height as radius turns the ends into semicircles: 56 for the 112 high finish
        // button.
        bg.cornerRadius = size.Y / 2;
        var button = r.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var label = Label(r, name + "Label", fallback, 32, primary ? Color.white : Strong, TextAnchor.MiddleCenter, size, Vector2.Zero, bold: true, key: key, upper: true);
        // The label's box is as wide as the pill, so a longer translation runs past it on one line
        // instead of wrapping.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return r.gameObject.AddComponent<QXButton>();
    }

    /// <summary>A ring track and, over it, an <see cref="AngleRing"/> coloured from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static AngleRing Ring(Transform parent, string name, Vector2 size, Vector2 pos, Color from, Color to, float thickness = 0.16f)
    {
        // Made before the ring, with the same box and thickness, so that the ring lies exactly
        // over it and the track shows only where the ring is not filled.
        var track = Centered(parent, name + "Track", size, pos).gameObject.AddComponent<ShapeGraphic>();
        track.shape = ShapeGraphic.Shape.Ring;
        track.ringThickness = thickness;
        track.color = Track;
        track.raycastTarget = false;
        var ring = Centered(parent, name, size, pos).gameObject.AddComponent<AngleRing>();
        ring.ringThickness = thickness;
        // The two colours live in the material, where RingTexts reads them back to change their
        // alpha during a fade.
        ring.material.SetColor(AngleRing.Color1, from);
        ring.material.SetColor(AngleRing.Color2, to);
        return ring;
    }

    /// <summary>The translation of <paramref name="key"/>, or <paramref name="fallback"/> while the key has none.</summary>
    public static string Tr(string key, string fallback)
    {
        // The lookup gives back the key itself when it has no entry, which is what the next line
        // tests; a translation spelled exactly like its key therefore yields the fallback too.
        // While there is no Base, or it has no manager, the shared I18nMgr answers.
        var t = (Base.instance?.i18nMgr ?? I18nMgr.instance)._(key);
        return t == key ? fallback : t;
    }
}
