/*
 * Builds the evaluations card, with its two tabs and their list pages, and the settings card, with
 * the language pills and the device text. Column tables give the horizontal share of each cell and
 * are used twice, for the page heads made at once and for the row templates that make rows later,
 * which keeps heads and rows in line. Each table has a tall partner that OrientationLayout applies
 * in portrait. Both cards are returned hidden, and the sidebar's buttons bring them up.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Home.DashboardLook;

namespace MiravonHome.Home;

// The evaluations and settings sections, and the tab memory the evaluations' tabs use.
public static partial class DashboardScene
{
    /// <summary>
    /// from and to are fractions of the row's width, and one column's end is the next one's start.
    /// The name serves as translation key and as object name of the head cell, by which TwoLines
    /// finds it again.
    /// </summary>
    private static readonly (string name, float from, float to)[] SessionColumns =
        { ("EVAL_PATIENT", 0f, 0.44f), ("EVAL_DATE", 0.44f, 0.66f), ("EVAL_DURATION", 0.66f, 0.83f), ("EVAL_SCORE", 0.83f, 1f) };
    private static readonly (string name, float from, float to)[] ResultColumns =
        { ("EVAL_PATIENT", 0f, 0.27f), ("EXERCISE", 0.27f, 0.6f), ("EVAL_SIDE", 0.6f, 0.74f), ("EVAL_SETS", 0.74f, 0.86f), ("EVAL_MEAN", 0.86f, 1f) };

    // In a portrait window a row takes two lines: the patient across the width, the figures under the name.
    private static readonly (int line, float from, float to)[] SessionColumnsTall =
        { (0, 0f, 1f), (1, 0f, 0.4f), (1, 0.4f, 0.7f), (1, 0.7f, 1f) };
    /// <summary>
    /// Entry i places column i of ResultColumns, so a column added or moved there has to be added
    /// or moved here as well. Entry 2, EVAL_SIDE, goes on the lower line between 42% and 63% of the
    /// width.
    /// </summary>
    private static readonly (int line, float from, float to)[] ResultColumnsTall =
        { (0, 0f, 1f), (1, 0f, 0.42f), (1, 0.42f, 0.63f), (1, 0.63f, 0.8f), (1, 0.8f, 1f) };
    private const float EvalRow = 88, EvalRowTall = 144, EvalHead = 64, EvalHeadTall = 144;

    /// <summary>
    /// Compares the array reference, not the contents: a copy of SessionColumns would get the
    /// five-cell results layout.
    /// </summary>
    private static (int line, float from, float to)[] Tall((string name, float from, float to)[] columns) =>
        columns == SessionColumns ? SessionColumnsTall : ResultColumnsTall;

    /// <summary>Moves the cells to their place on a row of two lines in portrait.</summary>
    private static void TwoLines(OrientationLayout layout, GameObject row, string[] cells, (int line, float from, float to)[] tall, Vector2 oMin, Vector2 oMax)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var (line, from, to) = tall[i];
            layout.Add((RectTransform)row.transform.Find(cells[i])!, V(from, line == 0 ? 0.5f : 0), V(to, line == 0 ? 1 : 0.5f), oMin, oMax);
        }
    }

    private static GameObject Evaluations(GameObject root)
    {
        // The tab memory lives in the first scene that shows tabs and stays for the run.
        new GameObject("TabMgr").AddComponent<TabMgr>();
        // Registered before the pages are built, under the names EvaluationsList uses for its
        // session and result rows.
        RegisterEvalRow(EvaluationsList.SessionTemplate, SessionColumns.Length, SessionColumns);
        RegisterEvalRow(EvaluationsList.ResultTemplate, ResultColumns.Length, ResultColumns);

        var panel = ContentCard(root, "EvaluationsPanel");
        panel.AddComponent<SectionPanel>().code = "evaluations";
        var list = panel.AddComponent<EvaluationsList>();
        // The bar spans 16 to 120 below the card's top; the edge line at 120 to 122 and the pages
        // from 136 down follow from it.
        var bar = UiFactory.Anchored(panel, "Tabs", V(0, 1), V(1, 1), V(32, -120), V(-32, -16));
        var group = bar.AddComponent<TabGroup>();
        list.tabs = group;
        Tab(bar, "SessionsTab", "EVAL_SESSIONS", 0, group).AddComponent<PerformEvaluations>();
        Tab(bar, "ResultsTab", "EVAL_EXERCISES", 1, group).AddComponent<PerformExercises>();
        // A tab carries either PerformEvaluations or PerformExercises, added after Tab had already
        // made its button, so the click is wired here by looking for whichever one is present.
        foreach (var t in bar.GetComponentsInChildren<TabButton>(true))
        {
            var b = t.gameObject.GetComponent<Button>()!;
            if (t.gameObject.GetComponent<PerformEvaluations>() is { } e) b.onClick.AddListener(e.OnClick);
            if (t.gameObject.GetComponent<PerformExercises>() is { } x) b.onClick.AddListener(x.OnClick);
        }
        UiFactory.Card(panel, "TabsEdge", V(0, 1), V(1, 1), V(32, -122), V(-32, -120), Line, 0).GetComponent<Image>()!.raycastTarget = false;

        (list.sessionsContent, list.noSessions) = EvalPage(panel, "SessionsPage", SessionColumns, "EVAL_NO_SESSIONS", group);
        (list.resultsContent, list.noResults) = EvalPage(panel, "ResultsPage", ResultColumns, "EVAL_NO_RESULTS", group);
        // EvalPage appends its page to pageToSwap, so the call order above makes index 0 the
        // sessions and index 1 the results. Only the sessions page shows at first.
        group.pageToSwap[1].SetActive(false);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one tab from a clear hit area, a label and an underline. index sets only the place:
    /// tabs are 440 wide with 16 between, so index 0 covers 0 to 440 and index 1 covers 456 to 896.
    /// </summary>
    private static GameObject Tab(GameObject bar, string name, string key, int index, TabGroup group)
    {
        const float width = 440;
        var go = UiFactory.Anchored(bar, name, V(0, 0), V(0, 1), V(index * (width + 16), 0), V(index * (width + 16) + width, 0));
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        var colours = button.colors;
        // The hit image must stay invisible under the pointer and while pressed; the tab shows its
        // state by the label's colour and the underline instead.
        colours.highlightedColor = Color.clear;
        colours.pressedColor = Color.clear;
        button.colors = colours;
        var text = Text(go, "Text", key, 32, Muted, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(8, 16), V(-8, 0), bold: true);
        text.FitSizeBetween(28, 32);
        var line = UiFactory.Anchored(go, "Underline", V(0, 0), V(1, 0), V(0, 0), V(0, 8)).AddComponent<SvgImage>();
        // The accent is written into the drawing when the tab is built, and the group's Idle tint
        // is laid over it below.
        line.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 8' preserveAspectRatio='none'><rect width='100' height='8' rx='4' fill='" + AccentHex() + "'/></svg>");
        line.raycastTarget = false;
        line.color = TabGroup.Idle;
        var tab = go.AddComponent<TabButton>();
        tab.tabGroup = group;
        tab.image = line;
        tab.onTabSelected = new UiEvent();
        tab.onTabSelected.AddListener(() => text.color = Ink);
        tab.onTabDeselected = new UiEvent();
        tab.onTabDeselected.AddListener(() => text.color = Muted);
        return go;
    }

    /// <summary>
    /// Builds one list page and returns its row container with its "nothing here" label, for
    /// EvaluationsList to hold. The head takes 64 and the list starts 8 lower, at 72; in portrait
    /// the two-line head takes 144 and the list starts at 152.
    /// </summary>
    private static (RectTransform content, GameObject none) EvalPage(GameObject panel, string name, (string name, float from, float to)[] columns, string noneKey, TabGroup group)
    {
        var page = UiFactory.Anchored(panel, name, Vector2.Zero, Vector2.One, V(32, 24), V(-32, -136));
        group.pageToSwap.Add(page);
        var head = UiFactory.Card(page, "Head", V(0, 1), V(1, 1), V(0, -64), Vector2.Zero, Soft, 16);
        head.GetComponent<Image>()!.raycastTarget = false;
        foreach (var (key, from, to) in columns)
        {
            var t = Text(head, key, key, 28, Muted, TextAnchor.MiddleLeft, V(from, 0), V(to, 1), V(16, 0), V(-8, 0), bold: true);
            t.FitSizeBetween(28, 28);
        }
        var (view, content) = Scroll(page, "Scroll View", V(0, 0), V(0, -EvalHead - 8), "Content", 0);
        var none = Text(page, "None", noneKey, 32, Muted, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(64, 0), V(-64, -72)).gameObject;
        var portrait = page.AddComponent<OrientationLayout>();
        portrait.Add(RectTransform.Of(head), V(0, 1), V(1, 1), V(0, -EvalHeadTall), Vector2.Zero);
        portrait.Add(RectTransform.Of(view), Vector2.Zero, Vector2.One, Vector2.Zero, V(0, -EvalHeadTall - 8));
        portrait.Add(RectTransform.Of(none), Vector2.Zero, Vector2.One, V(64, 0), V(-64, -EvalHeadTall - 8));
        TwoLines(portrait, head, columns.Select(c => c.name).ToArray(), Tall(columns), V(16, 0), V(-8, 0));
        none.SetActive(false);
        return (content, none);
    }

    private static void RegisterEvalRow(string template, int cells, (string name, float from, float to)[] columns)
    {
        // The factory builds a complete row with empty cells named Cell0, Cell1 and so on; the
        // names are needed below, where TwoLines looks them up. Row height comes from the
        // LayoutElement, 88 normally and 144 in portrait, because the list's column layout
        // controls the heights.
        Runtime.Current.Templates.Register(template, () =>
        {
            var row = new GameObject(template);
            row.AddComponent<RectTransform>();
            var le = row.AddComponent<LayoutElement>();
            le.preferredHeight = le.minHeight = EvalRow;
            UiFactory.Card(row, "Edge", Vector2.Zero, V(1, 0), Vector2.Zero, V(0, 2), Line, 0).GetComponent<Image>()!.raycastTarget = false;
            for (int i = 0; i < cells; i++)
            {
                var t = Text(row, "Cell" + i, "", 28, i == 0 ? Ink : Ink, TextAnchor.MiddleLeft, V(columns[i].from, 0), V(columns[i].to, 1), V(16, 4), V(-8, -4), bold: i == 0);
                t.horizontalOverflow = HorizontalWrapMode.Wrap;
                t.FitSizeBetween(28, 28);
            }
            var portrait = row.AddComponent<OrientationLayout>();
            TwoLines(portrait, row, Enumerable.Range(0, cells).Select(i => "Cell" + i).ToArray(), Tall(columns), V(16, 4), V(-8, -4));
            portrait.Add(le, EvalRowTall);
            return row;
        });
    }

    private static GameObject SettingsSection(GameObject root)
    {
        var panel = ContentCard(root, "SettingsPanel");
        panel.AddComponent<SectionPanel>().code = "settings";
        Text(panel, "LanguageTitle", "SETTINGS_LANGUAGE", 40, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(48, -112), V(-48, -40), bold: true);
        // Room for two rows of four pills: 4 * 320 + 3 * 24 wide, and 2 * 96 + 24 high from 136
        // down to 352.
        var grid = UiFactory.Anchored(panel, "Languages", V(0, 1), V(0, 1), V(48, -112 - 24 - 96 * 2 - 24), V(48 + 4 * 320 + 3 * 24, -136));
        for (int i = 0; i < DashboardLanguage.Codes.Length; i++)
        {
            string code = DashboardLanguage.Codes[i];
            int col = i % 4, line = i / 4;
            float x = col * (320 + 24), y = -line * (96 + 24);
            // BuildPortrait finds the pill as "Language_" plus its code, and
            // DashboardLanguage.Mark finds the children "Text" and "Ring", so these names have to
            // stay in step.
            var pill = UiFactory.Card(grid, "Language_" + code, V(0, 1), V(0, 1), V(x, y - 96), V(x + 320, y), Color.white, 48);
            UiFactory.Outline(pill, "Ring", 48, 2, Line);
            var t = Text(pill, "Text", "LANG_NAME_" + code.ToUpperInvariant(), 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(24, 0), V(-24, 0));
            t.FitSizeBetween(28, 32);
            var chooser = pill.AddComponent<DashboardLanguage>();
            chooser.languageCode = code;
            var b = pill.AddComponent<Button>();
            b.targetGraphic = pill.GetComponent<Image>();
            b.onClick.AddListener(chooser.OnClick);
        }

        const float deviceTop = -112 - 24 - 96 * 2 - 24 - 72;
        Text(panel, "DeviceTitle", "INFO_TITLE", 40, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(48, deviceTop - 72), V(-48, deviceTop), bold: true);
        var about = Text(panel, "DeviceText", "SETTINGS_DEVICE_TEXT", 28, Muted, TextAnchor.UpperLeft, V(0, 1), V(1, 1), V(48, deviceTop - 72 - 96), V(-48, deviceTop - 88));
        about.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Starts with an empty action because Label sits on the button itself and can only be
        // added once the button exists; its OnClick is attached right after.
        var open = Pill(panel, "LabelButton", "SETTINGS_DEVICE_OPEN", true, V(0, 1), V(0, 1), V(48, deviceTop - 72 - 96 - 24 - 96), V(48 + 480, deviceTop - 72 - 96 - 24), () => { });
        var label = open.gameObject.AddComponent<Label>();
        open.onClick.AddListener(label.OnClick);
        panel.SetActive(false);
        return panel;
    }
}
