/*
 * Builds the profile panel over the games scene and switches between it and the game cards. Build
 * registers the plan entry's template, lays out the chart area, the plan list and the close button
 * under a dimming shade, and returns that shade inactive. Open takes the shade, hides the cards,
 * shows the panel and broadcasts that the user was chosen; the close button sends its own message
 * and reverses the switch. GameProfileCount refreshes the plan total whenever the shade is
 * enabled, and GamePlanEntry reports a pressed plan from the root of its own object.
 */
using System.Globalization;
using System.Numerics;
using MiravonHome.Home;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// The games scene's profile panel, opened from the choice's header: the week's chart with its day labels, the saved
/// plans' entry and the close button. Its buttons speak the dashboard's messages to everything below the panel.
/// </summary>
public static class GameProfilePanel
{
    public const string Name = "GameProfile";
    /// <summary>
    /// Looked up by name both on opening and on closing, so it has to match the name of the object
    /// that holds the game cards.
    /// </summary>
    private const string CardsName = "GamesView";

    private static readonly Color Ink = Contrast.Ink;
    private static readonly Color Muted = Color.FromBytes(84, 92, 102);
    private static readonly Color Soft = Color.FromBytes(238, 241, 245);
    private static readonly Color Line = Color.FromBytes(214, 220, 228);

