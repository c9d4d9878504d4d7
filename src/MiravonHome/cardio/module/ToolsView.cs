/*
 * Fills the opening page of a session from the data given to Enable, which expects the exercise
 * count, the minutes and the session, in that order. Enable writes the two totals, then PlaceTools
 * rebuilds the tool pictures under the scroll content and picks the title by whether any was
 * placed. The buttons only send notifications through app.
 */
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The first view of a cardio session: how many exercises, how many minutes, and the tools the session needs (each
/// tool once; tools without a picture are not shown).
/// </summary>
public class ToolsView : View
{
    /// <summary>One template per tool, by the tools page's template index.</summary>
    public GameObject?[] ToolsPrebab = Array.Empty<GameObject?>();
    public List<Activity.Tools> CurrentSessionTools = new();
    public Text? TotalExercises;
    public Text? TotalMinutes;
    public Translation? Title;
    public CardioSession? Session;
    /// <summary>The title shown when the session needs tools.</summary>
    public string ToolsTitleKey = "TOOLS_TITLE_VELKOS";

    public override void Enable(object[] data)
    {
        base.Enable(data);
        var row = TotalExercises?.transform.parent?.parent?.gameObject.GetComponent<HorizontalLayoutGroup>();
        if (row != null) row.enabled = false;
        CurrentSessionTools = new List<Activity.Tools>();
        // With fewer than three items the tool list is already emptied, but the texts, session and
        // pictures from an earlier call stay.
        if (data.Length < 3) return;
        if (TotalExercises != null) TotalExercises.text = Convert.ToString(data[0], System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (TotalMinutes != null) TotalMinutes.text = Convert.ToString(data[1], System.Globalization.CultureInfo.InvariantCulture) ?? "";
        Session = data[2] as CardioSession;
        PlaceTools();
    }

    private void PlaceTools()
    {
        var content = Content();
        // Old pictures go first, even when the session turns out empty; otherwise reopening the
        // view would add a second set.
        if (content != null) TransformEx.Clear(content);
        if (Session == null || Session.Exercises.Count == 0) return;
        int placed = 0;
        foreach (var tool in Session.Tools)
        {
            if (CurrentSessionTools.Contains(tool)) continue;
            // Recorded before the template check, so the list also holds tools that get no
            // picture.
            CurrentSessionTools.Add(tool);
            int? index = ToolsPage.TemplateIndex(tool.type);
            if (index is not int i || i >= ToolsPrebab.Length || ToolsPrebab[i] is not { } template || content == null) continue;
            var instance = Instantiate(template, content);
            instance.SetActive(true);
            // The pictures are for display here, so the template's buttons are turned off; the
            // text below loses its "tap the tool" sentence for the same reason.
            foreach (var b in instance.GetComponentsInChildren<Button>(true)) b.enabled = false;
            if (instance.transform.childCount > 3 && instance.transform.GetChild(3).gameObject.GetComponent<Text>() is { } text)
            {
                string name = instance.name.ToLowerInvariant();
                string original = template.transform.GetChild(3).gameObject.GetComponent<Text>()?.text ?? text.text;
                // The instance's name picks the wording, "ball" before "stick": a ball shows no
                // text, and the others lose their own variant of the sentence. Replace needs an
                // exact match, leading space included, or the text stays whole.
                text.text = name.Contains("ball") ? ""
                    : name.Contains("stick") ? original.Replace(" Tocca lo strumento per eliminare gli esercizi che lo usano", "")
                    : original.Replace(" In alternativa tocca lo strumento per eliminare gli esercizi che lo usano.", "");
            }
            placed++;
        }
        if (Title != null)
        {
            // Counts pictures placed, not tools needed: two tools without templates still give the
            // no-tools title.
            Title.code = placed == 0 ? "NO_TOOLS_TITLE_VELKOS" : ToolsTitleKey;
            Title.Retranslate();
        }
    }

    /// <summary>"ExerciseListPanel"/"Scroll View"/"Viewport"/"Content" of the view.</summary>
    private Transform? Content()
    {
        // Goes down one level of direct children per name; a missing level gives null, and then no
        // pictures are placed.
        Transform? t = transform;
        foreach (var name in new[] { "ExerciseListPanel", "Scroll View", "Viewport", "Content" })
        {
            t = t?.Children.FirstOrDefault(c => c.gameObject.name == name);
            if (t == null) return null;
        }
        return t;
    }

    public void OnForwardButtonClicked()
    {
        // The view hides itself before notifying, so listeners find it already inactive.
        gameObject.SetActive(false);
        app?.Notify(CardioModuleNotification.ButtonClicked, this, Array.Empty<object>());
    }

    public void OnBackButtonClicked() => app?.Notify(CardioModuleNotification.ButtonBackClicked, this, Array.Empty<object>());
}
