using System.Numerics;
using System.Text.Json;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.Games.Labirinth;

/// <summary>
/// The Labirinth's own screens over the board: the how-to-play card (three pop-ups with their pictures and a skip
/// button), the success badge and the start countdown. Its texts come with the game's content, one per language;
/// the current language's is shown, English when it has none.
/// </summary>
public static class LabirinthHud
{
    private static readonly Color Ink = Color.FromBytes(21, 24, 27);

    /// <summary>Builds the screens under <paramref name="owner"/> and wires them to its manager and tutorial.</summary>
    public static void Build(GameObject owner, LabirinthGameManager manager, LabirinthTutorial tutorial, JsonElement texts)
    {
        string T(string key) => Pick(texts, key);
        var canvas = UiFactory.Canvas("LabirinthCanvas", 5);
        canvas.transform.SetParent(owner.transform, false);
        var root = canvas.gameObject;

        // The card stands at the left, the board to its right.
        var howTo = UiFactory.Anchored(root, "Tutorial", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(64, -448), new Vector2(624, 332));
        var card = howTo.AddComponent<Image>();
        card.color = new Color(1, 1, 1, 0.96f);
        card.cornerRadius = 24;
        UiFactory.Label(howTo, "HowToTitle", T("title"), 40, Theme.mainColor, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -104), new Vector2(-48, -40));
        string[] pictures = { LabirinthArt.Tilt(Theme.mainColor), LabirinthArt.Roll(Theme.mainColor), LabirinthArt.Success(Theme.mainColor) };
        string[] keys = { "tilt", "roll", "ready" };
        for (int i = 0; i < 3; i++)
        {
            var pop = UiFactory.Fill(howTo, "PopUp" + i);
            var art = UiFactory.Anchored(pop, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-90, -300), new Vector2(90, -120)).AddComponent<SvgImage>();
            art.raycastTarget = false;
            art.LoadSvg(pictures[i]);
            var text = UiFactory.Label(pop, "Text", T(keys[i]), 36, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(48, 272), new Vector2(-48, -316));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            pop.SetActive(i == 0);
            tutorial.popUps.Add(pop);
        }
        var skip = UiFactory.Anchored(howTo, "SkipButton", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-200, 40), new Vector2(200, 136));
        var skipBg = skip.AddComponent<Image>();
        skipBg.color = Theme.mainColor;
        skipBg.cornerRadius = 48;
        var button = skip.AddComponent<Button>();
        button.targetGraphic = skipBg;
        UiFactory.Label(skip, "SkipLabel", T("skip"), 40, Contrast.TextOn(Theme.mainColor, 40), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        button.onClick.AddListener(() =>
        {
            howTo.SetActive(false);
            manager.SkipTutorial();
        });

        // The maze difficulty, chosen on the card before play.
        var levels = new (Image bg, Text label)[3];
        string[] levelKeys = { "easy", "medium", "hard" };
        for (int i = 0; i < 3; i++)
        {
            float x0 = -228 + i * 156;
            var pill = UiFactory.Anchored(howTo, "Difficulty" + (i + 1), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x0, 160), new Vector2(x0 + 144, 256));
            var bg = pill.AddComponent<Image>();
            bg.cornerRadius = 48;
            var b = pill.AddComponent<Button>();
            b.targetGraphic = bg;
            var label = UiFactory.Label(pill, "DifficultyLabel" + (i + 1), T(levelKeys[i]), 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            levels[i] = (bg, label);
            int level = i + 1;
            b.onClick.AddListener(() =>
            {
                manager.SelectDifficulty(level);
                Mark(levels, manager.difficulty);
            });
        }
        Mark(levels, manager.difficulty);

        var success = UiFactory.Anchored(root, "SuccessImg", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-140, 40), new Vector2(140, 320));
        var badge = success.AddComponent<SvgImage>();
        badge.raycastTarget = false;
        badge.LoadSvg(LabirinthArt.Success(Theme.mainColor));
        success.SetActive(false);

        var countdown = UiFactory.Anchored(root, "CountdownPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, -160), new Vector2(160, 160));
        var disc = countdown.AddComponent<Image>();
        disc.color = Theme.mainColor;
        disc.cornerRadius = 160;
        var number = UiFactory.Label(countdown, "CountdownNumber", "5", 160, Contrast.TextOn(Theme.mainColor, 160), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        countdown.AddComponent<CountdownText>().countdownText = number;
        countdown.SetActive(false);

        manager.countdownPanel = countdown;
        manager.successImg = success;
        tutorial.gameMgr = manager;
        tutorial.howToPlay = howTo;
        tutorial.tutorialPanel = howTo;
    }

    /// <summary>The chosen difficulty's pill filled with the accent colour, the others pale.</summary>
    private static void Mark((Image bg, Text label)[] levels, int difficulty)
    {
        for (int i = 0; i < levels.Length; i++)
        {
            bool on = i + 1 == difficulty;
            levels[i].bg.color = on ? Theme.mainColor : Color.FromBytes(226, 231, 238);
            levels[i].label.color = on ? Contrast.TextOn(Theme.mainColor, 28) : Ink;
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language, else in English, else the key.</summary>
    public static string Pick(JsonElement texts, string key)
    {
        if (texts.ValueKind != JsonValueKind.Object || !texts.TryGetProperty(key, out var byLanguage) || byLanguage.ValueKind != JsonValueKind.Object) return key;
        // Locales come as "it-IT": the language is the part before the dash.
        string locale = I18nMgr.instance.currentLocale ?? "en";
        foreach (var lang in new[] { locale, locale.Split('-')[0], "en" })
            if (byLanguage.TryGetProperty(lang, out var t) && t.ValueKind == JsonValueKind.String) return t.GetString()!;
        return key;
    }

}
