using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>The building blocks of the session screens: dimmed overlay, cards, translated labels and pill buttons.</summary>
public static class ScreenKit
{
    public static readonly Color Ink = Contrast.Ink;
    public static readonly Color Muted = Color.FromBytes(84, 90, 98);
    public static readonly Color Paper = Color.FromBytes(244, 246, 248);
    public static readonly Color Dim = new(0.08f, 0.09f, 0.11f, 0.72f);

    public static GameObject Box(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        UiFactory.Anchored(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/> from the parent's centre.</summary>
    public static GameObject Centred(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        return Box(parent, name, half, half, centre - size / 2, centre + size / 2);
    }

    public static GameObject Fill(GameObject parent, string name) => UiFactory.Fill(parent, name);

    /// <summary>A screen-filling object that dims what is under it and takes the pointer.</summary>
    public static GameObject Overlay(GameObject parent, string name)
    {
        var go = Fill(parent, name);
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>().color = Dim;
        return go;
    }

    public static Image Card(GameObject go, Color? colour = null)
    {
        var image = go.AddComponent<Image>();
        image.color = colour ?? Color.white;
        image.cornerRadius = 24;
        return image;
    }

    /// <summary>A text showing the translation of <paramref name="key"/>; its <see cref="Translation"/> keeps it translated.</summary>
    public static Text Label(GameObject parent, string name, string key, float size, Color colour, TextAnchor alignment,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, bool uppercase = false)
    {
        var text = UiText.Label(parent, name, key, size, colour, alignment, anchorMin, anchorMax, offsetMin, offsetMax, uppercase: uppercase);
        text.GetComponent<Translation>()?.Retranslate();
        return text;
    }

    /// <summary>A text filling its parent, centred.</summary>
    public static Text Caption(GameObject parent, string name, string key, float size, Color colour, bool uppercase = false) =>
        Label(parent, name, key, size, colour, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0), uppercase);

    /// <summary>A pill button with a centred label named <paramref name="labelName"/>; primary buttons take the edition's colour.</summary>
    public static Button Pill(GameObject parent, string name, string labelName, string key, Vector2 centre, Vector2 size, bool primary)
    {
        var go = Centred(parent, name, centre, size);
        var image = go.AddComponent<Image>();
        var fill = primary ? Theme.mainColor : Color.FromBytes(226, 230, 235);
        image.color = fill;
        image.cornerRadius = size.Y / 2;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var ink = primary ? Contrast.TextOn(fill, 32) : Ink;
        Caption(go, labelName, key, 32, ink, uppercase: true);
        return button;
    }

    /// <summary>The first object named <paramref name="name"/> under <paramref name="root"/>, inactive ones included.</summary>
    public static GameObject? Deep(GameObject root, string name)
    {
        foreach (var child in root.transform.Children)
        {
            if (child.gameObject.name == name) return child.gameObject;
            if (Deep(child.gameObject, name) is { } found) return found;
        }
        return null;
    }

    public static T? Deep<T>(GameObject root, string name) where T : class => Deep(root, name)?.GetComponent<T>();
}