    public static GameObject Build(GameObject canvas)
    {
        // Done first, so the template is known before the GameProfile component, which owns its
        // key, is added.
        RegisterEntry();
        var shade = UiFactory.Fill(canvas, Name + "Shade");
        shade.AddComponent<Image>().color = new Color(0.08f, 0.1f, 0.14f, 0.6f);
        var panel = UiFactory.Anchored(shade, Name, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -400), new Vector2(-64, 400));
        var bg = panel.AddComponent<Image>();
        bg.color = Color.white;
        bg.cornerRadius = 24;
        // A narrow window gives the title two lines.
        var title = UiText.Label(panel, "PlansNameTxt", "PLANS_FOR_PATIENT", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -152), new Vector2(-400, -32));
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        title.FitSizeBetween(32, 40);
        // Left empty here; GameProfileCount writes the number of plans into it when the panel
        // opens.
        var size = UiFactory.Label(panel, "SizeTxt", "", 32, Muted, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -208), new Vector2(-400, -152));

        // The week: a day number and a weekday under each column of the chart.
        var back = UiFactory.Anchored(panel, "GraphBackground", new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(48, 176), new Vector2(-24, -232));
        var backImage = back.AddComponent<Image>();
        backImage.color = Soft;
        backImage.cornerRadius = 24;
        // The chart area lies 32 units inside its grey background on every side.
        var graph = UiFactory.Anchored(panel, "GameGraph", new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(80, 208), new Vector2(-56, -264));
        graph.AddComponent<Image>().color = Color.clear;
        var chart = UiFactory.Fill(graph, "Graph");
        // Five lines at 0, 25, 50, 75 and 100 % of the chart's height, each 2 units thick.
        for (int k = 0; k <= 4; k++)
            UiFactory.Anchored(chart, "GridLine" + k, new Vector2(0, k / 4f), new Vector2(1, k / 4f), new Vector2(0, -1), new Vector2(0, 1)).AddComponent<Image>().color = Line;
        // Read once while building, so the labels keep these seven days for as long as the panel
        // exists.
        var today = SessionClock.Now();
        var culture = Helper.CurrentCulture();
        for (int i = 0; i < 7; i++)
        {
            // Runs from six days ago at i = 0 to today at i = 6: on the 10th the labels read 4 to
            // 10.
            var day = today.AddDays(i - 6);
            // The seven columns share 55 % of the panel's width, starting at 3 %: the first spans
            // 0.03 to about 0.109 and the last ends at 0.58, inside the 60 % given to the chart.
            float a0 = 0.03f + 0.55f * i / 7, a1 = 0.03f + 0.55f * (i + 1) / 7;
            UiFactory.Label(panel, "Day" + (i + 1) + "Txt", day.Day.ToString(CultureInfo.InvariantCulture), 32, Ink, TextAnchor.MiddleCenter,
                new Vector2(a0, 0), new Vector2(a1, 0), new Vector2(0, 96), new Vector2(0, 152));
            UiFactory.Label(panel, "WDay" + (i + 1) + "Txt", culture.DateTimeFormat.GetShortestDayName(day.DayOfWeek), 28, Muted, TextAnchor.MiddleCenter,
                new Vector2(a0, 0), new Vector2(a1, 0), new Vector2(0, 48), new Vector2(0, 96));
        }
        // Shown instead of the chart when the chart is switched off.
        var off = UiFactory.Anchored(panel, "Image", new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(80, 208), new Vector2(-56, -264)).AddComponent<SvgImage>();
        off.raycastTarget = false;
        off.LoadSvg(GamesChoiceArt.Star(false));
        off.gameObject.SetActive(false);

        var scroll = UiFactory.Anchored(panel, "Scroll View Plans", new Vector2(0.6f, 0), new Vector2(1, 1), new Vector2(24, 176), new Vector2(-48, -344));
        scroll.AddComponent<Image>().color = Color.clear;
        var viewport = UiFactory.Fill(scroll, "Viewport");
        viewport.AddComponent<RectMask2D>();
        var content = UiFactory.Anchored(viewport, "ContentPlans", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -480), Vector2.Zero);
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.spacing = 16;
        // The list neither stretches its rows to fill the height nor sets their heights itself.
        list.childForceExpandHeight = false;
        list.childControlHeight = false;
        // Despite its object name this is a text, not a picture.
        var none = UiText.Label(panel, "NoPlansImage", "NO_PLANS", 28, Muted, TextAnchor.MiddleLeft, new Vector2(0.6f, 1), new Vector2(1, 1), new Vector2(24, -336), new Vector2(-48, -232));
        none.horizontalOverflow = HorizontalWrapMode.Wrap;

        var profile = panel.AddComponent<GameProfile>();
        var close = UiFactory.Card(panel, "GameProfileClose", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-368, -136), new Vector2(-48, -40), Theme.mainColor, 48);
        var closeButton = close.AddComponent<Button>();
        closeButton.targetGraphic = close.GetComponent<Image>();
        UiText.Label(close, "GameProfileCloseText", "BACK_LABEL", 40, Contrast.TextOn(Theme.mainColor, 40), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        closeButton.onClick.AddListener(() =>
        {
            // The message goes out while the shade is still active; only then is the panel hidden
            // and the cards brought back.
            DashboardMessages.Broadcast(shade, "ClickedBtn", "games");
            shade.SetActive(false);
            // Open has switched the cards off, so this depends on Helper.Find returning inactive
            // objects as well. If nothing is found, the call is skipped.
            Helper.Find(CardsName)?.SetActive(true);
        });
        // It sits on the shade, the object that is switched on and off, so each opening enables it
        // again and triggers a new count.
        shade.AddComponent<GameProfileCount>().size = size;
        shade.SetActive(false);
        // Callers get the shade, not the panel inside it, and pass the same object to Open.
        return shade;
    }

    /// <summary>Opens the panel: the patient's profile is the one shown, so its widgets come up.</summary>
    public static void Open(GameObject shade)
    {
        // The cards make way for the panel; the header stays.
        Helper.Find(CardsName)?.SetActive(false);
        // Activated before the broadcast, so the widgets below are already enabled when the
        // message reaches them.
        shade.SetActive(true);
        DashboardMessages.Broadcast(shade, "ClickedUsrBtn");
    }

    private static void RegisterEntry()
    {
        var t = Runtime.Current.Templates;
        // The templates may outlive one panel, so a second Build finds the key registered and
        // leaves the first factory in place.
        if (t.IsRegistered(GameProfile.EntryTemplate)) return;
        // The factory runs for each entry wanted and returns a new, unparented button with an
        // empty text, to be filled and placed by whoever asked for it.
        t.Register(GameProfile.EntryTemplate, () =>
        {
            var go = new GameObject("PlanPatientBtn");
            go.AddComponent<RectTransform>();
            var le = go.AddComponent<LayoutElement>();
            le.preferredHeight = le.minHeight = 96;
            var img = go.AddComponent<Image>();
            img.color = Soft;
            img.cornerRadius = 24;
            var button = go.AddComponent<Button>();
            button.targetGraphic = img;
            var text = UiFactory.Label(go, "Text", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-32, 0));
            text.fontStyle = FontStyle.Bold;
            button.onClick.AddListener(go.AddComponent<GamePlanEntry>().OnClick);
            return go;
        });
    }
}

/// <summary>The number of saved plans under the panel's title, read each time the panel opens.</summary>
public class GameProfileCount : Component
{
    public Text? size;

    protected override void OnEnable()
    {
        // The text is assigned only after the component has been added, so an enable that comes
        // during the adding finds null and leaves.
        if (size == null) return;
        // Only the id column is fetched, since the number of rows is all that is needed.
        int n = DB.Instance.Get("plans", new[] { "id" }).Count;
        // A plain replacement instead of string.Format, so a translation without the placeholder,
        // or with other braces, does not throw. With three plans "{0}" becomes "3".
        size.text = I18nMgr.instance._("GAME_PROFILE_PLANS").Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}

/// <summary>The profile's plan entry: pressed, it tells everything below the panel that a plan was chosen.</summary>
public class GamePlanEntry : Component
{
    /// <summary>
    /// The root is looked up at the click rather than at creation, because the entry is made before
    /// it has a place below the panel.
    /// </summary>
    public void OnClick() => DashboardMessages.Broadcast(DashboardMessages.RootOf(gameObject), "ClickedPlanBtn", "");
}
