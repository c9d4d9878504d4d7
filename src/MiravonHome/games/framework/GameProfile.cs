using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// The profile panel of the games scene: its chart and day labels, and the saved plans' list, which holds one entry
/// whatever the number of plans stored ("NoPlansImage" shows when there are none). It answers the dashboard's
/// messages: a section change hides the widgets, a patient or a plan chosen shows them.
/// </summary>
public class GameProfile : Component
{
    public const string EntryTemplate = "Prefabs/PlanPatientBtn";
    public const string EntryTextKey = "GAME_PROFILE_SEQUENCE";

    /// <summary>The children <see cref="SetWidgets"/> switches, in the order it switches them.</summary>
    public static readonly IReadOnlyList<string> Widgets = new[]
    {
        "GameGraph", "GraphBackground", "PlansNameTxt", "SizeTxt",
        "Day1Txt", "WDay1Txt", "Day2Txt", "WDay2Txt", "Day3Txt", "WDay3Txt", "Day4Txt", "WDay4Txt",
        "Day5Txt", "WDay5Txt", "Day6Txt", "WDay6Txt", "Day7Txt", "WDay7Txt", "Scroll View Plans",
    };

    public List<GameObject> entries = new();

    protected override void Start() => LoadPlans();

    private GameObject? Child(string path) => transform.Find(path)?.gameObject;

    public void LoadPlans()
    {
        Clean();
        var plans = DB.Instance.Get("plans", new[] { "name", "trunk_only", "id", "side" });
        Child("NoPlansImage")?.SetActive(plans.Count == 0);
        var content = Child("Scroll View Plans/Viewport/ContentPlans");
        if (content == null || !Runtime.Current.Templates.IsRegistered(EntryTemplate))
        {
            Debug.LogWarning("The games profile has no place or template for its plan entry");
            return;
        }
        var entry = Runtime.Current.Templates.Instantiate(EntryTemplate, content.transform, false);
        entry.transform.localPosition = Vector3.Zero;
        entry.transform.localEulerZ = 0;
        entry.SetActive(true);
        if (entry.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } text) text.text = I18nMgr.instance._(EntryTextKey);
        entries.Add(entry);
    }

    public void Clean()
    {
        foreach (var e in entries)
            if (IsAlive(e)) Destroy(e);
        entries = new List<GameObject>();
    }

    public void SetWidgets(bool status)
    {
        foreach (var name in Widgets) Child(name)?.SetActive(status);
        // The chart's drawing may sit inside its frame.
        if (!Helper.IsOnline())
            (Child("Graph") ?? GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.gameObject.name == "Graph")?.gameObject)?.SetActive(false);
    }

    public void Disable(bool dis)
    {
        Child("GameGraph")?.SetActive(!dis);
        Child("Image")?.SetActive(dis);
    }

    public void ClickedUsrBtn() => SetWidgets(true);

    public void ClickedBtn(string code) => SetWidgets(false);

    public void ClickedPlanBtn(string plan_id) => SetWidgets(true);
}
