using Platform.Animation;
using System.Collections;
using System.Numerics;
using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// What the pages of the earlier patient flow share: they read and write the typed objectives store of
/// <see cref="Base.localDB"/>, find their texts and buttons by object name, and move between one another inside the
/// menu "MainMenu". Their notification hooks and translation hook do nothing: each page writes its texts itself.
/// </summary>
public abstract class OlderMenuPage : Page
{
    public const string MenuId = "MainMenu";
    public const string OnboardingId = "onboardingPage", PatientDataId = "patientDataPage", DashboardId = "dashboardPage",
        ProfileId = "profilePage", ObjectiveId = "objectivePage", SelectUserId = "selectUserPage";

    public static readonly IReadOnlyList<string> PageIds = new[] { OnboardingId, PatientDataId, DashboardId, ProfileId, ObjectiveId, SelectUserId };

    /// <summary>The objectives store these pages run on; none until something opens it.</summary>
    protected static LocalDBMgr? Local => Base.instance?.localDB;

    protected static LocalDBMgr Store =>
        Local ?? throw new InvalidOperationException("The older main-menu pages need an open objectives store");

    protected void SetText(string name, string key)
    {
        if (m_Texts != null && m_Texts.comps.TryGetValue(name, out var t)) t.text = _(key);
    }

    protected Text? TextOf(string name) => m_Texts != null && m_Texts.comps.TryGetValue(name, out var t) ? t : null;

    protected T? WidgetOf<T>(string name) where T : Widget =>
        m_Widgets != null && m_Widgets.comps.TryGetValue(name, out var w) ? w as T : null;

    protected void Bind(string name, Action action)
    {
        var button = WidgetOf<QXButton>(name);
        if (button != null) button.command = action;
        else Debug.LogError(GetType().Name + ": no button " + name);
    }

    /// <summary>Shows another page of this flow, as the pages' own buttons do.</summary>
    public static void Show(string pageId)
    {
        var gui = Base.instance?.guiMgr;
        if (gui == null || !gui.menus.ContainsKey(MenuId))
        {
            Debug.LogWarning("No menu " + MenuId + " to show the page " + pageId);
            return;
        }
        gui.showPageOfMenu(pageId, MenuId);
    }

    /// <summary>
    /// The objective choice: with exactly three buttons chosen the others cannot be chosen; otherwise every button can.
    /// </summary>
    public static void ApplyChoiceRule(IReadOnlyCollection<ObjButton> buttons)
    {
        bool full = buttons.Count(b => b.active) == 3;
        foreach (var b in buttons) b.canActivate = !full || b.active;
    }

    /// <summary>Moves a rect's pivot (and optionally its position) along <paramref name="curve"/> over <paramref name="seconds"/>.</summary>
    protected static IEnumerator Move(RectTransform rt, Vector2 pivotTo, Vector2? positionTo, float seconds, AnimationCurve curve)
    {
        var pivotFrom = rt.pivot;
        var posFrom = rt.anchoredPosition;
        for (float t = 0; t < seconds; t += Time.deltaTime)
        {
            float k = curve.Evaluate(t / seconds);
            rt.pivot = Vector2.Lerp(pivotFrom, pivotTo, k);
            if (positionTo is { } p) rt.anchoredPosition = Vector2.Lerp(posFrom, p, k);
            yield return null;
        }
        rt.pivot = pivotTo;
        if (positionTo is { } end) rt.anchoredPosition = end;
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
