using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>The login screens' building blocks in the product's look: cards, pill buttons, inputs, toggles and labels.</summary>
public static class LoginLook
{
    public static readonly Color Paper = Color.FromBytes(244, 246, 248);
    public static readonly Color Ink = Color.FromBytes(33, 37, 41);
    public static readonly Color Muted = Color.FromBytes(73, 80, 87);
    public static readonly Color Line = Color.FromBytes(206, 212, 218);
    public static readonly Color Danger = Color.FromBytes(190, 30, 45);
    public static readonly Color Scrim = Color.FromBytes(15, 20, 30, 150);

    /// <summary>The edition's main colour, darkened where needed so that white text on it reads (4.5:1).</summary>
    public static Color Accent()
    {
        var c = Theme.mainColor;
        while (Contrast(c, Color.white) < 4.5f) c = new Color(c.r * 0.92f, c.g * 0.92f, c.b * 0.92f, c.a);
        return c;
    }

    public static float Contrast(Color a, Color b)
    {
        static float L(Color c)
        {
            static float Ch(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Ch(c.r) + 0.7152f * Ch(c.g) + 0.0722f * Ch(c.b);
        }
        float la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary>The screen's canvas; <paramref name="portrait"/> for a screen that lays itself out anew in a portrait window.</summary>
    public static GameObject Root(string name, bool portrait = false)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas(name);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = new Vector2(1920, 1080);
        // A portrait window then gets a canvas of its narrow side; the others keep the landscape band.
        scaler.portraitTurnsReference = portrait;
        var go = canvas.gameObject;
        Rect(go, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>().color = Paper;
        return go;
    }

    public static GameObject Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        UiFactory.Anchored(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);

    public static GameObject Fill(GameObject parent, string name) => UiFactory.Fill(parent, name);

    /// <summary>A white card centred on its parent, from <paramref name="min"/> to <paramref name="max"/> around the centre.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 min, Vector2 max) =>
        UiFactory.Card(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), min, max, Color.white);

    /// <summary>A full-screen dimmed layer that catches the pointer, with a card on it.</summary>
    public static GameObject Overlay(GameObject parent, string name, Vector2 cardMin, Vector2 cardMax, out GameObject card)
    {
        var go = Fill(parent, name);
        go.AddComponent<Image>().color = Scrim;
        card = Card(go, "Card", cardMin, cardMax);
        return go;
    }

    public static Text Label(GameObject parent, string name, string key, string fallback, float size, Color color, TextAnchor alignment,
        Vector2 offsetMin, Vector2 offsetMax, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var text = UiText.Label(parent, name, key, size, color, alignment, anchorMin ?? Vector2.Zero, anchorMax ?? Vector2.One, offsetMin, offsetMax, fallback);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }

    /// <summary>A pill button, 96 px tall at the reference: filled with the accent (primary) or outlined (secondary).</summary>
    public static Button Pill(GameObject parent, string name, string key, string fallback, bool primary, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        var img = go.AddComponent<Image>();
        img.cornerRadius = 48;
        img.color = Color.white;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        // The tint is the fill: the accent, a lighter one under the pointer, a darker one when pressed, grey when unusable.
        var a = Accent();
        var colors = b.colors;
        colors.normalColor = primary ? a : Color.white;
        colors.highlightedColor = primary ? Mix(a, Color.white, 0.12f) : Mix(a, Color.white, 0.92f);
        colors.selectedColor = colors.normalColor;
        colors.pressedColor = primary ? Mix(a, Color.black, 0.2f) : Mix(a, Color.white, 0.8f);
        colors.disabledColor = primary ? Color.FromBytes(108, 117, 125) : Color.FromBytes(233, 236, 239);
        b.colors = colors;
        if (!primary)
        {
            UiFactory.Outline(go, "Ring", 48, 3, Accent());
        }
        Label(go, "Text", key, fallback, 32, primary ? Color.white : Accent(), TextAnchor.MiddleCenter, new Vector2(24, 0), new Vector2(-24, 0));
        return b;
    }

    /// <summary>A single-line text input with a rounded border and a placeholder.</summary>
    public static InputField Input(GameObject parent, string name, string placeholderKey, string placeholder, bool password, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = Rect(parent, name, new Vector2(0, 1), new Vector2(1, 1), offsetMin, offsetMax);
        var img = go.AddComponent<Image>();
        img.color = Color.white;
        img.cornerRadius = 16;
        UiFactory.Outline(go, "Border", 16, 2, Line);
        var field = go.AddComponent<InputField>();
        field.targetGraphic = img;
        var text = Label(go, "Text", "", "", 32, Ink, TextAnchor.MiddleLeft, new Vector2(32, 0), new Vector2(-32, 0));
        text.text = "";
        var ph = Label(go, "Placeholder", placeholderKey, placeholder, 32, Color.FromBytes(108, 117, 125), TextAnchor.MiddleLeft, new Vector2(32, 0), new Vector2(-32, 0));
        field.textComponent = text;
        field.placeholder = ph;
        field.lineType = InputField.LineType.SingleLine;
        if (password) field.contentType = InputField.ContentType.Password;
        return field;
    }

    /// <summary>A toggle with a rounded check box and a label; the label is the toggle's child, as the consent reads it.</summary>
    public static Toggle Check(GameObject parent, string name, string key, string fallback, float size, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, out Text label)
    {
        var go = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        var hit = go.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0);
        var box = Rect(go, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -28), new Vector2(56, 28));
        UiFactory.AddOutline(box, 12, 3, Muted);
        var mark = Rect(box, "Checkmark", Vector2.Zero, Vector2.One, new Vector2(6, 6), new Vector2(-6, -6));
        var markImg = mark.AddComponent<Image>();
        markImg.color = Accent();
        markImg.cornerRadius = 8;
        markImg.raycastTarget = false;
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = hit;
        t.graphic = markImg;
        t.isOn = false;
        label = Label(go, "Label", key, fallback, size, Ink, TextAnchor.MiddleLeft, new Vector2(80, 0), Vector2.Zero);
        return t;
    }

    /// <summary>The product's mark: a figure bending the knee, the sensor on the shin in the accent colour.</summary>
    public static string MarkSvg(Color accent, Color body)
    {
        string A = Hex(accent), B = Hex(body);
        return "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 200 200'>" +
               "<circle cx='100' cy='100' r='96' fill='" + B + "' fill-opacity='0.12'/>" +
               "<circle cx='104' cy='42' r='16' fill='" + B + "'/>" +
               "<path d='M104 62 L98 110' stroke='" + B + "' stroke-width='18' stroke-linecap='round' fill='none'/>" +
               "<path d='M100 76 L72 98 M100 76 L130 92' stroke='" + B + "' stroke-width='12' stroke-linecap='round' fill='none'/>" +
               "<path d='M98 110 L128 134 L122 172' stroke='" + B + "' stroke-width='16' stroke-linecap='round' stroke-linejoin='round' fill='none'/>" +
               "<path d='M98 110 L80 142 L84 176' stroke='" + B + "' stroke-width='16' stroke-linecap='round' stroke-linejoin='round' fill='none'/>" +
               "<rect x='115' y='142' width='20' height='14' rx='4' fill='" + A + "'/>" +
               "<path d='M142 140 a10 10 0 0 1 0 18 M150 134 a18 18 0 0 1 0 30' stroke='" + A + "' stroke-width='4' fill='none' stroke-linecap='round'/>" +
               "</svg>";
    }

    public static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1);

    internal static string Hex(Color c) => "#" + ((int)(c.r * 255)).ToString("X2") + ((int)(c.g * 255)).ToString("X2") + ((int)(c.b * 255)).ToString("X2");
}
