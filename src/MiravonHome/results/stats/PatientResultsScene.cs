/*
 * Builds the results screen in layers: StatsScreen supplies the canvas with its header,
 * ResultsList fills the area below it, inset 64 units at the sides and bottom, and a loader covers
 * both.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The scene "PatientResults": the results list with a repeat button on every row.</summary>
public static class PatientResultsScene
{
    public const string Name = "PatientResults";

    public static void Build(Scene scene)
    {
        var canvas = StatsScreen.Build("RESULTS_TITLE", "My results");
        var area = UiFactory.Child(canvas, "Results");
        area.Stretch();
        area.offsetMin = new Vector2(64, 64);
        area.offsetMax = new Vector2(-64, -StatsScreen.HeaderHeight - 32);
        ResultsList.Build(area);
        // Created last, so it lies over the list; it stays inactive until something looks it up by
        // StartProgram.LoaderName and shows it.
        var loader = UiFactory.Card(canvas.gameObject, StartProgram.LoaderName, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.08f, 0.1f, 0.14f, 0.6f), 0);
        loader.SetActive(false);
    }
}
