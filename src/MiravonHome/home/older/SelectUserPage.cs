using MiravonHome.Store;

namespace MiravonHome.Home;

/// <summary>The patient selection of the earlier flow: a title, the trial-version note and a list of patient entries.</summary>
public class SelectUserPage : OlderMenuPage
{
    /// <summary>Makes one entry under the given parent.</summary>
    public Func<Transform, GameObject>? patTemplate;
    public Transform? pats;
    public List<PatientEntity> users = new();

    // Looked up as the page always did (quietly: most have no text); the answers are not shown anywhere.
    private static readonly string[] LookedUp =
    {
        "PATIENT_SELECTION", "OPERATION_DATE", "PAT_TKR_PH2", "PAT_TKR_PH3", "PAT_THR_PH2", "PAT_THR_PH3",
        "NOTIF_PAT_TKR_PH2_GEN", "NOTIF_PAT_TKR_PH2_PERS", "NOTIF_PAT_TKR_PH3_GEN", "NOTIF_PAT_TKR_PH3_PERS",
        "NOTIF_PAT_THR_PH2_GEN", "NOTIF_PAT_THR_PH2_PERS", "NOTIF_PAT_THR_PH3_GEN", "NOTIF_PAT_THR_PH3_PERS",
    };

    public override void init()
    {
        base.init();
        SetText("title", "PATIENT_SELECTION");
        SetText("leftWarning", "ONLY_PROTOTYPE");
    }

    public override void loadTranslations()
    {
        var texts = Base.instance?.i18nMgr ?? I18nMgr.instance;
        foreach (var key in LookedUp) texts.Has(key);
    }

    /// <summary>One entry for <paramref name="pat"/> whose tap runs <paramref name="cb"/>.</summary>
    public PatientButton? addPatient(PatientEntity pat, Action cb)
    {
        if (patTemplate == null || pats == null) return null;
        var entry = patTemplate(pats);
        entry.SetActive(true);
        var button = entry.GetComponent<PatientButton>();
        button?.fill(pat, cb);
        users.Add(pat);
        return button;
    }
}
