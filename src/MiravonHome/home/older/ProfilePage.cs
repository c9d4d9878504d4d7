using Platform.Animation;
using System.Collections;
using System.Numerics;
using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The page "profilePage": the experience level ring, one progress widget per chosen objective (or the tip to add
/// some), and the trophies in three columns by kind on a panel that slides in and out (its button, or a drag).
/// </summary>
public class ProfilePage : OlderMenuPage
{
    public const float PanelSeconds = 0.5f, RingSeconds = 0.5f, ShowScrollDelay = 0.1f;

    /// <summary>Makes one objective widget under the given parent.</summary>
    public Func<Transform, GameObject>? objTemplate;
    public Transform? objParent;
    /// <summary>Makes one trophy widget under the given parent.</summary>
    public Func<Transform, GameObject>? trhTemplate;
    /// <summary>The trophy columns: repetitions, isometric, balance.</summary>
    public Transform[] trhColums = Array.Empty<Transform>();
    public ScrollRect? scroll;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>The trophy panel's x when shown and when put away.</summary>
    public float[] XRectTransLimit = { 0, 0 };
    public RectTransform? trophyPanel;
    public ExperienceBar? level;
    public GameObject? noObjectives;

    public readonly List<GameObject> objectiveWidgets = new();
    public readonly List<GameObject> trophyWidgets = new();
    private bool nextSlideShows = true;

    public override void init()
    {
        base.init();
        SetText("trophiesLabel", "TROPHIES_LABEL");
        SetText("thTitle1", "REPETITIONS_LABEL");
        SetText("thTitle2", "ISOMETRIC_LABEL");
        SetText("thTitle3", "BALANCE_LABEL");
        SetText("expLabel", "EXPERIENCE_LABEL");
        SetText("backBtLabel", "BACK_LABEL");
        SetText("objeBtLabel", "OBJECTIVES_LABEL");
        SetText("addObjText", "ADD_OBJ_TIP");
        SetText("trhBtnLabel", "TROPHIES_LABEL");
        SetText("logoutLabel", "LOGOUT_LABEL");
        SetText("levelCaption", "LEVEL");
        Bind("backButton", () => Show(DashboardId));
        Bind("objeButton", () => Show(ObjectiveId));
        Bind("logoutButton", logout);
        Bind("trhButton", toggleTrophies);
        if (noObjectives != null && noObjectives.GetComponent<Button>() is { } add) add.onClick.AddListener(() => Show(ObjectiveId));
        if (level == null) throw new InvalidOperationException("The profile's level must be an experience bar");
        level.setValue(0, false, 0, 100, false, 0, false, 0);
        noObjectives?.SetActive(false);
        if (trophyPanel?.GetComponent<DraggableObj>() is { } drag) drag.endCb = dropped => Slide(dropped);
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        var patient = Store.patient;
        foreach (var o in patient?.objectives ?? Array.Empty<ObjectivePatient>())
        {
            if (objTemplate == null || objParent == null) break;
            var go = objTemplate(objParent);
            go.SetActive(true);
            go.GetComponent<ObjWidget>()?.fill(o);
            if (go.transform.Find("objName")?.gameObject.GetComponent<Text>() is { } name && o.structure is { } s) name.text = _(s.name);
            objectiveWidgets.Add(go);
        }
        noObjectives?.SetActive(objectiveWidgets.Count == 0);
        foreach (var t in patient?.trophies ?? Array.Empty<TrophyPatient>())
        {
            if (trhTemplate == null || trhColums.Length < 3) break;
            var go = trhTemplate(trhColums[ColumnOf(t)]);
            go.SetActive(true);
            go.GetComponent<Trophy>()?.fill(t);
            trophyWidgets.Add(go);
        }
        Invoke(ShowScrollAtTop, ShowScrollDelay);
        var (inLevel, nextLevel, levelNumber) = Ring(patient?.experience ?? 0);
        level!.setValue(inLevel, true, RingSeconds, nextLevel, false, levelNumber, false, 0);
    }

    /// <summary>Repetitions in the first column, isometric in the second, anything else in the third.</summary>
    public static int ColumnOf(TrophyPatient t) => t.getStructure()?.typology switch
    {
        TrophyTipology.REPETITIONS => 0,
        TrophyTipology.ISOMETRIC => 1,
        _ => 2,
    };

    /// <summary>
    /// The level ring's figures for a total: the points inside the current level on the widening scale, the points
    /// of the next level, and the level.
    /// </summary>
    public static (int inLevel, int nextLevel, int level) Ring(int totalExp)
    {
        int lvl = MiravonHome.Results.ExperienceLogic.getLevelFromTotalExp(totalExp);
        return (MiravonHome.Results.ExperienceLogic.getSpuriusExp(totalExp), MiravonHome.Results.ExperienceLogic.levelExp(lvl + 1), lvl);
    }

    private void ShowScrollAtTop()
    {
        if (scroll == null) return;
        scroll.gameObject.SetActive(true);
        scroll.verticalNormalizedPosition = 1;
    }

    /// <summary>The trophy button slides the panel in, then out, and so on.</summary>
    public void toggleTrophies()
    {
        StartRoutine(Slide(nextSlideShows));
    }

    /// <summary>Slides the trophy panel to its shown (<paramref name="show"/>) or put-away x, its y kept.</summary>
    public IEnumerator Slide(bool show)
    {
        nextSlideShows = !show;
        if (trophyPanel == null) yield break;
        var from = trophyPanel.anchoredPosition;
        var to = new Vector2(XRectTransLimit[show ? 0 : 1], from.Y);
        for (float t = 0; t < PanelSeconds; t += Time.deltaTime)
        {
            trophyPanel.anchoredPosition = Vector2.Lerp(from, to, curve.Evaluate(t / PanelSeconds));
            yield return null;
        }
        trophyPanel.anchoredPosition = to;
    }

    public bool trophiesShown => trophyPanel != null && Math.Abs(trophyPanel.anchoredPosition.X - XRectTransLimit[0]) < 0.5f;

    public void logout()
    {
        Store.invalidateSession();
        Show(OnboardingId);
    }

    public override void exit(GUIMgr.Direction dir)
    {
        CancelInvoke();
        foreach (var go in objectiveWidgets.Concat(trophyWidgets)) Destroy(go);
        objectiveWidgets.Clear();
        trophyWidgets.Clear();
        scroll?.gameObject.SetActive(false);
        base.exit(dir);
    }
}
